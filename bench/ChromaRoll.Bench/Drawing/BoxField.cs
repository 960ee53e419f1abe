using System.Numerics;

namespace ChromaRoll.Bench.Drawing;

/// <summary>
/// Where the benchmark's boxes stand: a block 10 wide and 25 high in front of a camera at the
/// origin looking along +Z, every box in view. Moving boxes bob and turn.
/// </summary>
internal static class BoxField
{
    public const float c_BoxSize = 0.5f;

    public static Vector3 CameraPosition => Vector3.Zero;

    public static void Pose(int index, int count, float time, bool moving, out Vector3 position, out float yaw)
    {
        int layers = Math.Max(1, count / 250);
        int x = index % 10;
        int y = index / 10 % 25;
        int z = index / 250 % layers;
        position = new Vector3(x - 4.5f, y - 12f, 26f + z);
        yaw = index * 0.37f;
        if (moving)
        {
            position.Y += MathF.Sin(time * 3f + index) * 0.3f;
            yaw += time * 2f;
        }
    }

    public static Matrix4x4 Model(int index, int count, float time, bool moving)
    {
        Pose(index, count, time, moving, out var position, out float yaw);
        return Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);
    }
}
