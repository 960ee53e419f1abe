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
            var (size, top) = SilhouetteOf(camera, ball.Body!.Position, radius);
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

    /// <summary>
    /// The ball's width and height as shares of the viewport and the height of its top, from the
    /// projected points where the lines from the eye touch it.
    /// </summary>
    private static (Vector2 Size, float Top) SilhouetteOf(Camera camera, Vector3 centre, float radius)
    {
        var toEye = camera.Transform.Position - centre;
        float d2 = toEye.LengthSquared();
        var axis = Vector3.Normalize(toEye);
        var rimCentre = centre + (axis * (radius * radius / MathF.Sqrt(d2)));
        float rimRadius = radius * MathF.Sqrt(1f - (radius * radius / d2));
        var u = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY));
        var v = Vector3.Cross(axis, u);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 72; i++)
        {
            float a = i * MathF.PI / 36f;
            var p = camera.WorldToViewportPoint(rimCentre + (rimRadius * ((MathF.Cos(a) * u) + (MathF.Sin(a) * v))));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        return (max - min, max.Y);
    }
}
