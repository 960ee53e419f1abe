/*
 * Carries one queued notification as a value, built through four factories over a private
 * constructor. Kind decides which other properties hold data: trigger events fill the two
 * colliders, collision events add the Collision, and joint breaks fill only the joint and its
 * force.
 */
namespace ChromaRoll.Engine.Physics;

/// <summary>A notification found during a step, raised once the step is over.</summary>
internal readonly struct PhysicsEvent
{
    private PhysicsEvent(PhysicsEventKind kind, Collider? self, Collider? other, in Collision collision, FixedJoint? joint, float force)
    {
        Kind = kind;
        Self = self;
        Other = other;
        Collision = collision;
        Joint = joint;
        Force = force;
    }

    public PhysicsEventKind Kind { get; }

    /// <summary>The collider whose owner hears the notification.</summary>
    public Collider? Self { get; }

    public Collider? Other { get; }

    public Collision Collision { get; }

    public FixedJoint? Joint { get; }

    public float Force { get; }

    public static PhysicsEvent TriggerEnter(Collider self, Collider other) => new(PhysicsEventKind.TriggerEnter, self, other, default, null, 0f);

    public static PhysicsEvent TriggerExit(Collider self, Collider other) => new(PhysicsEventKind.TriggerExit, self, other, default, null, 0f);

    /// <summary>
    /// Self and Other are taken from the collision itself, because the ordering of collision events
    /// reads both without a null check.
    /// </summary>
    public static PhysicsEvent CollisionEnter(in Collision collision) => new(PhysicsEventKind.CollisionEnter, collision.ThisCollider, collision.Collider, collision, null, 0f);

    public static PhysicsEvent JointBreak(FixedJoint joint, float force) => new(PhysicsEventKind.JointBreak, null, null, default, joint, force);
}
