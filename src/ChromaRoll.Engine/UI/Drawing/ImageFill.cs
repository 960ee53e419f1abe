using System.Numerics;

namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>
/// The visible part of a filled image, in the image's unit square ((0, 0) lower left, (1, 1) upper
/// right). Backends map it onto the target rectangle and the sprite's region alike.
/// </summary>
public static class ImageFill
{
    /// <summary>Most points <see cref="RadialPolygon"/> writes: the centre, the start, four corners, the end.</summary>
    public const int c_MaxRadialPoints = 7;

    /// <summary>The visible part of a horizontal or vertical fill.</summary>
    public static RectangleF LinearUnitRect(FillMethod method, FillOrigin origin, float amount)
    {
        float a = Math.Clamp(amount, 0f, 1f);
        return (method, origin) switch
        {
            (FillMethod.Horizontal, FillOrigin.Left) => new RectangleF(0, 0, a, 1),
            (FillMethod.Horizontal, FillOrigin.Right) => new RectangleF(1 - a, 0, a, 1),
            (FillMethod.Vertical, FillOrigin.Bottom) => new RectangleF(0, 0, 1, a),
            (FillMethod.Vertical, FillOrigin.Top) => new RectangleF(0, 1 - a, 1, a),
            _ => throw new ArgumentException($"A {method} fill cannot start at {origin}."),
        };
    }

    /// <summary>Whether the origin suits the method (horizontal: left or right; vertical: bottom or top; radial: any).</summary>
    public static bool IsValidOrigin(FillMethod method, FillOrigin origin) => method switch
    {
        FillMethod.Horizontal => origin is FillOrigin.Left or FillOrigin.Right,
        FillMethod.Vertical => origin is FillOrigin.Bottom or FillOrigin.Top,
        FillMethod.Radial360 => Enum.IsDefined(origin),
        _ => false,
    };

    /// <summary>
    /// A radial fill as a triangle fan: <paramref name="points"/>[0] is the centre, then the
    /// boundary in sweep order from the origin edge's middle. Returns the number of points written
    /// (0 when nothing is visible); fan triangles are (0, i, i + 1).
    /// </summary>
    public static int RadialPolygon(FillOrigin origin, bool clockwise, float amount, Span<Vector2> points)
    {
        if (points.Length < c_MaxRadialPoints)
        {
            throw new ArgumentException($"Needs room for {c_MaxRadialPoints} points.", nameof(points));
        }

        float a = Math.Clamp(amount, 0f, 1f);
        if (a <= 0f)
        {
            return 0;
        }

        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            FillOrigin.Bottom => 270f,
            _ => throw new ArgumentOutOfRangeException(nameof(origin), origin, null),
        };
        float sweep = a * 360f;
        float sign = clockwise ? -1f : 1f;
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnSquare(start);

        // Corners sit at 45 + 90k degrees; walk them in sweep direction until the sweep ends.
        float firstCorner = clockwise ? Mod(start - 45f, 90f) : Mod(45f - start, 90f);
        if (firstCorner == 0f)
        {
            firstCorner = 90f;
        }

        for (float offset = firstCorner; offset < sweep; offset += 90f)
        {
            points[n++] = OnSquare(start + (sign * offset));
        }

        points[n++] = OnSquare(start + (sign * sweep));
        return n;
    }

    private static float Mod(float x, float m) => ((x % m) + m) % m;

    private static Vector2 OnSquare(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(rad);
        float s = MathF.Sin(rad);
        float r = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(Math.Clamp(0.5f + (r * c), 0f, 1f), Math.Clamp(0.5f + (r * s), 0f, 1f));
    }
}
