/*
 * Checks that a window changing size never leaves the scene's square distorted for longer than the
 * frame of the change. One test lets the scene resize its own window and reads the log afterwards;
 * the other drives a running game with X input through a drag and fullscreen, waiting for each
 * buffer report before the next step. Both finish by measuring the square in the last screenshot.
 * Extent finds its edges along the two middle lines, and AssertSquare compares them with the size
 * the scene computes.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Graphics;
using ChromaRoll.Graphics.Quality;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// A resized window at a quality that draws through the image effects' buffer: the buffer follows
/// the window at the preset's downsampling, and the square in the scene stays square.
/// </summary>
public sealed class ResizeWindowTests : IDisposable
{
    private const int c_StartWidth = 540;
    private const int c_StartHeight = 960;

    /// <summary>
    /// xUnit builds a new instance for each case, so no two cases share preferences, logs or
    /// screenshots.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-resize-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(ResizeCheckScene.c_Name, GeneralDownsample.Native)]
    [InlineData(ResizeCheckScene.c_Downsampled4x4Name, GeneralDownsample.Downsample4x4)]
    public void SceneResizingItsWindow_KeepsTheSquareSquare_FromTheNextFrameOn(string scene, GeneralDownsample downsample)
    {
        // The scene changes the window itself, so the picture is expected at this size and not at
        // the start size.
        var size = (ResizeCheckScene.c_ResizedWidth, ResizeCheckScene.c_ResizedHeight);
        var image = TestSceneCapture.Run(_dir, scene, 150, c_StartWidth, c_StartHeight, "prefs.json", shotSize: size);

        AssertSquare(image, downsample);
        string log = Log();
        // The frame in which the size changes may still use the old buffer; a second stretched one
        // means the buffer lagged behind.
        Assert.True(Stretched(log).Count <= 1, string.Join("\n", Stretched(log)));
        Assert.Contains(Report(c_StartWidth, c_StartHeight, downsample), log, StringComparison.Ordinal);
        Assert.Contains(Report(ResizeCheckScene.c_ResizedWidth, ResizeCheckScene.c_ResizedHeight, downsample), log, StringComparison.Ordinal);

        // Once the buffer has followed the window, frames allocate nothing.
        var allocations = Regex.Match(log, Regex.Escape(FrameAllocationCounter.c_Report) + @"(\d+) of");
        Assert.True(allocations.Success, "no allocation report in the log");
        Assert.True(int.Parse(allocations.Groups[1].Value, CultureInfo.InvariantCulture) <= 2, allocations.Value);
    }

    [InputWindowFact]
    public void DraggedWindow_AndFullscreenAndBack_KeepTheSquareSquare()
    {
        const GeneralDownsample downsample = GeneralDownsample.Downsample2x2;
        const int width = 800, height = 900;
        string shot = Path.Combine(_dir, "resized.png");
        using var game = new RunningDesktop(
            ["--test-scene", ResizeCheckScene.c_Downsampled2x2Name, "--frames", "3600", "--size", $"{c_StartWidth}x{c_StartHeight}", "--prefs", Path.Combine(_dir, "prefs.json"), "--screenshot", shot],
            Environment());
        using var x = new XTestInput();
        // The scene's own resize has to be over before the drag, or the two changes would mix.
        Expect(game, Report(ResizeCheckScene.c_ResizedWidth, ResizeCheckScene.c_ResizedHeight, downsample));

        // The window opens centred on the screen and grows from its top-left corner: the middle stays on it.
        var (screenWidth, screenHeight) = x.ScreenSize();
        // The resize below acts on whatever window lies under the pointer, so the pointer must be
        // placed first.
        x.MoveTo(screenWidth / 2, screenHeight / 2);
        x.ResizeWindowUnderPointer(width, height);
        Expect(game, Report(width, height, downsample));
        x.Tap(XTestInput.c_F11);
        Expect(game, Report(screenWidth, screenHeight, downsample));
        x.Tap(XTestInput.c_F11);
        Expect(game, Report(width, height, downsample));
        x.Tap(XTestInput.c_Return);
        Assert.Equal(0, game.WaitForExit());

        // At most one frame drawn stretched per change of size: the self-resize, the drag, fullscreen and back.
        var stretched = game.Seen.Where(l => l.Contains(ResizeCheckScene.c_StretchedReport, StringComparison.Ordinal)).ToList();
        Assert.True(stretched.Count <= 4, string.Join("\n", stretched));
        var image = PngImage.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        AssertSquare(image, downsample);
    }

    /// <summary>
    /// The expected size comes from the game's own BufferSize, so these reports test that the
    /// buffer follows the window, not the downsampling formula.
    /// </summary>
    private static string Report(int width, int height, GeneralDownsample downsample) =>
        ResizeCheckScene.BufferReport(ImageEffects.BufferSize(new Vector2(width, height), downsample), new Vector2(width, height));

    private static void Expect(RunningDesktop game, string report) =>
        game.WaitForLine(l => l.EndsWith(report, StringComparison.Ordinal), $"\"{report}\"");

    private static List<string> Stretched(string log) =>
        log.Split('\n').Where(l => l.Contains(ResizeCheckScene.c_StretchedReport, StringComparison.Ordinal)).ToList();

    /// <summary>The square, measured through the middle of the frame, is as wide as high, of the size its camera gives, and centred.</summary>
    private static void AssertSquare(PngImage image, GeneralDownsample downsample)
    {
        int factor = downsample switch { GeneralDownsample.Downsample2x2 => 2, GeneralDownsample.Downsample4x4 => 4, _ => 1 };
        // One buffer pixel covers factor screen pixels per axis, so edges blur with it: 4 px are
        // allowed at native, 6 at 2x2 and 10 at 4x4.
        int tolerance = 2 + (2 * factor);
        float side = ResizeCheckScene.SquareSide(image.Height);
        var (left, right) = Extent(image.Width, i => FramePixels.Pixel(image, i, image.Height / 2f));
        // Pixel counts y from the bottom, so the first hit is the lower edge.
        var (bottom, top) = Extent(image.Height, i => FramePixels.Pixel(image, image.Width / 2f, i));
        string measured = $"square {right - left} x {top - bottom} px from ({left}, {bottom}) in a {image.Width}x{image.Height} frame; {side:0.#} px expected";

        Assert.True(Math.Abs(right - left - side) <= tolerance, measured);
        Assert.True(Math.Abs(top - bottom - side) <= tolerance, measured);
        Assert.True(Math.Abs(((left + right) / 2f) - (image.Width / 2f)) <= tolerance, measured);
        Assert.True(Math.Abs(((bottom + top) / 2f) - (image.Height / 2f)) <= tolerance, measured);
    }

    // The first and one past the last pixel nearer the square's colour than the sky's.
    private static (int First, int End) Extent(int length, Func<int, (byte R, byte G, byte B)> pixel)
    {
        var square = ResizeCheckScene.SquareColour.ToBytes();
        var sky = ResizeCheckScene.SkyColour.ToBytes();
        int first = -1, end = -1;
        for (int i = 0; i < length; i++)
        {
            var (r, g, b) = pixel(i);
            int toSquare = Math.Abs(r - square.R) + Math.Abs(g - square.G) + Math.Abs(b - square.B);
            int toSky = Math.Abs(r - sky.R) + Math.Abs(g - sky.G) + Math.Abs(b - sky.B);
            // Blended edge pixels go to the nearer colour, and a tie counts as sky.
            if (toSquare < toSky)
            {
                // Hits at 3, 4 and 5 give (3, 6), a width of 3. Gaps are not noticed: hits at 3
                // and 7 alone give (3, 8). Without a hit both stay -1, a width of 0.
                first = first < 0 ? i : first;
                end = i + 1;
            }
        }

        return (first, end);
    }

    private string Log() => File.ReadAllText(Path.Combine(_dir, "state", "chromaroll", HostPaths.c_LogFileName));

    /// <summary>
    /// Keeps the game's log and settings inside the test's directory, away from the user's own.
    /// </summary>
    private Dictionary<string, string> Environment() => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
    };
}
