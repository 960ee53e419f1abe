using System.Globalization;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// Runs the executable on one test scene at a window size, with its saves and logs kept in a test's
/// folder, and returns the last frame; a run that failed or logged an error fails the test.
/// </summary>
internal static class TestSceneCapture
{
    /// <summary>Where <see cref="Run"/> writes the last frame.</summary>
    public static string ShotPath(string dir, string scene, int width, int height) => Path.Combine(dir, $"{scene}-{width}x{height}.png");

    /// <param name="shotSize">The size of the last frame when the scene resizes its window; the window's size otherwise.</param>
    public static PngImage Run(string dir, string scene, int frames, int width, int height, string prefsName, IReadOnlyDictionary<string, string>? extraEnvironment = null, IEnumerable<string>? extraArgs = null, (int Width, int Height)? shotSize = null)
    {
        string shot = ShotPath(dir, scene, width, height);
        var args = new List<string>
        {
            "--test-scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot,
            "--prefs", Path.Combine(dir, prefsName), "--seed", "7",
            "--size", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"),
        };
        args.AddRange(extraArgs ?? []);
        var environment = new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(dir, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
        };
        foreach (var (name, value) in extraEnvironment ?? new Dictionary<string, string>())
        {
            environment[name] = value;
        }

        var result = DesktopProcess.Run(args, environment);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        var image = PngImage.Load(shot);
        Assert.Equal(shotSize ?? (width, height), (image.Width, image.Height));
        return image;
    }
}
