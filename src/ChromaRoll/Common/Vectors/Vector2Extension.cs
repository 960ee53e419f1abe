using System.Numerics;

namespace ChromaRoll.Common.Vectors;

/// <summary>Helpers on 2D vectors.</summary>
public static class Vector2Extension
{
    /// <summary>True when every component differs by at most <paramref name="sigma"/>.</summary>
    public static bool ApproxEq(this Vector2 a, Vector2 b, float sigma) =>
        MathF.Abs(a.X - b.X) <= sigma && MathF.Abs(a.Y - b.Y) <= sigma;

    /// <summary>A uniform float between range.X and range.Y.</summary>
    public static float RandomInRange(this Vector2 range, Random? random = null) =>
        range.X + ((range.Y - range.X) * SharedRandom.Resolve(random).NextSingle());
}
