using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>
/// A small RGBA painter for the screens' pictures: shapes given as signed distances (negative
/// inside, in texels) are composited "over" what is there, with a one-texel antialiased edge or a
/// wider soft one for shadows and glows.
/// </summary>
internal sealed class ArtCanvas
{
    private readonly Vector4[] _pixels;

    public ArtCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints the shape <paramref name="distance"/> in <paramref name="colour"/>; <paramref name="softness"/> is the width of its edge in texels.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Vector4> colour, float softness = 1f)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - (distance(p) / softness), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = colour(p);
                Over(x, y, c with { W = c.W * coverage });
            }
        }
    }

    public void Fill(Func<Vector2, float> distance, Color colour, float softness = 1f)
    {
        var c = colour.ToVector4();
        Fill(distance, _ => c, softness);
    }

    /// <summary>Clears what is painted inside the shape: cuts holes.</summary>
    public void Cut(Func<Vector2, float> distance)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float inside = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                int i = (y * Width) + x;
                _pixels[i] = _pixels[i] with { W = _pixels[i].W * (1f - inside) };
            }
        }
    }

    public Sprite ToSprite(string name, Border border = default)
    {
        var texture = new Texture(Width, Height, name);
        var bytes = texture.Pixels;
        for (int i = 0; i < _pixels.Length; i++)
        {
            var (r, g, b, a) = Color.FromVector4(_pixels[i]).ToBytes();
            bytes[i * 4] = r;
            bytes[(i * 4) + 1] = g;
            bytes[(i * 4) + 2] = b;
            bytes[(i * 4) + 3] = a;
        }

        texture.MarkChanged();
        return new Sprite(texture, name, new RectangleF(0, 0, Width, Height), border);
    }

    /// <summary>Distance to a box of half size <paramref name="half"/> with round corners of <paramref name="radius"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>Distance to a capsule: the segment from <paramref name="a"/> to <paramref name="b"/> thickened by <paramref name="radius"/>.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - radius;
    }

    /// <summary>Distance (approximate, fine for edges) to a convex polygon given clockwise or anticlockwise.</summary>
    public static float ConvexPolygon(Vector2 p, Vector2[] points)
    {
        float inside = float.MinValue;
        float sign = Cross(points[1] - points[0], points[2] - points[1]) > 0f ? 1f : -1f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var edge = Vector2.Normalize(b - a);
            float d = -sign * Cross(edge, p - a);
            inside = MathF.Max(inside, d);
        }

        return inside;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private void Over(int x, int y, Vector4 src)
    {
        int i = (y * Width) + x;
        var dst = _pixels[i];
        float a = src.W + (dst.W * (1f - src.W));
        if (a <= 0f)
        {
            return;
        }

        var rgb = ((new Vector3(src.X, src.Y, src.Z) * src.W) + (new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - src.W))) / a;
        _pixels[i] = new Vector4(rgb, a);
    }
}
