/*
 * Runs the widgets scene for 90 frames and checks its carousel twice over: by the pass marker the
 * scene logs, and by the pixels of the screenshot. The game reports on standard error where each
 * card is and which level it shows; the test parses those lines and looks for the level's colour
 * at each position.
 */
using System.Globalization;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Gui.Screens.Developer;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The developer widgets page in the real window, its looping level carousel dragged by a synthetic finger.</summary>
public sealed class WidgetsWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-widgets-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void LevelCarousel_DraggedThroughSwaps_KeepsTheFingerOnItsCard_AndDrawsTheCardsWhereTheyAre()
    {
        string shot = Path.Combine(_dir, "widgets.png");
        var result = DesktopProcess.Run(
            ["--test-scene", WidgetsCheckScene.c_Name, "--frames", "90", "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json")],
            new Dictionary<string, string>
            {
                ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
                ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
            });

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        // The scene judges the drag itself; the pixels below only show that the drawing agrees
        // with what it reports.
        Assert.Contains(WidgetsCheckScene.c_Passed, result.StandardError, StringComparison.Ordinal);

        // Keeps what follows the prefix, wherever it stands in the line, and drops other lines.
        // The split stops at three parts, so a level name may hold spaces: "120.5 300 Level 2"
        // gives X 120.5, Y 300 and "Level 2".
        var probes = result.StandardError.Split('\n')
            .Select(l => l.IndexOf(WidgetsCheckScene.c_ProbePrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + WidgetsCheckScene.c_ProbePrefix.Length)..].Trim() : null)
            .OfType<string>()
            .Select(p => p.Split(' ', 3))
            .Select(p => (X: float.Parse(p[0], CultureInfo.InvariantCulture), Y: float.Parse(p[1], CultureInfo.InvariantCulture), Level: p[2]))
            .ToList();
        // With too few cards reported the loop below would have little or nothing to check, and
        // could pass on an empty list.
        Assert.True(probes.Count >= 3, $"only {probes.Count} cards in view:\n{result.StandardError}");

        // Each card is drawn in its level's colour where the carousel says it is, after the swaps.
        var image = PngImage.Load(shot);
        var failures = new List<string>();
        foreach (var (x, y, level) in probes)
        {
            var expected = DeveloperWidgetsScreen.LevelColor(level);
            var actual = FramePixels.Pixel(image, x, y);
            if (!FramePixels.Near(actual, expected, 12))
            {
                failures.Add($"{level} at ({x}, {y}): {actual} instead of {expected.ToBytes()}");
            }
        }

        // Two cards of equal colour could change places unnoticed, so each reported card needs a
        // colour of its own.
        Assert.True(probes.Select(p => DeveloperWidgetsScreen.LevelColor(p.Level)).Distinct().Count() == probes.Count, "neighbouring cards share a colour, so the probes cannot tell them apart");
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }
}
