using System.Globalization;
using System.Text.RegularExpressions;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>Runs the real executable in a window, on scenes these tests pick, and checks what it drew and logged.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight, false)]
    [InlineData(360, 640, true)]
    public void WindowCheckScene_DrawsEvery2DCommandWhereItBelongs(int width, int height, bool notch)
    {
        string shot = Path.Combine(_dir, "shots", "frame.png");
        var args = new List<string> { "--test-scene", WindowCheckScene.c_Name, "--frames", "60", "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json"), "--seed", "7" };
        if (width != DesktopOptions.c_DefaultWidth || height != DesktopOptions.c_DefaultHeight)
        {
            args.AddRange(["--size", $"{width}x{height}"]);
        }

        if (notch)
        {
            args.Add("--notch");
        }

        var result = DesktopProcess.Run(args, Environment());

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        var failures = new List<string>();
        foreach (var probe in WindowCheckScene.Probes(width, height, notch))
        {
            var actual = Pixel(image, probe.Point.X, probe.Point.Y);
            if (!Near(actual, probe.Expected, probe.Tolerance))
            {
                failures.Add($"{probe.Name} at ({probe.Point.X:0.#}, {probe.Point.Y:0.#}): {actual} instead of {probe.Expected.ToBytes()}");
            }
        }

        foreach (var region in WindowCheckScene.RegionProbes(width, height, notch))
        {
            float fraction = Fraction(image, region.Region, region.Expected, region.Tolerance);
            if (fraction < region.MinFraction)
            {
                failures.Add($"{region.Name}: {fraction:P1} of the pixels match, at least {region.MinFraction:P1} expected");
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));

        string log = File.ReadAllText(Path.Combine(_dir, "state", "chromaroll", HostPaths.c_LogFileName));
        Assert.Contains("ChromaRoll starting: window", log, StringComparison.Ordinal);
        Assert.Contains($"Last frame written to {shot}.", log, StringComparison.Ordinal);
        Assert.Contains("ChromaRoll stopping after 60 frames.", log, StringComparison.Ordinal);
        var allocations = Regex.Match(log, Regex.Escape(WindowCheckScene.c_AllocationReport) + @"(\d+) of");
        Assert.True(allocations.Success, "no allocation report in the log");
        Assert.True(int.Parse(allocations.Groups[1].Value, CultureInfo.InvariantCulture) <= 2, allocations.Value);
    }

    [WindowTheory]
    [InlineData("start")]
    [InlineData("building")]
    public void RenderLevel_DrawsTheFirstLevel_UnderItsSky(string view)
    {
        string shot = Path.Combine(_dir, $"level-{view}.png");
        var result = DesktopProcess.Run(["--render-level", "1", "--at", view, "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json")], Environment());

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        var image = PngImage.Load(shot);

        // The first level's scheme: a light blue sky; the yellow ball near the bottom, or the orange building in the middle.
        var (r, g, b, _) = image.GetPixel(image.Width / 2, 4);
        Assert.True(Math.Abs(r - 0x8F) < 16 && Math.Abs(g - 0xD3) < 16 && Math.Abs(b - 0xFF) < 16, $"sky {r},{g},{b}");
        int wanted = 0, total = 0;
        int top = view == "start" ? image.Height * 62 / 100 : image.Height * 40 / 100;
        for (int y = top; y < top + (image.Height / 10); y++)
        {
            for (int x = image.Width * 4 / 10; x < image.Width * 6 / 10; x++)
            {
                var (pr, pg, pb, _) = image.GetPixel(x, y);
                bool match = view == "start" ? pr > 180 && pg > 150 && pb < 90 : pr > 180 && pg is > 90 and < 170 && pb < 110;
                wanted += match ? 1 : 0;
                total++;
            }
        }

        Assert.True(wanted > total / 3, $"{wanted} of {total} pixels show the {(view == "start" ? "ball" : "building")}");
    }

    [WindowFact]
    public void SecondRun_KeepsThePreviousLogAside()
    {
        string[] args = ["--test-scene", WindowCheckScene.c_Name, "--frames", "1", "--prefs", Path.Combine(_dir, "prefs.json")];
        Assert.Equal(0, DesktopProcess.Run(args, Environment()).ExitCode);
        Assert.Equal(0, DesktopProcess.Run(args, Environment()).ExitCode);

        string folder = Path.Combine(_dir, "state", "chromaroll");
        Assert.True(File.Exists(Path.Combine(folder, HostPaths.c_LogFileName)));
        Assert.Contains("ChromaRoll starting", File.ReadAllText(Path.Combine(folder, HostPaths.c_PreviousLogFileName)), StringComparison.Ordinal);
    }

    [AudioWindowFact]
    public void AudioCheckScene_PlaysThroughARealDevice()
    {
        // ALSA's null device: a working sound device that plays into nothing.
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        var env = new Dictionary<string, string>(Environment()) { ["HOME"] = home };

        var result = DesktopProcess.Run(["--test-scene", AudioCheckScene.c_Name, "--frames", "900", "--prefs", Path.Combine(_dir, "prefs.json")], env);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.Contains(AudioCheckScene.c_Passed, result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", result.StandardError, StringComparison.Ordinal);
    }

    private Dictionary<string, string> Environment() => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
    };

    private static (byte R, byte G, byte B) Pixel(PngImage image, float x, float y)
    {
        int px = Math.Clamp((int)MathF.Floor(x), 0, image.Width - 1);
        int top = Math.Clamp(image.Height - 1 - (int)MathF.Floor(y), 0, image.Height - 1);
        var (r, g, b, _) = image.GetPixel(px, top);
        return (r, g, b);
    }

    private static bool Near((byte R, byte G, byte B) actual, Color expected, int tolerance)
    {
        var (r, g, b, _) = expected.ToBytes();
        return Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance;
    }

    private static float Fraction(PngImage image, RectangleF region, Color expected, int tolerance)
    {
        int matches = 0, total = 0;
        for (int y = (int)region.Y; y < (int)region.YMax; y++)
        {
            for (int x = (int)region.X; x < (int)region.XMax; x++)
            {
                total++;
                if (Near(Pixel(image, x, y), expected, tolerance))
                {
                    matches++;
                }
            }
        }

        return total == 0 ? 0f : (float)matches / total;
    }
}
