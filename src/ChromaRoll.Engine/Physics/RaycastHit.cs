using System.Numerics;

namespace ChromaRoll.Engine.Physics;

/// <summary>A hit of a ray or sphere cast.</summary>
/// <param name="Collider">The collider that was hit.</param>
/// <param name="Point">World point of the hit; a cast that starts inside a collider reports its origin.</param>
/// <param name="Normal">Surface normal at the hit, pointing back towards the cast; zero for a start inside.</param>
/// <param name="Distance">Distance travelled along the cast; 0 for a start inside.</param>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The rigid body of the hit collider, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
