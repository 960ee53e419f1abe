using System.Numerics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;

namespace ChromaRoll.Content.Levels;

/// <summary>Meshes of a track along a spline: the road as a slab, and a raised kerb along each edge.</summary>
public static class TrackMeshBuilder
{
    public const float c_SampleSpacing = 0.5f;

    /// <summary>The road from <paramref name="from"/> to <paramref name="to"/> metres along the spline, its top at the spline.</summary>
    public static Mesh Road(Spline spline, float width, float from, float to, float thickness = 0.6f) =>
        Strip(spline, from, to, 0f, width, 0f, thickness, "Road");

    /// <summary>A kerb along one edge: <paramref name="side"/> -1 for the left, +1 for the right.</summary>
    public static Mesh Kerb(Spline spline, float width, float from, float to, int side, float kerbWidth = 0.25f, float height = 0.25f)
    {
        if (side is not (-1 or 1))
        {
            throw new ArgumentOutOfRangeException(nameof(side), side, "A kerb is on side -1 (left) or +1 (right).");
        }

        float across = side * ((width / 2f) + (kerbWidth / 2f));
        return Strip(spline, from, to, across, kerbWidth, height, height + 0.6f, side < 0 ? "KerbLeft" : "KerbRight");
    }

    private static Mesh Strip(Spline spline, float from, float to, float across, float width, float lift, float thickness, string name)
    {
        ArgumentNullException.ThrowIfNull(spline);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        from = Math.Clamp(from, 0f, spline.Length);
        to = Math.Clamp(to, 0f, spline.Length);
        if (to - from < 0.01f)
        {
            throw new ArgumentException($"A track piece needs some length (from {from} to {to}).", nameof(to));
        }

        int count = Math.Max(2, (int)MathF.Ceiling((to - from) / c_SampleSpacing) + 1);
        var positions = new Vector3[count];
        var rights = new Vector3[count];
        var ups = new Vector3[count];
        var widths = new float[count];
        for (int i = 0; i < count; i++)
        {
            var sample = spline.Evaluate(from + ((to - from) * i / (count - 1)));
            positions[i] = sample.Offset(new Vector2(across, lift));
            rights[i] = sample.Right;
            ups[i] = sample.Up;
            widths[i] = width;
        }

        return Meshes.Ribbon(positions, rights, ups, widths, thickness, vPerUnit: 0.25f, name: name);
    }
}
