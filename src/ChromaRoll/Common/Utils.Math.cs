using System.Numerics;

namespace ChromaRoll.Common;

public static partial class Utils
{
    /// <summary>Distances on the ground plane and projections.</summary>
    public static class Math
    {
        /// <summary>Whether the horizontal (x-z) distance between the points is below <paramref name="dist"/>.</summary>
        public static bool IsPlaneDistCloser(Vector3 a, Vector3 b, float dist) => PlaneDistSquared(a, b) < dist * dist;

        public static bool IsPlaneDistFarther(Vector3 a, Vector3 b, float dist) => !IsPlaneDistCloser(a, b, dist);

        /// <summary>The squared distance on the x-z plane.</summary>
        public static float PlaneDistSquared(Vector3 a, Vector3 b)
        {
            float dx = b.X - a.X;
            float dz = a.Z - b.Z;
            return (dx * dx) + (dz * dz);
        }

        /// <summary>The squared distance on the x-y plane.</summary>
        public static float PlaneDistSquared(Vector2 a, Vector2 b)
        {
            float dx = b.X - a.X;
            float dy = a.Y - b.Y;
            return (dx * dx) + (dy * dy);
        }

        /// <summary>The projection of <paramref name="point"/> onto the line through a and b; a when they coincide.</summary>
        public static Vector3 GetProjection(Vector3 point, Vector3 a, Vector3 b)
        {
            var d = b - a;
            float lengthSquared = Vector3.Dot(d, d);
            if (lengthSquared == 0f)
            {
                return a;
            }

            return a + (d * (Vector3.Dot(point - a, d) / lengthSquared));
        }
    }
}
