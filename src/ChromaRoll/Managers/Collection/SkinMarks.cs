using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Managers.Collection;

/// <summary>
/// The marks of each pattern at a point of the unit sphere (y up): a grey and how much it covers.
/// Light marks always carry a dark rim and dark marks cover only part of the colour, so a pattern
/// reads on a yellow, blue or red ball alike. The ball's shell texture and the previews both sample
/// this, so the collection shows the ball as it rolls.
/// </summary>
public static class SkinMarks
{
    private const float c_Edge = 0.035f;
    private const float c_DarkCover = 0.55f;

    private static readonly Vector3[] s_dots = SpreadPoints(26);
    private static readonly Vector3[] s_stars = SpreadPoints(12);
    private static readonly Vector3[] s_glints = SpreadPoints(40);
    private static readonly Vector3[] s_confetti = SpreadPoints(70);

    // Highlights spread so that, however the ball has rolled, one faces the camera.
    private static readonly Vector3[] s_highlights = SpreadPoints(4);

    /// <summary>The mark of <paramref name="pattern"/> at <paramref name="direction"/>: an opaque grey blended over the ball by its alpha.</summary>
    public static Color At(SkinPattern pattern, Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        float theta = MathF.Acos(Math.Clamp(d.Y, -1f, 1f));
        float phi = MathF.Atan2(d.Z, d.X);
        float u = (phi / (2f * MathF.PI)) + 0.5f;
        float v = theta / MathF.PI;
        return pattern switch
        {
            SkinPattern.None => Clear,
            SkinPattern.Stripes => Dark(Band(Fraction(u * 8f), 0.5f)),
            SkinPattern.Rings => Dark(Band(Fraction(v * 6f), 0.45f)),
            SkinPattern.Dots => Spots(d, s_dots, 0.22f),
            SkinPattern.Checker => Dark(Either(Band(Fraction(u * 8f), 0.5f), Band(Fraction(v * 6f), 0.5f))),
            SkinPattern.Zigzag => Dark(Band(Fraction((v * 5f) + (0.18f * Triangle(u * 12f))), 0.4f)),
            SkinPattern.Swirl => Dark(Band(Fraction((u * 3f) + (v * 2.5f)), 0.45f)),
            SkinPattern.Stars => Stars(d, s_stars, 0.36f),
            SkinPattern.Camo => Dark(Threshold(Noise(d * 2.6f), 0.55f)),
            SkinPattern.Glossy => Over(Gloss(d, 24f, 0.95f), Grey(1f, 0.35f * MathF.Pow(1f - MathF.Abs(d.Y), 12f))),
            SkinPattern.Confetti => Spots(d, s_confetti, 0.1f),
            SkinPattern.Metallic => Over(Gloss(d, 6f, 0.75f), Grey(Fraction(v * 14f) < 0.5f ? 0.15f : 0.85f, 0.22f)),
            SkinPattern.Sparkles => Glints(d, s_glints, 0.16f),
            SkinPattern.Comet => Over(Gloss(d, 14f, 0.9f), Dark(0.35f * Band(Fraction(u * 2f), 0.5f))),
            SkinPattern.Galaxy => Over(Glints(d, s_confetti, 0.09f), Dark(0.45f + (0.25f * Noise(d * 3f)))),
            SkinPattern.Neon => Lines(Fraction(u * 10f), Fraction(v * 7f), 0.07f),
            SkinPattern.Diamond => Lines(Fraction((u * 8f) + (v * 4f)), Fraction((u * 8f) - (v * 4f)), 0.06f),
            SkinPattern.Aurora => Rimmed(Depth(Fraction((v * 4f) + (0.12f * MathF.Sin(u * 6f * MathF.PI))), 0.3f), 0.3f),
            _ => Clear,
        };
    }

    /// <summary>
    /// The shell texture of <paramref name="pattern"/>: longitude across (u), from the bottom pole
    /// (row 0) up. Each texel averages four samples, so the marks' edges stay smooth on the ball.
    /// </summary>
    public static Texture Texture(SkinPattern pattern, int width = 256, int height = 128)
    {
        var texture = new Texture(width, height, "Skin " + pattern);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < 2; sy++)
                {
                    float theta = MathF.PI * (1f - ((y + 0.25f + (0.5f * sy)) / height));
                    for (int sx = 0; sx < 2; sx++)
                    {
                        float phi = 2f * MathF.PI * (x + 0.25f + (0.5f * sx)) / width;
                        var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                        var mark = At(pattern, n);

                        // Averaged by cover, so a clear sample never greys the mark beside it.
                        r += mark.R * mark.A;
                        g += mark.G * mark.A;
                        b += mark.B * mark.A;
                        a += mark.A;
                    }
                }

                texture.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a / 4f) : Clear);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    private static Color Clear => new(0f, 0f, 0f, 0f);

    private static Color Dark(float cover) => new(0.05f, 0.05f, 0.08f, Math.Clamp(cover, 0f, 1f) * c_DarkCover);

    private static Color Grey(float shade, float cover) => new(shade, shade, shade, cover);

    // A light mark inside a dark rim: inside is how far in the mark the point lies (0 outside, 1 deep in).
    private static Color Rimmed(float inside, float rim)
    {
        if (inside <= 0f)
        {
            return Clear;
        }

        float light = Smooth(rim, rim + c_Edge, inside);
        float shade = 0.08f + (0.9f * light);
        return new Color(shade, shade, shade, Math.Clamp(inside / c_Edge, 0f, 1f) * (0.7f + (0.2f * light)));
    }

    private static Color Over(Color top, Color under)
    {
        float a = top.A + (under.A * (1f - top.A));
        if (a <= 0f)
        {
            return Clear;
        }

        float shade = ((top.R * top.A) + (under.R * under.A * (1f - top.A))) / a;
        return new Color(shade, shade, shade, a);
    }

    // 1 in the first 'width' of a period, 0 in the rest, with soft edges on both sides.
    private static float Band(float t, float width)
    {
        float inside = t < width ? MathF.Min(t, width - t) : -MathF.Min(t - width, 1f - t);
        return Smooth(-c_Edge * 0.5f, c_Edge * 0.5f, inside);
    }

    // How deep in a band of the first 'width' of a period: 1 at its middle, 0 at and past its edges.
    private static float Depth(float t, float width) => t < width ? MathF.Min(t, width - t) / (width * 0.5f) : 0f;

    private static float Either(float a, float b) => a + b - (2f * a * b);

    private static float Threshold(float value, float level) => Smooth(level, level + 0.04f, value);

    private static Color Spots(Vector3 d, Vector3[] centres, float radius)
    {
        float nearest = NearestAngle(d, centres, out _);
        return Rimmed((radius - nearest) / radius, 0.25f);
    }

    private static Color Stars(Vector3 d, Vector3[] centres, float radius)
    {
        float angle = NearestAngle(d, centres, out var centre);
        if (angle > radius)
        {
            return Clear;
        }

        var (x, y) = Tangent(d, centre);
        float around = MathF.Atan2(y, x);
        float reach = radius * (0.42f + (0.58f * MathF.Pow(0.5f + (0.5f * MathF.Cos(5f * around)), 2f)));
        return Rimmed((reach - angle) / reach, 0.22f);
    }

    // Four-pointed glints: a bright cross that thins along its arms.
    private static Color Glints(Vector3 d, Vector3[] centres, float radius)
    {
        float angle = NearestAngle(d, centres, out var centre);
        if (angle > radius)
        {
            return Clear;
        }

        var (x, y) = Tangent(d, centre);
        float r = angle / radius;
        float arm = MathF.Min(MathF.Abs(x), MathF.Abs(y)) / radius;
        float light = MathF.Max(0f, 1f - (arm / (0.16f * (1f - r) + 0.01f))) * (1f - r);
        light = MathF.Max(light, 1f - Smooth(0.12f, 0.2f, r));
        return light <= 0f ? Clear : new Color(1f, 1f, 1f, Math.Clamp(light, 0f, 1f) * 0.95f);
    }

    private static Color Gloss(Vector3 d, float sharpness, float strength)
    {
        float facing = 0f;
        foreach (var highlight in s_highlights)
        {
            facing = MathF.Max(facing, Vector3.Dot(d, highlight));
        }

        float light = MathF.Pow(facing, sharpness) * strength;
        return new Color(1f, 1f, 1f, light);
    }

    // Thin light lines on a grid of two periodic coordinates, each with a dark seam beside it.
    private static Color Lines(float a, float b, float width)
    {
        float near = MathF.Min(MathF.Min(a, 1f - a), MathF.Min(b, 1f - b));
        if (near < width)
        {
            float light = 1f - Smooth(width * 0.5f, width, near);
            return new Color(0.08f + (0.9f * light), 0.08f + (0.9f * light), 0.08f + (0.9f * light), 0.9f);
        }

        return Dark(0.3f * (1f - Smooth(width, width * 2.5f, near)));
    }

    private static float NearestAngle(Vector3 d, Vector3[] centres, out Vector3 nearest)
    {
        float best = -2f;
        nearest = centres[0];
        foreach (var c in centres)
        {
            float dot = Vector3.Dot(d, c);
            if (dot > best)
            {
                best = dot;
                nearest = c;
            }
        }

        return MathF.Acos(Math.Clamp(best, -1f, 1f));
    }

    // The point in a frame on the sphere's tangent plane at 'centre'.
    private static (float X, float Y) Tangent(Vector3 d, Vector3 centre)
    {
        var axis = MathF.Abs(centre.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY;
        var t = Vector3.Normalize(Vector3.Cross(axis, centre));
        var b = Vector3.Cross(centre, t);
        return (Vector3.Dot(d, t), Vector3.Dot(d, b));
    }

    // Points spread evenly over the sphere (a golden-angle spiral), so marks keep one size everywhere.
    private static Vector3[] SpreadPoints(int count)
    {
        var points = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - (2f * (i + 0.5f) / count);
            float r = MathF.Sqrt(1f - (y * y));
            float a = golden * i;
            points[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }

        return points;
    }

    // Smooth value noise over space, 0 to 1.
    private static float Noise(Vector3 p)
    {
        var i = new Vector3(MathF.Floor(p.X), MathF.Floor(p.Y), MathF.Floor(p.Z));
        var f = p - i;
        f = f * f * (new Vector3(3f) - (2f * f));
        float Corner(float dx, float dy, float dz) => Hash(i + new Vector3(dx, dy, dz));
        float x00 = Lerp(Corner(0, 0, 0), Corner(1, 0, 0), f.X);
        float x10 = Lerp(Corner(0, 1, 0), Corner(1, 1, 0), f.X);
        float x01 = Lerp(Corner(0, 0, 1), Corner(1, 0, 1), f.X);
        float x11 = Lerp(Corner(0, 1, 1), Corner(1, 1, 1), f.X);
        return Lerp(Lerp(x00, x10, f.Y), Lerp(x01, x11, f.Y), f.Z);
    }

    private static float Hash(Vector3 p)
    {
        float h = MathF.Sin(Vector3.Dot(p, new Vector3(127.1f, 311.7f, 74.7f))) * 43758.5453f;
        return h - MathF.Floor(h);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Fraction(float x) => x - MathF.Floor(x);

    private static float Triangle(float x) => MathF.Abs((Fraction(x) * 2f) - 1f);

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
