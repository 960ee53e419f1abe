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
            var actual = FramePixels.Pixel(image, probe.Point.X, probe.Point.Y);
            if (!FramePixels.Near(actual, probe.Expected, probe.Tolerance))
            {
                failures.Add($"{probe.Name} at ({probe.Point.X:0.#}, {probe.Point.Y:0.#}): {actual} instead of {probe.Expected.ToBytes()}");
            }
        }

        foreach (var region in WindowCheckScene.RegionProbes(width, height, notch))
        {
            float fraction = FramePixels.Fraction(image, region.Region, region.Expected, region.Tolerance);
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
}
