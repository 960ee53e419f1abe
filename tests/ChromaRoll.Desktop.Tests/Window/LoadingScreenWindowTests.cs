/*
 * The game is started without a test scene, stopped after one frame and judged by the screenshot
 * of that frame. Expected places and colours come from LoadingSceneBuilder, so the test follows
 * changes to the layout but still notices when the drawn picture departs from it. Mismatches are
 * collected in one list and asserted at the end, so a single run shows them all. Points are in
 * screen coordinates from the lower left, as FramePixels reads them.
 */
using System.Numerics;
using ChromaRoll.Application.Loading;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>Starts the game itself and checks the loading screen of its first frame, before anything has loaded.</summary>
public sealed class LoadingScreenWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-loading-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(900, 600)]
    public void Game_ShowsTheLoadingScreen_OnItsFirstFrame_WithTheBarEmpty(int width, int height)
    {
        string shot = Path.Combine(_dir, "loading.png");
        // A limit of one frame means that the screenshot cannot show any later stage of loading.
        var args = new List<string> { "--frames", "1", "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json") };
        if (width != DesktopOptions.c_DefaultWidth || height != DesktopOptions.c_DefaultHeight)
        {
            args.AddRange(["--size", $"{width}x{height}"]);
        }

        var result = DesktopProcess.Run(args, new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
        });

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        var image = PngImage.Load(shot);
        var screen = new Vector2(image.Width, image.Height);
        // The points below are computed from the requested size and the rectangles from the
        // picture's own, so the two have to agree before anything is sampled.
        Assert.Equal((width, height), (image.Width, image.Height));

        var failures = new List<string>();
        void Expect(string name, Vector2 point, Color expected, int tolerance)
        {
            var actual = FramePixels.Pixel(image, point.X, point.Y);
            if (!FramePixels.Near(actual, expected, tolerance))
            {
                failures.Add($"{name} at ({point.X:0.#}, {point.Y:0.#}): {actual} instead of {expected.ToBytes()}");
            }
        }

        // A point of the picture that only the gradient covers, a tenth of the height from the top.
        Expect("background", new Vector2(width * 0.5f, height * 0.9f), LoadingSceneBuilder.BackgroundColourAt(0.1f), 10);

        // Nothing has loaded yet: the bar is its empty track from end to end.
        var fill = LoadingSceneBuilder.FillScreenRect(screen);
        // The gradient is addressed from the top, while the rectangle's y counts from the bottom,
        // hence the subtraction. A bar centred at y = 150 in a 600 pixel high window lies at 0.75.
        var behindBar = LoadingSceneBuilder.BackgroundColourAt(1f - (fill.Center.Y / height));
        var track = LoadingSceneBuilder.BarTrack;
        foreach (float at in new[] { 0.05f, 0.5f, 0.95f })
        {
            // The track is translucent, so the expected colour is the gradient behind the bar
            // mixed with the track by the track's alpha. Sampling near both ends as well as the
            // middle would also reveal a bar that is only slightly filled.
            Expect($"bar at {at:P0}", new Vector2(fill.X + (fill.Width * at), fill.Center.Y), Color.Lerp(behindBar, track.WithAlpha(1f), track.A), 12);
        }

        var label = LoadingSceneBuilder.LabelScreenRect(screen);
        // A pixel counts as text when each channel is at least 205. Fraction returns 0 for an
        // empty region, so a label rectangle without area fails too.
        float text = FramePixels.Fraction(image, label, Color.White, 50);
        if (text < 0.02f)
        {
            failures.Add($"loading text: {text:P1} of the label's pixels are text, at least 2% expected");
        }

        var title = LoadingSceneBuilder.TitleScreenRect(screen);
        // The title is held to a stricter white, at least 215 on each channel, and must cover a
        // larger share of its rectangle.
        float titleText = FramePixels.Fraction(image, title, Color.White, 40);
        if (titleText < 0.08f)
        {
            failures.Add($"title: {titleText:P1} of its pixels are text, at least 8% expected");
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
