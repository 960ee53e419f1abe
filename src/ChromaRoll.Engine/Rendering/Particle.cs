using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.Rendering;

/// <summary>One live particle, in its system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public Color StartColor;
    public float Lifetime;
    public float Age;

    /// <summary>Current size and colour, after the over-lifetime changes.</summary>
    public float Size;
    public Color Color;

    /// <summary>Share of its life that has passed, 0 to 1.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
