/*
 * Keeps fixed joints welded while their bodies come and go. AddJoint and ReconnectJoint try to
 * connect at once; if a body is missing, _jointsPending is set and CreatePendingJoints tries
 * again. DetachJoints drops the welds of one body but leaves the joints listed, and OnPostStep
 * queues a JointBreak event for each overloaded weld.
 */
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace ChromaRoll.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<FixedJoint> _joints = new();
    private bool _jointsPending;

    internal void AddJoint(FixedJoint joint)
    {
        ThrowIfDisposed();
        if (joint.World != null)
        {
            return;
        }

        if (joint.GetComponent<Rigidbody>() == null)
        {
            throw new InvalidOperationException($"The fixed joint on '{joint.Name}' needs a Rigidbody on the same object.");
        }

        joint.World = this;
        _joints.Add(joint);
        // The |= keeps the mark left by an earlier joint that is still waiting, even when this one
        // connects.
        _jointsPending |= !TryConnect(joint);
    }

    internal void RemoveJoint(FixedJoint joint)
    {
        if (joint.World != this)
        {
            return;
        }

        Disconnect(joint);
        _joints.Remove(joint);
        joint.World = null;
    }

    internal void ReconnectJoint(FixedJoint joint)
    {
        Disconnect(joint);
        _jointsPending |= !TryConnect(joint);
    }

    private void Disconnect(FixedJoint joint)
    {
        // After disposal the weld is only forgotten, without calling into Jitter.
        if (joint.Joint == null || IsDisposed)
        {
            joint.Joint = null;
            return;
        }

        WakeBody(joint.Joint.Body1);
        WakeBody(joint.Joint.Body2);
        joint.Joint.Remove();
        joint.Joint = null;
    }

    /// <summary>Forms the weld once both bodies are in the simulation.</summary>
    private bool TryConnect(FixedJoint joint)
    {
        // True means nothing is left to do, so a broken joint is not retried while IsBroken is
        // set.
        if (joint.Joint != null || joint.IsBroken)
        {
            return true;
        }

        var own = joint.GetComponent<Rigidbody>()?.Body;
        var connected = joint.ConnectedBody;
        var other = connected?.Body;
        // Having no connected body is valid and welds to the world; a connected body without a
        // simulation record means waiting.
        if (own == null || (connected != null && other == null))
        {
            return false;
        }

        var b1 = own.Body;
        var b2 = other?.Body ?? _world.NullBody;
        // The anchor is midway between two bodies: x = 2 and x = 6 give x = 4.
        JVector anchor = other == null ? b1.Position : (b1.Position + b2.Position) * 0.5f;
        joint.Joint = new WeldJoint(_world, b1, b2, anchor);
        joint.Sequence = _creationSequence++;
        return true;
    }

    private void CreatePendingJoints()
    {
        if (!_jointsPending)
        {
            return;
        }

        // Cleared first, so only joints that still fail set it again.
        _jointsPending = false;
        foreach (var joint in _joints)
        {
            _jointsPending |= !TryConnect(joint);
        }
    }

    /// <summary>Jitter removes a body's constraints with it; forget them here first so they can form again later.</summary>
    private void DetachJoints(PhysicsBody body)
    {
        foreach (var joint in _joints)
        {
            if (joint.Joint is { } weld && (weld.Body1 == body.Body || weld.Body2 == body.Body))
            {
                WakeBody(weld.Body1);
                WakeBody(weld.Body2);
                weld.Remove();
                joint.Joint = null;
                _jointsPending = true;
            }
        }
    }

    /// <summary>Jitter's post-step, inside its step: measure each joint and break the overloaded ones.</summary>
    private void OnPostStep(TimeStep step)
    {
        foreach (var joint in _joints)
        {
            if (joint.Joint is not { } weld)
            {
                continue;
            }

            // Impulse over substep time is force: 0.5 at an inverse substep of 200 gives 100,
            // which breaks a joint only if BreakForce is below 100.
            float force = weld.BallSocket.Impulse.Length() * step.InverseSubstepDt;
            joint.CurrentForce = force;
            if (force > joint.BreakForce)
            {
                weld.Remove();
                joint.Joint = null;
                joint.IsBroken = true;
                _events.Add(PhysicsEvent.JointBreak(joint, force));
            }
        }
    }
}
