using System.Numerics;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Tests.Gameplay;

/// <summary>How the colour gates' see-through panes show once the ball has passed them, as the bot plays in the headless host.</summary>
public sealed class GateFadeTests
{
    // A pane over more than this share of the view...
    private const float c_LargeShare = 0.15f;

    // ...is drawn with no more alpha than this.
    private const float c_MaxAlphaWhenLarge = 0.05f;

    private static (GameConfig Config, LevelCatalog Catalog)? s_shipped;

    [Theory]
    [InlineData(540, 960, 2)]
    [InlineData(1280, 720, 7)]
    public void PassedGate_NeverTintsMuchOfTheView(int width, int height, int level)
    {
        var (config, catalog) = s_shipped ??= LevelCatalog.LoadShipped();
        using var session = new LevelSession(config, catalog);
        session.Runtime.Screen.Resize(width, height);
        session.Load(level);
        var camera = session.Camera.MainCamera!;
        var ball = session.Ball;
        var spline = ball.SplineFollower!.Spline!;
        var panes = session.Level!.SceneObject.GetComponentsInChildren<CColorTransformer>()
            .Select(g => (At: spline.GetNearestDistance(g.Transform.Position), Pane: g.SceneObject.GetComponentInChildren<MeshRenderer>()!))
            .ToArray();
        Assert.NotEmpty(panes);
        float largest = 0f;
        int frames = 0;
        while (session.Result == null && session.Game.CurrentStage != GameStage.Destruction && frames++ < 3600)
        {
            session.Step();
            foreach (var (at, pane) in panes)
            {
                // Passed: the ball is wholly through.
                if (ball.SplineFollower.Distance < at + (0.5f * ball.Transform.LocalScale.Y))
                {
                    continue;
                }

                float share = ShareCovered(camera, pane);
                largest = MathF.Max(largest, share);
                float alpha = pane.SharedMaterial!.Color.A;
                Assert.True(
                    share <= c_LargeShare || alpha <= c_MaxAlphaWhenLarge,
                    $"{width}x{height}, frame {frames}: a passed gate covers {share:0.00} of the view at alpha {alpha:0.00}.");
            }
        }

        Assert.True(largest > c_LargeShare, $"No passed gate came to cover more than {largest:0.00} of the view.");
    }

    /// <summary>The share of a grid of lines of sight through the view that meet the pane's box.</summary>
    private static float ShareCovered(Camera camera, MeshRenderer pane)
    {
        var bounds = pane.Mesh!.Bounds;
        var toLocal = pane.Transform.WorldToLocalMatrix;
        const int c_Columns = 9, c_Rows = 16;
        int hits = 0;
        for (int column = 0; column < c_Columns; column++)
        {
            for (int row = 0; row < c_Rows; row++)
            {
                var ray = camera.ViewportPointToRay(new Vector3((column + 0.5f) / c_Columns, (row + 0.5f) / c_Rows, 0f));
                var origin = Vector3.Transform(ray.Origin, toLocal);
                var direction = Vector3.TransformNormal(ray.Direction, toLocal);
                hits += Meets(origin, direction, bounds) ? 1 : 0;
            }
        }

        return hits / (float)(c_Columns * c_Rows);
    }

    // The slab test: the line enters every pair of faces before it leaves any, ahead of its origin.
    private static bool Meets(Vector3 origin, Vector3 direction, Bounds box)
    {
        float enter = 0f;
        float leave = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], min = box.Min[axis], max = box.Max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min || o > max)
                {
                    return false;
                }

                continue;
            }

            float t1 = (min - o) / d, t2 = (max - o) / d;
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            leave = MathF.Min(leave, MathF.Max(t1, t2));
        }

        return enter <= leave;
    }
}
