using ChromaRoll.Engine.Objects;
using Jitter2.Dynamics.Constraints;
using R3;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// Welds its object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when
/// that is null) where they are when the joint forms. A joint pulled harder than
/// <see cref="BreakForce"/> breaks for good, after the physics step that overloaded it, and says so
/// through <see cref="OnJointBreak"/> in the same fixed step. A joint between two bodies that are both
/// kinematic or static holds nothing and cannot break.
/// </summary>
public sealed class FixedJoint : Behaviour
{
    private Rigidbody? _connectedBody;
    private float _breakForce = float.PositiveInfinity;
    private Subject<float>? _broken;

    internal PhysicsWorld? World { get; set; }

    internal WeldJoint? Joint { get; set; }

    /// <summary>When the weld was made, in the order the world makes its bodies and welds.</summary>
    internal long Sequence { get; set; }

    /// <summary>The other body; null welds to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value))
            {
                return;
            }

            if (value != null && value.SceneObject == SceneObject)
            {
                throw new ArgumentException("A joint cannot connect a body to itself.", nameof(value));
            }

            _connectedBody = value;
            World?.ReconnectJoint(this);
        }
    }

    /// <summary>Force in newtons that breaks the joint; infinite by default.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set
        {
            if (!(value >= 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The break force must be zero or more (or infinite).");
            }

            _breakForce = value;
        }
    }

    /// <summary>The force the joint carried in the last step, in newtons.</summary>
    public float CurrentForce { get; internal set; }

    public bool IsBroken { get; internal set; }

    /// <summary>True while the weld holds in the simulation.</summary>
    public bool IsConnected => Joint != null;

    /// <summary>The joint broke; carries the force that broke it.</summary>
    public Observable<float> OnJointBreak => _broken ??= new Subject<float>();

    internal void RaiseBreak(float force) => _broken?.OnNext(force);

    protected internal override void OnEnabled() => SceneObject.Runtime.Physics.AddJoint(this);

    protected internal override void OnDisabled() => World?.RemoveJoint(this);

    protected internal override void OnDestroyed() => _broken?.Dispose(true);
}
