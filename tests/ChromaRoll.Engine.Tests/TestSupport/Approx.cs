using System.Numerics;

namespace ChromaRoll.Engine.Tests.TestSupport;

/// <summary>Tolerant comparisons for vectors, rotations and angles.</summary>
public static class Approx
{
    public const float c_Tolerance = 1e-4f;

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = c_Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>Rotations are equal when they turn every vector alike (q and -q are the same rotation).</summary>
    public static void Equal(Quaternion expected, Quaternion actual, float tolerance = c_Tolerance) =>
        Assert.True(1f - MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>Euler angles compared modulo 360 degrees per axis.</summary>
    public static void EqualAngles(Vector3 expected, Vector3 actual, float tolerance = 1e-2f)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            float delta = MathF.Abs(((expected[axis] - actual[axis]) % 360f + 540f) % 360f - 180f);
            Assert.True(delta <= tolerance, $"Expected {expected}, got {actual}.");
        }
    }
}
