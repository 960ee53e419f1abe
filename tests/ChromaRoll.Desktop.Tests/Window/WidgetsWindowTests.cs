/*
 * Runs the widgets test scene in a separate game process and judges it from two outputs: the probe
 * lines on standard error and the final screenshot. Both tests start with Run, which rejects a
 * failed run before any pixel is read. The carousel test compares the pixel at each reported card
 * position with that level's colour, while the tab test works out tab rectangles from the template
 * and measures text contrast inside them.
 */
using System.Globalization;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Gui.Screens.Developer;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The developer widgets page in the real window, its looping level carousel dragged by a synthetic finger.</summary>
public sealed class WidgetsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each run starts with its own preferences,
    /// state and screenshot.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-widgets-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void LevelCarousel_DraggedThroughSwaps_KeepsTheFingerOnItsCard_AndDrawsTheCardsWhereTheyAre()
    {
        var (result, shot) = Run();

        // Lines without the prefix become null and OfType drops them. Splitting into at most three
        // parts keeps spaces in the level name: "12.5 40 Level 3" gives X 12.5, Y 40 and "Level
        // 3".
        var probes = result.StandardError.Split('\n')
            .Select(l => l.IndexOf(WidgetsCheckScene.c_ProbePrefix, StringComparison.Ordinal) is var i and >= 0 ? l[(i + WidgetsCheckScene.c_ProbePrefix.Length)..].Trim() : null)
            .OfType<string>()
            .Select(p => p.Split(' ', 3))
            .Select(p => (X: float.Parse(p[0], CultureInfo.InvariantCulture), Y: float.Parse(p[1], CultureInfo.InvariantCulture), Level: p[2]))
            .ToList();
        // Without a minimum count, a run that printed no probes would pass the colour loop
        // unchecked.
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

        // A card drawn in another's place is only detectable if the colours differ, so a repeated
        // colour fails the test rather than weakening it.
        Assert.True(probes.Select(p => DeveloperWidgetsScreen.LevelColor(p.Level)).Distinct().Count() == probes.Count, "neighbouring cards share a colour, so the probes cannot tell them apart");
        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    [WindowFact]
    public void EveryTab_SelectedDeselectedOrDisabled_ShowsItsNameInClearContrast()
    {
        var (_, shot) = Run();
        var image = PngImage.Load(shot);

        // The page is the static canvas's 1080-wide reference scaled to the window; tabs hang from its top.
        float scale = image.Width / 1080f;
        var size = DeveloperWidgetsTemplate.TabSize * scale;
        var failures = new List<string>();
        for (int tab = 0; tab < DeveloperWidgetsTemplate.TabCount; tab++)
        {
            var position = DeveloperWidgetsTemplate.TabPosition(tab);
            // Positions are tab centres, measured from the middle of the top edge with y pointing
            // up, hence the negated y below. In a 540-wide image the scale is 0.5, so a 300-wide
            // tab at x -200 starts at 270 - 100 - 75 = 95.
            int left = (int)((image.Width / 2f) + (position.X * scale) - (size.X / 2f));
            int top = (int)((-position.Y * scale) - (size.Y / 2f));
            // This one pixel, just inside the corner, stands for the tab's background, so it must
            // not fall on text. The scan keeps the same inset from the edges.
            var fill = image.GetPixel(left + 4, top + 4);
            // 1 is the lowest possible ratio, that of two equal colours.
            double best = 1;
            int text = 0;
            for (int y = top + 4; y < top + (int)size.Y - 4; y++)
            {
                for (int x = left + 4; x < left + (int)size.X - 4; x++)
                {
                    double contrast = Contrast(fill, image.GetPixel(x, y));
                    best = Math.Max(best, contrast);
                    text += contrast >= 3 ? 1 : 0;
                }
            }

            // Both conditions are needed: the peak shows the text is clear somewhere, and the
            // count of pixels at 3:1 or more stops a few stray pixels from passing for a name.
            if (best < 4.5 || text < 40)
            {
                failures.Add($"tab {tab}: fill {fill.R},{fill.G},{fill.B}, best text contrast {best:0.0}:1 over {text} pixels");
            }
        }

        Assert.True(failures.Count == 0, string.Join('\n', failures));
    }

    // The contrast ratio of two colours from their relative luminances, as readability guides define it.
    private static double Contrast((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b)
    {
        double la = Luminance(a.R, a.G, a.B), lb = Luminance(b.R, b.G, b.B);
        // Max and Min make the argument order irrelevant. Black on white gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(byte r, byte g, byte b) => (0.2126 * Linear(r)) + (0.7152 * Linear(g)) + (0.0722 * Linear(b));

    /// <summary>
    /// Undoes the sRGB encoding, since luminance weights apply to linear light. The curve is a
    /// straight line near black: channel 10 (0.039) takes the division, 11 (0.043) the power.
    /// </summary>
    private static double Linear(byte channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    private (DesktopProcess.Result Result, string Shot) Run()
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
        // The scene must also report its own success, which a zero exit code alone would not show.
        Assert.Contains(WidgetsCheckScene.c_Passed, result.StandardError, StringComparison.Ordinal);
        return (result, shot);
    }
}
