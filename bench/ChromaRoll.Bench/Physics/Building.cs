using System.Numerics;

namespace ChromaRoll.Bench.Physics;

/// <summary>The benchmark building: 10 × 10 × 6 box chunks of 0.5 m standing on the ground at the origin.</summary>
internal static class Building
{
    public const int Width = 10;
    public const int Depth = 10;
    public const int Floors = 6;
    public const float ChunkSize = 0.5f;
    public const float Step = 0.02f;

    public static int ChunkCount => Width * Depth * Floors;

    public static Vector3 ChunkPosition(int index)
    {
        int x = index % Width;
        int z = (index / Width) % Depth;
        int y = index / (Width * Depth);
        return new Vector3(
            (x - ((Width - 1) * 0.5f)) * ChunkSize,
            (y + 0.5f) * ChunkSize,
            (z - ((Depth - 1) * 0.5f)) * ChunkSize);
    }

    /// <summary>The push of the knock in scene (a): out from below the centre, and up.</summary>
    public static Vector3 KnockVelocity(int index)
    {
        var p = ChunkPosition(index);
        var away = p - new Vector3(0f, -1f, 0f);
        return (Vector3.Normalize(away) * 5f) + new Vector3(0f, 2f, 0f);
    }

    /// <summary>Where the ball starts for each strike of scene (b) and where it flies.</summary>
    public static (Vector3 Start, Vector3 Velocity) Strike(int index) => index switch
    {
        0 => (new Vector3(-7f, 1.2f, 0f), new Vector3(16f, 0f, 0f)),
        1 => (new Vector3(0f, 2.2f, 7f), new Vector3(0f, 0f, -16f)),
        2 => (new Vector3(7f, 0.8f, -1f), new Vector3(-16f, 0f, 0f)),
        3 => (new Vector3(1f, 1.5f, -7f), new Vector3(0f, 0f, 16f)),
        _ => (new Vector3(-1.5f, 8f, 1.5f), new Vector3(0f, -16f, 0f)),
    };
}
