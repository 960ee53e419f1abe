using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The white icons of the result and settings screens, drawn once in code with soft edges: a gear,
/// a star and a speaker. Images tint them.
/// </summary>
internal static class ScreenIcons
{
    private const int c_Size = 128;

    private static Sprite? s_gear;
    private static Sprite? s_star;
    private static Sprite? s_speaker;
    private static Sprite? s_phone;
    private static Sprite? s_disc;

    public static Sprite Gear => s_gear ??= Draw("Gear", GearCoverage);

    public static Sprite Star => s_star ??= Draw("Star", StarCoverage);

    public static Sprite Speaker => s_speaker ??= Draw("Speaker", SpeakerCoverage);

    public static Sprite Phone => s_phone ??= Draw("Phone", PhoneCoverage);

    public static Sprite Disc => s_disc ??= Draw("Disc", static p => 62f - p.Length());

    // Signed distances in texels, positive inside; coverage is their clamp over one texel.
    private static float GearCoverage(Vector2 p)
    {
        float r = p.Length();
        float angle = MathF.Atan2(p.Y, p.X);
        float tooth = MathF.Cos(angle * 8f) > 0.2f ? 60f : 46f;
        float outer = tooth - r;
        float hole = r - 20f;
        return Math.Min(outer, hole);
    }

    private static readonly Vector2[] s_starPoints = StarPoints();

    private static float StarCoverage(Vector2 p)
    {
        // Distance to the star's outline, positive inside (even-odd rule over its ten corners).
        var points = s_starPoints;
        float nearest = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            nearest = Math.Min(nearest, Vector2.Distance(p, a + (ab * t)));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * ab.X))
            {
                inside = !inside;
            }
        }

        return inside ? nearest : -nearest;
    }

    private static Vector2[] StarPoints()
    {
        var points = new Vector2[10];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            float radius = i % 2 == 0 ? 62f : 25f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }

        return points;
    }

    private static float SpeakerCoverage(Vector2 p)
    {
        float box = Math.Min(Math.Min(p.X + 48f, -16f - p.X), Math.Min(p.Y + 18f, 18f - p.Y));
        float horn = Math.Min(Math.Min(p.X + 20f, 12f - p.X), ((p.X + 20f) * 0.9f) + 18f - MathF.Abs(p.Y));
        float body = Math.Max(box, horn);
        float r = new Vector2(p.X - 8f, p.Y).Length();
        float wave = Math.Min(Math.Min(8f - MathF.Abs(r - 36f), Math.Min(p.X - 22f, 40f - MathF.Abs(p.Y) * 1.2f)), 8f);
        float wave2 = Math.Min(8f - MathF.Abs(r - 56f), Math.Min(p.X - 30f, 56f - MathF.Abs(p.Y) * 1.2f));
        return Math.Max(body, Math.Max(wave, wave2));
    }

    private static float PhoneCoverage(Vector2 p)
    {
        float body = Math.Min(Math.Min(p.X + 26f, 26f - p.X), Math.Min(p.Y + 48f, 48f - p.Y));
        float screen = Math.Min(Math.Min(p.X + 16f, 16f - p.X), Math.Min(p.Y + 32f, 36f - p.Y));
        float frame = Math.Min(body, -screen);
        float left = Math.Min(6f - MathF.Abs(p.X + 44f), 24f - MathF.Abs(p.Y));
        float right = Math.Min(6f - MathF.Abs(p.X - 44f), 24f - MathF.Abs(p.Y));
        return Math.Max(frame, Math.Max(left, right));
    }

    private static Sprite Draw(string name, Func<Vector2, float> distance)
    {
        var texture = new Texture(c_Size, c_Size, $"Icon {name}");
        var pixels = texture.Pixels;
        float half = c_Size / 2f;
        for (int y = 0; y < c_Size; y++)
        {
            for (int x = 0; x < c_Size; x++)
            {
                // Texture rows run from the top; the shapes are drawn with y up.
                var p = new Vector2(x + 0.5f - half, half - (y + 0.5f));
                float coverage = Math.Clamp(distance(p) + 0.5f, 0f, 1f);
                int i = ((y * c_Size) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        texture.MarkChanged();
        return new Sprite(texture, name);
    }
}
