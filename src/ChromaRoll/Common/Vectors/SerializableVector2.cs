using System.Numerics;

namespace ChromaRoll.Common.Vectors;

/// <summary>A 2D vector as a plain record for serialisers that read fields.</summary>
public sealed class SerializableVector2
{
#pragma warning disable IDE1006, CA1051 // Stored data: the field names are the serialised names.
    public float x;
    public float y;
#pragma warning restore IDE1006, CA1051

    public SerializableVector2()
    {
    }

    public SerializableVector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public SerializableVector2(Vector2 v)
        : this(v.X, v.Y)
    {
    }

    public Vector2 ToVector2() => new(x, y);
}
