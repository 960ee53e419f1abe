using System.Numerics;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Tests.Gameplay;

/// <summary>How big the ball looks while it rolls along the track, as the bot plays a level in the headless host.</summary>
public sealed class CameraFramingTests
{
    // About a third of the width and a quarter of the height, give or take the camera's one step behind the ball.
    private const float c_MaxWidthShare = 0.35f;
    private const float c_MaxHeightShare = 0.27f;
    private const float c_Ahead = 15f;

    private static (GameConfig Config, LevelCatalog Catalog)? s_shipped;

    // Level 4 grows the ball the most of the shipped levels, to four and a half times its size.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void GrowingBall_FillsAtMostAThirdOfTheViewsWidthAndAQuarterOfItsHeight_AndTheTrackAheadShowsAboveIt(int width, int height)
    {
        var (config, catalog) = s_shipped ??= LevelCatalog.LoadShipped();
        using var session = new LevelSession(config, catalog);
        session.Runtime.Screen.Resize(width, height);
        session.Load(3);
        var camera = session.Camera.MainCamera!;
        var ball = session.Ball;
        var spline = ball.SplineFollower!.Spline!;
        float biggest = 0f;
        int frames = 0;
        while (session.Result == null && session.Game.CurrentStage != GameStage.Destruction && frames++ < 3600)
        {
            session.Step();
            float radius = 0.5f * ball.Transform.LocalScale.Y;
            biggest = MathF.Max(biggest, ball.Transform.LocalScale.Y);
            // The silhouette's rectangle, checked against the sphere's sampled rim by the camera's own tests.
            Assert.True(camera.TryGetViewportRectOfSphere(ball.Body!.Position, radius, out var silhouette), "the camera is inside the ball");
            var size = silhouette.Size;
            float top = silhouette.YMax;
            string where = $"{width}x{height}, frame {frames}, stage {session.Game.CurrentStage}, ball scale {ball.Transform.LocalScale.Y:0.00}";
            Assert.True(size.X <= c_MaxWidthShare, $"{where}: the ball fills {size.X:0.00} of the view's width.");
            Assert.True(size.Y <= c_MaxHeightShare, $"{where}: the ball fills {size.Y:0.00} of the view's height.");

            // The middle of the track some way on shows above the ball, inside the view, while there is track.
            float on = ball.SplineFollower.Distance + c_Ahead;
            if (on < spline.Length)
            {
                var ahead = camera.WorldToViewportPoint(spline.GetPosition(on));
                Assert.True(ahead.Y > top && ahead.Y < 1f, $"{where}: the track ahead is at {ahead.Y:0.00} of the view's height, the ball's top at {top:0.00}.");
            }
        }

        Assert.True(biggest > 4f, $"The ball grew only to {biggest:0.00}.");
    }
}
