/*
 * The tests run the game as a child process, either on a developer test scene or rendering a
 * level, and examine the PNG files it writes. RunScene and RunPicture start the process, check its
 * exit code, error output and log, and return the loaded screenshot; the collection shots test
 * starts its own run because its pictures land in a captures folder. The remaining helpers measure
 * a picture: one colour, the number of light pixels, a mean or the sharpness. Pixel positions here
 * count from the top left, unlike those of FramePixels.
 */
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Gui.Screens.Cheats;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The developer facilities and the quality presets in the real window.</summary>
public sealed class DeveloperWindowTests : IDisposable
{
    /// <summary>
    /// No run in this class passes a size, so the positions computed from these two constants hold
    /// only while the game opens at its defaults.
    /// </summary>
    private const int c_Width = DesktopOptions.c_DefaultWidth;
    private const int c_Height = DesktopOptions.c_DefaultHeight;

    // The static canvas scales its 1080-wide reference to the window.
    private const float c_Scale = c_Width / 1080f;

    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-developer-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void CheatMenu_OpensOverTheGameWithItsCyrillicRows()
    {
        var image = RunScene(DeveloperPanelsScene.c_CheatMenuName);

        // Six rows, each its row colour at the left end and light text in the middle.
        for (int row = 0; row < 6; row++)
        {
            // Rows repeat every 120 reference units, so row 2 starts 240 units below the first.
            // The sum is made in reference units and scaled once at the end.
            float top = (CheatMenuTemplate.c_ItemsTop + (row * 120f)) * c_Scale;
            AssertColour(image, (int)((CheatMenuTemplate.c_Side + 12f) * c_Scale), (int)(top + (20f * c_Scale)), CheatMenuTemplate.RowColor, $"row {row}");
            // Only the middle half of the width and the first 108 of the row's 120 units are
            // searched, so text in the next row cannot make up for a row without any.
            int light = CountLight(image, c_Width / 4, (int)top, c_Width * 3 / 4, (int)(top + (108f * c_Scale)));
            Assert.True(light > 60, $"row {row} shows {light} text pixels");
        }

        // Below the last row: the menu's panel over the dark frame.
        AssertColour(image, c_Width / 2, c_Height * 3 / 4, Color.Lerp(Color.Black, CheatMenuTemplate.PanelColor, CheatMenuTemplate.PanelColor.A), "panel");
    }

    [WindowFact]
    public void CheatMenu_ResourcesBranch_HasTheBackRowAndTwoEntries()
    {
        var image = RunScene(DeveloperPanelsScene.c_CheatResourcesName);

        for (int row = 0; row < 3; row++)
        {
            float top = (CheatMenuTemplate.c_ItemsTop + (row * 120f)) * c_Scale;
            AssertColour(image, (int)((CheatMenuTemplate.c_Side + 12f) * c_Scale), (int)(top + (20f * c_Scale)), CheatMenuTemplate.RowColor, $"row {row}");
        }

        // This is the spot where a fourth row would show its colour, at the same 20 unit offset as
        // the samples above. Finding the panel there proves that the list ends after three rows.
        // The expected colour is the panel blended over black by its own alpha: a channel of 0.5
        // at alpha 0.8 would give 0.4.
        float fourth = (CheatMenuTemplate.c_ItemsTop + (3 * 120f) + 20f) * c_Scale;
        AssertColour(image, (int)((CheatMenuTemplate.c_Side + 12f) * c_Scale), (int)fourth, Color.Lerp(Color.Black, CheatMenuTemplate.PanelColor, CheatMenuTemplate.PanelColor.A), "no fourth row");
    }

    [WindowFact]
    public void DevPanel_ShowsItsButtonsAndTheStoredQuality()
    {
        var image = RunScene(DeveloperPanelsScene.c_DevPanelName);

        // The panel spans 10-90 % of the width and 30-70 % of the height; the reset cell is its right half at 30-54 %.
        float left = c_Width * 0.1f, width = c_Width * 0.8f, top = c_Height * 0.3f, height = c_Height * 0.4f;
        (int X, int Y) Cell(float x, float yFromBottom) => ((int)(left + (x * width)), (int)(top + ((1f - yFromBottom) * height)));
        // Cell takes fractions of the panel with y counted from its bottom and turns them into
        // image pixels counted from the top. This point lies at 0.1 + 0.56 * 0.8 = 0.548 of the
        // window's width and 0.3 + 0.5 * 0.4 = 0.5 of its height.
        var reset = Cell(0.56f, 0.5f);
        AssertColour(image, reset.X, reset.Y, new Color(0.7f, 0.3f, 0.2f), "reset button");
        var close = Cell(0.87f, 0.97f);
        AssertColour(image, close.X, close.Y, new Color(0.8f, 0.2f, 0.2f), "close button");
        var quality = Cell(0.1f, 0.16f);
        AssertColour(image, quality.X, quality.Y, new Color(0.25f, 0.3f, 0.4f), "quality button");
        // The corner with the larger fraction from the bottom is the upper one and has to come
        // first. Swapped, the loops in CountLight would not run and the count would be zero.
        var (qx0, qy0) = Cell(0.3f, 0.26f);
        var (qx1, qy1) = Cell(0.7f, 0.06f);
        Assert.True(CountLight(image, qx0, qy0, qx1, qy1) > 40, "the quality button names the level");

        // The dimming backdrop behind the dialog.
        var (r, g, b, _) = image.GetPixel(c_Width / 2, c_Height - 20);
        // The sample is 20 pixels above the bottom edge, well below the panel, which ends at 70 %
        // of the height.
        Assert.True(r < 20 && g < 20 && b < 20, $"backdrop {r},{g},{b}");
    }

    [WindowFact]
    public void CollectionShots_WriteEverySkinsPreviewOnATransparentBackground()
    {
        // No screenshot is requested, since the scene writes one picture for each skin into the
        // captures folder under the state directory.
        var result = DesktopProcess.Run(["--dev", "--test-scene", DeveloperPanelsScene.c_CollectionShotsName, "--frames", "120", "--prefs", Path.Combine(_dir, "shots.json")], Environment());

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        string folder = Path.Combine(_dir, "state", "chromaroll", HostPaths.c_CapturesFolderName, ChromaRoll.Gui.Screens.Developer.DeveloperTools.c_PreviewFolder);
        // Both lists are sorted ordinally because Directory.GetFiles promises no order. The
        // comparison is exact, so a missing picture, an extra file or two skins sharing a preview
        // name all fail it.
        var previews = ChromaRoll.Managers.Config.ConfigLoader.Load(ChromaRoll.Managers.Config.ConfigLoader.DefaultFolder).CollectionPages.SelectMany(p => p.SkinItemConfigs).Select(s => s.Preview + ".png").Order(StringComparer.Ordinal);
        Assert.Equal(previews, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        foreach (string file in Directory.GetFiles(folder))
        {
            var image = PngImage.Load(file);
            Assert.Equal((256, 256), (image.Width, image.Height));
            // A corner pixel has to be fully transparent and the centre fully opaque, which
            // catches both a filled background and an empty picture.
            Assert.Equal(0, image.GetPixel(2, 2).A);
            Assert.Equal(255, image.GetPixel(128, 128).A);
        }
    }

    [WindowFact]
    public void LevelPicture_AtDownsample4x4_IsCoarserWithTheSameFraming()
    {
        // The two runs differ only in the downsample argument, so a difference between the
        // pictures can be put down to it.
        var native = RunPicture("Native");
        var coarse = RunPicture("Downsample4x4");

        // Same framing: every 60-pixel cell has about the same mean colour.
        for (int y = 0; y + 60 <= c_Height; y += 60)
        {
            // Only whole cells are compared. A strip narrower than 60 pixels at the right or
            // bottom edge stays unchecked, and Mean is never asked to read outside the picture.
            for (int x = 0; x + 60 <= c_Width; x += 60)
            {
                var a = Mean(native, x, y, 60);
                var b = Mean(coarse, x, y, 60);
                Assert.True(Math.Abs(a.R - b.R) < 16 && Math.Abs(a.G - b.G) < 16 && Math.Abs(a.B - b.B) < 16, $"cell {x},{y}: {a} against {b}");
            }
        }

        // Coarser: sharp steps between neighbouring pixels become ramps, so the squared steps shrink.
        double nativeEnergy = Energy(native), coarseEnergy = Energy(coarse);
        // Both halves of the test are needed: equal cell means alone would also pass if
        // downsampling did nothing, and low energy alone would also pass for a blank picture.
        Assert.True(coarseEnergy < nativeEnergy * 0.6, $"gradient energy {coarseEnergy:0} at 4x4 against {nativeEnergy:0} native");
    }

    /// <summary>
    /// The square must lie wholly inside the picture, as the coordinates are not clamped.
    /// </summary>
    private static (double R, double G, double B) Mean(PngImage image, int x0, int y0, int size)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + size; y++)
        {
            for (int x = x0; x < x0 + size; x++)
            {
                var p = image.GetPixel(x, y);
                r += p.R;
                g += p.G;
                b += p.B;
            }
        }

        double n = size * size;
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// Sums the squared colour steps between horizontal neighbours, so a sharp edge weighs more
    /// than the same change spread out. One step of 90 adds 8100, while three steps of 30 add only
    /// 2700. Each row starts at x = 1 because a pixel is compared with the one to its left.
    /// </summary>
    private static double Energy(PngImage image)
    {
        double sum = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 1; x < image.Width; x++)
            {
                var a = image.GetPixel(x - 1, y);
                var b = image.GetPixel(x, y);
                int d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                sum += d * d;
            }
        }

        return sum;
    }

    /// <summary>
    /// The right and lower bounds are exclusive. A pixel counts only if all three channels exceed
    /// 200, so a bright but saturated colour is not taken for text.
    /// </summary>
    private static int CountLight(PngImage image, int x0, int y0, int x1, int y1)
    {
        int light = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image.GetPixel(x, y);
                light += r > 200 && g > 200 && b > 200 ? 1 : 0;
            }
        }

        return light;
    }

    /// <summary>
    /// The expected channels run from 0 to 1 and are scaled to bytes, then each may be off by 10.
    /// An expected 0.2 becomes 51 and accepts 41 to 61. Alpha is ignored.
    /// </summary>
    private static void AssertColour(PngImage image, int x, int y, Color expected, string what)
    {
        var (r, g, b, _) = image.GetPixel(x, y);
        int er = (int)MathF.Round(expected.R * 255f), eg = (int)MathF.Round(expected.G * 255f), eb = (int)MathF.Round(expected.B * 255f);
        Assert.True(Math.Abs(r - er) <= 10 && Math.Abs(g - eg) <= 10 && Math.Abs(b - eb) <= 10, $"{what} at {x},{y}: {r},{g},{b}, expected {er},{eg},{eb}");
    }

    /// <summary>
    /// The scene's name also names the screenshot and the preferences file.
    /// </summary>
    private PngImage RunScene(string scene)
    {
        string shot = Path.Combine(_dir, scene + ".png");
        var result = DesktopProcess.Run(["--test-scene", scene, "--frames", "30", "--screenshot", shot, "--prefs", Path.Combine(_dir, scene + ".json")], Environment());
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(_dir, "state", "chromaroll", HostPaths.c_LogFileName));
        // The log has to confirm that this very scene opened its panel, so a panel that never
        // appeared is reported as such and not as a wrong colour.
        Assert.Contains(DeveloperPanelsScene.c_Opened + scene + ".", log, StringComparison.Ordinal);
        return PngImage.Load(shot);
    }

    /// <summary>
    /// The downsample name also names the output files, which keeps the two pictures of one test
    /// apart.
    /// </summary>
    private PngImage RunPicture(string downsample)
    {
        string shot = Path.Combine(_dir, downsample + ".png");
        var result = DesktopProcess.Run(["--render-level", "1", "--at", "building", "--quality", "Ultra", "--downsample", downsample, "--screenshot", shot, "--prefs", Path.Combine(_dir, downsample + ".json")], Environment());
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        string log = File.ReadAllText(Path.Combine(_dir, "state", "chromaroll", HostPaths.c_LogFileName));
        // A run whose log lacks this line is rejected before its picture is compared.
        Assert.Contains("ImageEffects initialized.", log, StringComparison.Ordinal);
        return PngImage.Load(shot);
    }

    /// <summary>
    /// The log and captures paths used above are built from this state directory, so they must
    /// change together. Within this class the plain name Environment means this method, and the
    /// framework's class needs its namespace in front.
    /// </summary>
    private Dictionary<string, string> Environment() => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
    };
}
