/*
 * Carries three floats between Vector3 and a serialiser: one constructor copies the components in,
 * and ToVector3 builds a new vector from the fields' current values.
 */
using System.Numerics;

namespace ChromaRoll.Common.Vectors;

/// <summary>A 3D vector as a plain record for serialisers that read fields.</summary>
public sealed class SerializableVector3
{
#pragma warning disable IDE1006, CA1051 // Stored data: the field names are the serialised names.
    public float x;
    public float y;
    public float z;
#pragma warning restore IDE1006, CA1051

    /// <summary>
    /// Leaves all fields at 0, ready to be filled one by one.
    /// </summary>
    public SerializableVector3()
    {
    }

    public SerializableVector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public SerializableVector3(Vector3 v)
        : this(v.X, v.Y, v.Z)
    {
    }

    public Vector3 ToVector3() => new(x, y, z);
}
