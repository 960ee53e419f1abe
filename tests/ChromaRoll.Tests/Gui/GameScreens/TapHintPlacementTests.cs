/*
 * Boots the whole game on a headless host, lets the autoplay carry it to the speed stage, and then
 * checks frame by frame that the visible parts of the tap hint stay clear of the ball. The ball's
 * viewport rectangle is scaled to pixels, so it can be compared with the screen rectangles of the
 * hint's parts. Autoplay is a static switch that outlives the engine scope, so Dispose turns it
 * off before it deletes the folder with the preferences.
 */
using ChromaRoll.Application;
using ChromaRoll.Engine;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gameplay;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.GameScreens;

/// <summary>Where the speed stage's tap hint shows, in the whole game played by the autoplay in the headless host.</summary>
public sealed class TapHintPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-taphint-").FullName;

    public void Dispose()
    {
        AutoplayMode.Enabled = false;
        Directory.Delete(_dir, recursive: true);
    }

    // The notched case is the phone's: a notch band at the top and a home bar at the bottom out of the safe area.
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(360, 640, false)]
    [InlineData(360, 640, true)]
    public void TapHint_NeverCoversTheBall(int width, int height, bool notch)
    {
        using var scope = new EngineScope(new EngineOptions { PreferencesPath = Path.Combine(_dir, "prefs.json") });
        scope.Host.FrameTime = 1f / 60f;
        scope.Runtime.Screen.Resize(width, height);
        if (notch)
        {
            float top = MathF.Round(height * 0.054f);
            float bottom = MathF.Round(height * 0.042f);
            // The rectangle starts at the height of the home bar, since y grows upwards from the
            // bottom edge. At 640 high the bands round to 35 and 27, which leaves a safe height of
            // 578.
            scope.Runtime.Screen.SafeArea = new RectangleF(0, bottom, width, height - top - bottom);
        }

        AutoplayMode.Enabled = true;
        GameStartup.Boot(scope.Runtime);
        Assert.True(scope.Host.StepUntil(() => App.Common.Resolve<CGame>()?.CurrentStage == GameStage.Speed, 60 * 60), "The speed stage never came.");
        var game = App.Common.Resolve<CGame>()!;
        var screen = Modules.All.Resolve<CGUI>()!.GuiManager.Value!.TryGet<GameScreen>()!;
        var camera = scope.Runtime.Rendering.MainCamera!;
        int shown = 0;
        // Watches at most 1200 frames, which is twenty seconds at this frame time, and ends sooner
        // if the stage does.
        for (int frame = 0; frame < 60 * 20 && game.CurrentStage == GameStage.Speed; frame++)
        {
            scope.Step();
            if (screen.TapTutorial!.Alpha <= 0f || game.CurrentLevel.Value?.Player is not { } ball)
            {
                continue;
            }

            // The radius passed is half the ball's vertical scale, so the scale is taken as its
            // diameter.
            Assert.True(camera.TryGetViewportRectOfSphere(ball.Transform.Position, 0.5f * ball.Transform.LocalScale.Y, out var viewport));
            var pixels = camera.PixelRect;
            var ballRect = new RectangleF(pixels.X + (viewport.X * pixels.Width), pixels.Y + (viewport.Y * pixels.Height), viewport.Width * pixels.Width, viewport.Height * pixels.Height);
            shown++;
            foreach (var part in screen.TapTutorial.SceneObject.GetComponentsInChildren<RectTransform>())
            {
                if (part.SceneObject.GetComponent<Engine.UI.Controls.Graphic>() is not { Enabled: true } || !part.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                var rect = part.GetScreenRect();
                // The comparisons are strict, so rectangles that only share an edge do not count
                // as overlapping.
                bool overlaps = rect.X < ballRect.XMax && rect.XMax > ballRect.X && rect.Y < ballRect.YMax && rect.YMax > ballRect.Y;
                Assert.False(overlaps, $"{width}x{height}{(notch ? " notched" : string.Empty)}, frame {frame} of the speed stage: '{part.SceneObject.Name}' at {rect} covers the ball at {ballRect}.");
            }
        }

        // Frames without a visible hint or a ball are skipped above, so without this count the
        // test would pass even if the hint never showed.
        Assert.True(shown > 60, $"The tap hint showed for {shown} frames only.");
        Assert.Empty(scope.Exceptions);
    }
}
