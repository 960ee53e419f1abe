using System.Globalization;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The lobby and the game screen in a real window, portrait and landscape, probed where their templates put their parts.</summary>
public sealed class ScreensWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-screens-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(1280, 720)]
    public void Lobby_ShowsThePlayButtonUpgradeCardsAndTheCoin(int width, int height)
    {
        var image = Capture(ScreensCheckScene.c_LobbyName, width, height);

        var failures = Mismatches(image, ScreensCheckScene.LobbyProbes(width, height));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(1280, 720)]
    public void GameScreen_ShowsTheSpeedBarFilledPastThePassMarker(int width, int height)
    {
        var image = Capture(ScreensCheckScene.c_GameName, width, height);

        var failures = Mismatches(image, ScreensCheckScene.GameProbes(width, height));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private PngImage Capture(string scene, int width, int height)
    {
        string shot = Path.Combine(_dir, $"{scene}-{width}x{height}.png");
        var args = new List<string>
        {
            "--test-scene", scene, "--frames", "150", "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json"), "--seed", "7",
            "--size", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"),
        };
        var environment = new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
            ["LANG"] = "C.UTF-8",
            ["LC_ALL"] = string.Empty,
        };

        var result = DesktopProcess.Run(args, environment);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    private static List<string> Mismatches(PngImage image, IEnumerable<ScreenRegionProbe> regions)
    {
        var failures = new List<string>();
        foreach (var region in regions)
        {
            float fraction = FramePixels.Fraction(image, region.Region, region.Expected, region.Tolerance);
            if (fraction < region.MinFraction)
            {
                failures.Add($"{region.Name}: {fraction:P1} of the pixels match, at least {region.MinFraction:P1} expected");
            }
        }

        return failures;
    }
}
