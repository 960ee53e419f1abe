using System.Numerics;
using ChromaRoll.Engine.Objects;
using Jitter2.Collision.Shapes;
using R3;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// A collision shape on a scene object, in the object's space and scaled with it. It joins the
/// object's <see cref="Rigidbody"/>, or a static body when there is none, while it is enabled.
/// A trigger never collides; it reports what enters and leaves it. Notifications are raised in the
/// fixed step, after the physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    private const float c_MinimumSize = 1e-4f;

    private bool _isTrigger;
    private Vector3 _center;
    private readonly ContactStreams _contacts = new();

    /// <summary>Objects inside this trigger at the end of the last step.</summary>
    internal readonly List<TriggerOverlap> Overlaps = new();

    internal PhysicsBody? Body { get; set; }

    /// <summary>The shape sized for the object's scale, centred on its own centre.</summary>
    internal RigidBodyShape? CoreShape { get; set; }

    /// <summary>The shape on the Jitter body: <see cref="CoreShape"/>, or a wrapper that offsets it.</summary>
    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The scale <see cref="CoreShape"/> was made for.</summary>
    internal Vector3 CoreScale { get; set; }

    /// <summary>Centre of <see cref="CoreShape"/> in the object's space, scaled.</summary>
    internal Vector3 ShapeCentre { get; set; }

    internal float ShapeVolume { get; set; }

    /// <summary>Bumped on each registration, so stale trigger records are recognised.</summary>
    internal int Generation { get; set; }

    internal int TriggerIndex { get; set; } = -1;

    /// <summary>Scratch stamp of the trigger pass.</summary>
    internal int Mark { get; set; }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            Body?.World.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Offset of the shape in the object's space, before scaling.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            CheckFinite(value, nameof(value));
            if (_center == value)
            {
                return;
            }

            _center = value;
            OnGeometryChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>True while the collider is part of the simulation.</summary>
    public bool IsRegistered => Body != null;

    /// <summary>World-space bounds; empty at the object's position while not registered.</summary>
    public PhysicsBounds Bounds
    {
        get
        {
            if (Shape == null)
            {
                var p = Transform.Position;
                return new PhysicsBounds(p, p);
            }

            var box = Shape.WorldBoundingBox;
            return new PhysicsBounds(box.Min, box.Max);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> colliders inside this trigger at once, while the level
    /// loads, so that as many showing up together in play do not grow its record of them.
    /// </summary>
    public void ReserveOverlaps(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Overlaps.EnsureCapacity(count);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> bodies touching this collider's body at once, while the
    /// level loads, so that a pile forming around it in play does not grow the simulation's records of
    /// its contacts. Kept for the body's lifetime, also when the collider is enabled later.
    /// </summary>
    public void ReserveContacts(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count <= ContactRoom)
        {
            return;
        }

        ContactRoom = count;
        Body?.ReserveContacts(count);
    }

    /// <summary>The room asked for by <see cref="ReserveContacts"/>.</summary>
    internal int ContactRoom { get; private set; }

    /// <summary>Another collider started to touch this trigger, or this collider entered a trigger.</summary>
    public Observable<Collider> OnTriggerEnter => _contacts.TriggerEnter;

    /// <summary>Another collider stopped touching this trigger, or this collider left a trigger.</summary>
    public Observable<Collider> OnTriggerExit => _contacts.TriggerExit;

    /// <summary>This collider first touched a solid collider; carries the contact points.</summary>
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

    /// <summary>False while the collider lacks what its shape is made from (a hull without a mesh).</summary>
    internal virtual bool HasGeometry => true;

    /// <summary>A new core shape for the lossy scale <paramref name="scale"/> (absolute values).</summary>
    internal abstract RigidBodyShape CreateCoreShape(Vector3 scale);

    /// <summary>Resizes <paramref name="shape"/> in place for a new scale; false when a new shape is needed.</summary>
    internal abstract bool TryResizeCoreShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>Centre of the core shape in the object's space for the scale.</summary>
    internal virtual Vector3 GetShapeCentre(Vector3 scale) => _center * scale;

    internal void RaiseTriggerEnter(Collider other) => _contacts.RaiseTriggerEnter(other);

    internal void RaiseTriggerExit(Collider other) => _contacts.RaiseTriggerExit(other);

    internal void RaiseCollisionEnter(in Collision collision) => _contacts.RaiseCollisionEnter(collision);

    protected internal sealed override void OnEnabled() => SceneObject.Runtime.Physics.AddCollider(this);

    protected internal sealed override void OnDisabled() => Body?.World.RemoveCollider(this);

    protected internal sealed override void OnDestroyed() => _contacts.Complete();

    /// <summary>Subclasses call this when their size changes; <paramref name="newShape"/> when resizing cannot do.</summary>
    private protected void OnGeometryChanged(bool newShape = false)
    {
        if (newShape)
        {
            CoreShape = null;
        }

        Body?.World.OnColliderGeometryChanged(this);
    }

    protected static float ScaleDimension(float value) => MathF.Max(value, c_MinimumSize);

    protected static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"Expected finite values, got {value}.", name);
        }
    }
}
