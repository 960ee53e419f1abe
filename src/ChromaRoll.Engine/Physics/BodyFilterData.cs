using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// What the pair filters read on Jitter's worker threads, kept apart from <see cref="PhysicsBody"/>:
/// that one is written every step, and sharing its cache lines with the workers slows their step.
/// Changes only when a layer, a trigger switch or the colliders change. It is the Jitter body's tag.
/// </summary>
internal sealed class BodyFilterData
{
    internal BodyFilterData(PhysicsBody body) => Body = body;

    public PhysicsBody Body { get; }

    public int Layer { get; set; }

    public int TriggerCount { get; set; }

    public static PhysicsBody? BodyOf(RigidBody? body) => (body?.Tag as BodyFilterData)?.Body;

    public static BodyFilterData? Of(RigidBodyShape shape) => shape.RigidBody?.Tag as BodyFilterData;

    /// <summary>True when the shape belongs to a trigger collider; cheap for the common one-collider body.</summary>
    public bool IsTriggerShape(RigidBodyShape shape)
    {
        if (TriggerCount == 0)
        {
            return false;
        }

        var colliders = Body.Colliders;
        if (TriggerCount == colliders.Count)
        {
            return true;
        }

        return Body.ColliderOf(shape)?.IsTrigger ?? false;
    }
}
