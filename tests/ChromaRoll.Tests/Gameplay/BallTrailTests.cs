using System.Numerics;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Tests.Gameplay;

/// <summary>Where the ball's trail shows on screen, as the bot plays a level in the headless host.</summary>
public sealed class BallTrailTests
{
    // The trail lies on the track: where it meets the ball it may cover no more than the rim the ball stands on.
    private const float c_MaxCoveredShare = 0.05f;

    private static (GameConfig Config, LevelCatalog Catalog)? s_shipped;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Trail_StaysBehindTheBall_OnTheTrack(int width, int height)
    {
        var (config, catalog) = s_shipped ??= LevelCatalog.LoadShipped();
        using var session = new LevelSession(config, catalog);
        session.Runtime.Screen.Resize(width, height);
        session.Load(0);
        var camera = session.Camera.MainCamera!;
        var ball = session.Ball;
        var trail = ball.Trail!;
        var strip = new TrailVertex[1024];
        int frames = 0;
        int drawn = 0;
        while (session.Result == null && session.Game.CurrentStage != GameStage.Destruction && frames++ < 3600)
        {
            session.Step();
            var eye = camera.Transform.Position;
            int n = trail.Enabled ? trail.BuildStrip(eye, strip) : 0;
            float radius = 0.5f * ball.Transform.LocalScale.Y;
            var centre = ball.Transform.Position;
            var up = ball.SplineFollower!.Spline!.GetUp(ball.SplineFollower.Distance);
            for (int i = 0; i + 1 < n; i += 2)
            {
                drawn++;
                var middle = (strip[i].Position + strip[i + 1].Position) / 2f;
                foreach (var point in (ReadOnlySpan<Vector3>)[strip[i].Position, strip[i + 1].Position, middle])
                {
                    float covered = CoveredHeight(eye, point, centre, radius, up) / (2f * radius);
                    Assert.True(
                        covered <= c_MaxCoveredShare,
                        $"{width}x{height}, frame {frames}, stage {session.Game.CurrentStage}: the trail covers the ball up to {covered:0.00} of its height.");
                }
            }
        }

        Assert.True(drawn > 100, "The trail was hardly drawn.");
    }

    /// <summary>
    /// How high above its bottom the ball is hidden behind <paramref name="point"/> as seen from the
    /// eye: the first point of the ball beyond it along the line of sight; 0 when the line misses the
    /// ball or meets it before the point (the ball hides the point).
    /// </summary>
    private static float CoveredHeight(Vector3 eye, Vector3 point, Vector3 centre, float radius, Vector3 up)
    {
        var d = point - eye;
        var m = eye - centre;
        float a = d.LengthSquared();
        float b = Vector3.Dot(m, d);
        float c = m.LengthSquared() - (radius * radius);
        float discriminant = (b * b) - (a * c);
        if (discriminant < 0f)
        {
            return 0f;
        }

        float t = (-b - MathF.Sqrt(discriminant)) / a;
        if (t <= 1f)
        {
            return 0f;
        }

        var hit = eye + (d * t);
        return Vector3.Dot(hit - centre, up) + radius;
    }
}
