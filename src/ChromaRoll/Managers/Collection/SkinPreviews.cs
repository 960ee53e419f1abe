using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Managers.Collection;

/// <summary>
/// The collection's pictures: a lit ball of one show colour wearing each look's marks (sampled as
/// the ball's shell samples them), with its trail drawn beside it. Made once per look and kept.
/// </summary>
public static class SkinPreviews
{
    public const int c_Size = 160;

    /// <summary>The ball's radius as a share of the picture's side; the trail uses the room around it.</summary>
    public const float c_BallShare = 0.36f;

    /// <summary>The colour the previews' ball is shown in; the ball itself takes its level's colours.</summary>
    public static readonly Color ShowColor = new(0.18f, 0.48f, 1f);

    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(-0.5f, 0.7f, 0.6f));
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    // The ball is seen a little from above and turned, so both poles' marks and the sides show.
    private static readonly Matrix4x4 s_view = Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateRotationX(-0.35f);

    /// <summary>The picture of the look named <paramref name="preview"/> (the classic ball for an unknown name).</summary>
    public static Sprite Of(string? preview)
    {
        var look = SkinLooks.Of(preview);
        lock (s_sprites)
        {
            if (!s_sprites.TryGetValue(look.Preview, out var sprite))
            {
                sprite = new Sprite(Draw(look), look.Preview);
                s_sprites.Add(look.Preview, sprite);
            }

            return sprite;
        }
    }

    /// <summary>
    /// Draws every look's picture and shell texture off the main thread while the game starts, so
    /// the first showing of the collection and the first skinned ball do not wait for them.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(static () =>
    {
        foreach (var look in SkinLooks.All)
        {
            _ = Of(look.Preview);
            if (look.Pattern != SkinPattern.None)
            {
                _ = BallSkin.ShellMaterial(look.Pattern);
            }
        }
    });

    /// <summary>A new picture of <paramref name="look"/>, <see cref="c_Size"/> pixels square, transparent around the ball.</summary>
    public static Texture Draw(SkinLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        const int size = c_Size;
        var texture = new Texture(size, size, "Preview " + look.Preview);
        float centre = size * 0.5f;
        float radius = size * c_BallShare;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float nx = (x + 0.5f - centre) / radius;
                float ny = (centre - (y + 0.5f)) / radius;
                float r2 = (nx * nx) + (ny * ny);
                var trail = TrailAt(look.Trail, nx, ny);
                if (r2 >= 1.04f)
                {
                    texture.SetPixel(x, y, trail);
                    continue;
                }

                var normal = new Vector3(nx, ny, MathF.Sqrt(MathF.Max(0f, 1f - r2)));
                var mark = SkinMarks.At(look.Pattern, Vector3.Transform(Vector3.Normalize(normal), s_view));
                float lightness = 0.42f + (0.58f * MathF.Max(0f, Vector3.Dot(normal, s_light)));
                var surface = Mix(ShowColor, new Color(mark.R, mark.G, mark.B), mark.A);
                var lit = new Color(surface.R * lightness, surface.G * lightness, surface.B * lightness);
                float edge = Math.Clamp((1.04f - r2) / 0.08f, 0f, 1f);
                texture.SetPixel(x, y, Mix(trail, lit, edge) with { A = MathF.Max(trail.A, edge) });
            }
        }

        texture.MarkChanged();
        return texture;
    }

    // The trail runs off the ball to the lower left; sparkles dot it, a comet's is bright and long.
    private static Color TrailAt(SkinTrail trail, float x, float y)
    {
        if (trail == SkinTrail.Plain)
        {
            return new Color(0f, 0f, 0f, 0f);
        }

        var along = Vector2.Normalize(new Vector2(-1f, -0.55f));
        var p = new Vector2(x, y);
        float t = Vector2.Dot(p, along);
        float across = MathF.Abs((p.X * along.Y) - (p.Y * along.X));
        if (trail == SkinTrail.Comet)
        {
            float width = 0.8f * (1f - Math.Clamp(t / 1.5f, 0f, 1f));
            float a = t > 0f && across < width ? 1.1f * (1f - (t / 1.5f)) * (1f - (across / width)) : 0f;
            return new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f));
        }

        // Sparkle: four-pointed glints at fixed places along the trail.
        ReadOnlySpan<float> spots = [1.12f, 0.3f, 1.28f, -0.3f, 1.05f, -0.62f, 1.3f, 0.12f];
        float light = 0f;
        for (int i = 0; i < spots.Length; i += 2)
        {
            var c = (along * spots[i]) + (new Vector2(-along.Y, along.X) * spots[i + 1]);
            var d = p - c;
            float arm = MathF.Min(MathF.Abs(d.X), MathF.Abs(d.Y));
            float reach = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            if (reach < 0.16f)
            {
                light = MathF.Max(light, MathF.Max(0f, 1f - (arm / 0.025f)) * (1f - (reach / 0.16f)));
            }
        }

        return new Color(1f, 1f, 1f, Math.Clamp(light, 0f, 1f));
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
