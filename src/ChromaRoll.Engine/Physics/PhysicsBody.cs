using System.Numerics;
using ChromaRoll.Engine.Objects;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// The world's record of one scene object in the simulation: its Jitter body, its colliders, its
/// optional <see cref="Rigidbody"/>, and the poses the step needs (start, end, kinematic target).
/// A collider without a rigid body makes a static body.
/// </summary>
internal sealed class PhysicsBody
{
    internal readonly List<Collider> Colliders = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private bool _listening;

    internal PhysicsBody(PhysicsWorld world, SceneObject owner, RigidBody body)
    {
        World = world;
        Owner = owner;
        Transform = owner.Transform;
        Body = body;
        Filter = new BodyFilterData(this);
        body.Tag = Filter;
        _onBeginCollide = OnBeginCollide;
    }

    internal PhysicsWorld World { get; }

    internal SceneObject Owner { get; }

    internal Transform Transform { get; }

    internal RigidBody Body { get; private set; }

    /// <summary>The world's step count when the body was made: a body made since the last step has never been simulated.</summary>
    internal long CreatedAtStep { get; set; }

    /// <summary>Order of creation among the world's bodies.</summary>
    internal long Sequence { get; set; }

    internal Rigidbody? Rigidbody { get; set; }

    /// <summary>The rigid body's interpolation switch, kept here so the frame pass touches one object less.</summary>
    internal bool Interpolate { get; set; }

    /// <summary>Position in the world's body list.</summary>
    internal int Index { get; set; } = -1;

    internal BodyFilterData Filter { get; }

    internal int Layer
    {
        get => Filter.Layer;
        set => Filter.Layer = value;
    }

    internal int TriggerCount
    {
        get => Filter.TriggerCount;
        set => Filter.TriggerCount = value;
    }

    internal bool IsRemoved { get; set; }

    /// <summary>The transform's version when the world last read or wrote it.</summary>
    internal int TransformVersion { get; set; } = int.MinValue;

    /// <summary>The lossy scale the shapes were sized for.</summary>
    internal Vector3 ShapeScale { get; set; } = new(float.NaN);

    /// <summary>Centre of mass in the object's space, scaled; the Jitter body sits there.</summary>
    internal Vector3 CentreOffset { get; set; }

    internal JVector StartPosition;
    internal JQuaternion StartOrientation = JQuaternion.Identity;
    internal JVector EndPosition;
    internal JQuaternion EndOrientation = JQuaternion.Identity;

    internal bool HasTargetPosition;
    internal bool HasTargetRotation;
    internal Vector3 TargetPosition;
    internal Quaternion TargetRotation = Quaternion.Identity;

    /// <summary>Velocity came from a move target in the last step and must be cleared when no new target comes.</summary>
    internal bool DrivenLastStep;

    /// <summary>The transform shows an interpolated pose, not the physics pose.</summary>
    internal bool Interpolated;

    /// <summary>The pose collection pass that last looked at this body.</summary>
    internal int CollectStamp;

    /// <summary>Waiting in the activation queue: logically dynamic, still kinematic in Jitter.</summary>
    internal bool PendingActivation;
    internal Vector3 PendingImpulse;
    internal Vector3 PendingAngularVelocityChange;
    internal Vector3? PendingVelocity;

    internal bool IsStatic => Rigidbody == null;

    internal bool IsKinematic => Rigidbody is { IsKinematic: true };

    internal bool IsDynamic => Rigidbody is { IsKinematic: false };

    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (ReferenceEquals(colliders[i].Shape, shape))
            {
                return colliders[i];
            }
        }

        return null;
    }

    internal Collider? ColliderOf(ulong shapeId)
    {
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].Shape is { } shape && shape.ShapeId == shapeId)
            {
                return colliders[i];
            }
        }

        return null;
    }

    internal bool IsTriggerShape(RigidBodyShape shape) => Filter.IsTriggerShape(shape);

    internal Vector3 PhysicsPositionToObject(in JVector position, in JQuaternion orientation)
    {
        Vector3 p = position;
        if (CentreOffset == Vector3.Zero)
        {
            return p;
        }

        Quaternion q = orientation;
        return p - Vector3.Transform(CentreOffset, q);
    }

    internal JVector ObjectPositionToPhysics(Vector3 position, Quaternion rotation) =>
        CentreOffset == Vector3.Zero ? position : position + Vector3.Transform(CentreOffset, rotation);

    /// <summary>
    /// Listens to Jitter's contact events only while someone wants this body's collisions: with a listener
    /// Jitter has to hand every new contact of the body back to the main thread.
    /// </summary>
    internal void UpdateCollisionListening()
    {
        bool wanted = !IsRemoved && (Rigidbody?.WantsCollisions ?? false);
        foreach (var collider in Colliders)
        {
            wanted |= collider.WantsCollisions;
        }

        if (wanted == _listening)
        {
            return;
        }

        _listening = wanted;
        if (wanted)
        {
            Body.BeginCollide += _onBeginCollide;
        }
        else
        {
            Body.BeginCollide -= _onBeginCollide;
        }
    }

    /// <summary>Moves the record onto a body of a fresh Jitter world, listening there as it did here.</summary>
    /// <summary>The contact room made on the Jitter body so far (see <see cref="Collider.ReserveContacts"/>).</summary>
    internal int ContactRoom { get; private set; }

    internal void ReserveContacts(int count)
    {
        if (count > ContactRoom)
        {
            ContactRoom = count;
            JitterCapacity.ReserveContacts(Body, count);
        }
    }

    internal void Rebind(RigidBody body)
    {
        if (_listening)
        {
            Body.BeginCollide -= _onBeginCollide;
            body.BeginCollide += _onBeginCollide;
        }

        Body.Tag = null;
        body.Tag = Filter;
        Body = body;
        if (ContactRoom > 0)
        {
            JitterCapacity.ReserveContacts(body, ContactRoom);
        }
    }

    private void OnBeginCollide(Arbiter arbiter) => World.RecordCollision(this, arbiter);
}
