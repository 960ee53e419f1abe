using System.Numerics;
using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// Puts its scene object under the physics simulation while enabled: dynamic (moved by forces and
/// contacts) or kinematic (moved by code, pushes others, never pushed). The colliders on the same
/// object are its shapes.
/// </summary>
/// <remarks>
/// <see cref="Position"/> and <see cref="Rotation"/> are the physics pose after the last fixed step.
/// With <see cref="Interpolate"/> the object's transform shows a pose blended between the last two
/// steps during the frame, and the physics pose again inside fixed steps. Writing the transform moves
/// the body: a dynamic body jumps there; a kinematic one is driven there by velocity in the next step,
/// pushing what is in the way and sweeping through triggers, unless its axes are locked, when it jumps.
/// Notifications are raised in the fixed step, after the physics step.
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private float _friction = 0.6f;
    private float _restitution;
    private bool _continuousCollision;
    private bool _interpolate = true;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private readonly ContactStreams _contacts = new();

    internal PhysicsBody? Body { get; set; }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            Body?.World.OnMotionTypeChanged(Body);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.World.ApplyBodySettings(Body);
        }
    }

    /// <summary>Locked axes of motion, in world axes.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if ((value & ~RigidbodyConstraints.FreezeAll) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown constraint flags.");
            }

            _constraints = value;
            Body?.World.ApplyBodySettings(Body);
        }
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            }

            _mass = value;
            Body?.World.ApplyMass(Body);
        }
    }

    /// <summary>Linear drag per second: each step divides the velocity by 1 + drag × step.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = CheckDamping(value);
            Body?.World.ApplyBodySettings(Body);
        }
    }

    /// <summary>Angular drag per second, as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = CheckDamping(value);
            Body?.World.ApplyBodySettings(Body);
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _friction = value;
            Body?.World.ApplyBodySettings(Body);
        }
    }

    /// <summary>Bounciness from 0 (none) to 1.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 1f);
            _restitution = value;
            Body?.World.ApplyBodySettings(Body);
        }
    }

    /// <summary>Sweeps the body's motion for contacts, so a fast body does not pass through thin ones.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            Body?.World.ApplyBodySettings(Body);
        }
    }

    /// <summary>Blend the transform between the last two fixed steps when drawing.</summary>
    public bool Interpolate
    {
        get => _interpolate;
        set
        {
            _interpolate = value;
            if (Body != null)
            {
                Body.Interpolate = value;
            }
        }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.World.GetVelocity(Body) : _velocity;
        set
        {
            CheckFinite(value, nameof(value));
            _velocity = value;
            Body?.World.SetVelocity(Body, value);
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.World.GetAngularVelocity(Body) : _angularVelocity;
        set
        {
            CheckFinite(value, nameof(value));
            _angularVelocity = value;
            Body?.World.SetAngularVelocity(Body, value);
        }
    }

    /// <summary>The physics position; setting it moves the body there at once, without sweeping.</summary>
    public Vector3 Position
    {
        get => Body != null ? Body.World.GetPosition(Body) : Transform.Position;
        set
        {
            CheckFinite(value, nameof(value));
            if (Body != null)
            {
                Body.World.Teleport(Body, value, null);
            }
            else
            {
                Transform.Position = value;
            }
        }
    }

    /// <summary>The physics rotation; setting it turns the body at once.</summary>
    public Quaternion Rotation
    {
        get => Body != null ? Body.World.GetRotation(Body) : Transform.Rotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Body != null)
            {
                Body.World.Teleport(Body, null, q);
            }
            else
            {
                Transform.Rotation = q;
            }
        }
    }

    /// <summary>Asleep: at rest and skipped by the solver until something wakes it.</summary>
    public bool IsSleeping => Body != null && !Body.Body.IsActive;

    public Observable<Collider> OnTriggerEnter => _contacts.TriggerEnter;

    public Observable<Collider> OnTriggerExit => _contacts.TriggerExit;

    public Observable<Collision> OnCollisionEnter
    {
        get
        {
            var stream = _contacts.CollisionEnter(out bool created);
            if (created)
            {
                Body?.UpdateCollisionListening();
            }

            return stream;
        }
    }

    internal bool WantsCollisions => _contacts.WantsCollisions;

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>
    /// Moves the body to <paramref name="position"/> by the end of the next fixed step: a kinematic body
    /// gets the velocity that takes it there (pushing and sweeping through triggers on the way); a dynamic
    /// one jumps there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        CheckFinite(position, nameof(position));
        if (Body == null)
        {
            Transform.Position = position;
            return;
        }

        Body.World.SetMoveTarget(Body, position, null);
    }

    /// <summary>Turns the body to <paramref name="rotation"/> by the end of the next fixed step, as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (Body == null)
        {
            Transform.Rotation = q;
            return;
        }

        Body.World.SetMoveTarget(Body, null, q);
    }

    /// <summary>Pushes the body through its centre of mass. Ignored while kinematic or not simulated.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        Body?.World.AddForce(Body, force, null, mode);
    }

    /// <summary>Pushes the body at a world point, which also spins it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        CheckFinite(force, nameof(force));
        CheckFinite(position, nameof(position));
        Body?.World.AddForce(Body, force, position, mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="centre"/>: the full <paramref name="force"/> at the centre,
    /// falling off linearly to nothing at <paramref name="radius"/>, measured to the nearest point of the
    /// body's colliders; nothing outside the radius. <paramref name="upwardsModifier"/> lowers the centre
    /// when choosing the direction, so bodies are also lifted.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force))
        {
            throw new ArgumentOutOfRangeException(nameof(force), force, "The force must be finite.");
        }

        if (!(radius >= 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be zero or more, and finite.");
        }

        CheckFinite(centre, nameof(centre));
        Body?.World.AddExplosionForce(Body, force, centre, radius, upwardsModifier, mode);
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.World.WakeUp(Body);

    internal void RaiseTriggerEnter(Collider other) => _contacts.RaiseTriggerEnter(other);

    internal void RaiseTriggerExit(Collider other) => _contacts.RaiseTriggerExit(other);

    internal void RaiseCollisionEnter(in Collision collision) => _contacts.RaiseCollisionEnter(collision);

    internal void StoreVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    protected internal override void OnEnabled() => SceneObject.Runtime.Physics.AddRigidbody(this);

    protected internal override void OnDisabled() => Body?.World.RemoveRigidbody(this);

    protected internal override void OnDestroyed() => _contacts.Complete();

    private static float CheckDamping(float value)
    {
        if (!(value >= 0) || !float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Damping must be zero or more, and finite.");
        }

        return value;
    }

    private static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"Expected finite values, got {value}.", name);
        }
    }
}
