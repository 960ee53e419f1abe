using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace ChromaRoll.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const int c_RecycleAfterBodies = 2000;
    private bool _jitterWorldUsed;
    private int _bodiesMadeInWorld;
    private int _unsteppedBodies;
    private long _creationSequence;

    /// <summary>
    /// Bodies made in one Jitter world before it is replaced at the next chance; some levels' worth. A
    /// fresh world grows its pools again while the next building breaks (a few hundred bytes a step, measured).
    /// </summary>
    internal int RecycleAfterBodies { get; set; } = c_RecycleAfterBodies;

    /// <summary>
    /// Swaps the Jitter world for a fresh one with the same settings, once no body it has simulated is
    /// left: when the last body leaves, or at the first step of a level built in the frame the last one
    /// was destroyed. Jitter pools the islands a world has ever formed and never shrinks their body sets,
    /// and nothing trims that pool: over a thousand levels of broken buildings it grew by megabytes.
    /// Bodies that have not been simulated yet have no contacts and no island, so they move across
    /// unchanged. Done once the world has made <see cref="RecycleAfterBodies"/> bodies, the pool stays small.
    /// </summary>
    private void RecycleJitterWorld()
    {
        if (!_jitterWorldUsed || _bodiesMadeInWorld < RecycleAfterBodies || _inJitterStep || IsDisposed)
        {
            return;
        }

        _jitterWorldUsed = false;
        var old = _world;
        var fresh = new World
        {
            SolveMode = old.SolveMode,
            SubstepCount = old.SubstepCount,
            SolverIterations = old.SolverIterations,
            Gravity = old.Gravity,
            AllowDeactivation = old.AllowDeactivation,
            CcdIterations = old.CcdIterations,
            CcdRelaxationFactor = old.CcdRelaxationFactor,
            CcdVelocityThreshold = old.CcdVelocityThreshold,
            EnableAuxiliaryContactPoints = old.EnableAuxiliaryContactPoints,
            PersistentContactManifold = old.PersistentContactManifold,
        };

        // The default edge filter stays the fresh world's own; one set from outside comes along.
        if (old.NarrowPhaseFilter is not TriangleEdgeCollisionFilter)
        {
            fresh.NarrowPhaseFilter = old.NarrowPhaseFilter;
        }

        fresh.BroadPhaseFilter = old.BroadPhaseFilter;

        old.PostStep -= OnPostStep;
        fresh.PostStep += OnPostStep;

        // Bodies and welds are made again in the order they were made, as Jitter would have them in a
        // world built from scratch (the body list's order depends on which bodies left before).
        var welded = new List<FixedJoint>();
        foreach (var joint in _joints)
        {
            if (joint.Joint is { } weld)
            {
                weld.Remove();
                joint.Joint = null;
                welded.Add(joint);
            }
        }

        welded.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        var moving = _bodies.ToArray();
        _bodiesMadeInWorld = moving.Length;
        Array.Sort(moving, static (a, b) => a.Sequence.CompareTo(b.Sequence));
        _world = fresh;
        int nextWeld = 0;
        foreach (var body in moving)
        {
            while (nextWeld < welded.Count && welded[nextWeld].Sequence < body.Sequence)
            {
                Reweld(welded[nextWeld++]);
            }

            MoveBody(body, fresh);
        }

        while (nextWeld < welded.Count)
        {
            Reweld(welded[nextWeld++]);
        }

        // The room reserved comes along, made once the bodies are in: their islands get it too.
        if (_reservedPairs > 0 || _reservedBodies > 0)
        {
            JitterCapacity.ReserveWorld(fresh, _reservedBodies, _reservedPairs, c_IslandRoom);
        }

        // Jitter's worker pool is shared by every world; an empty one has no use for it spinning, and the
        // next step that wants it wakes it again.
        if (old.ThreadModel == World.ThreadModelType.Persistent)
        {
            old.ThreadModel = World.ThreadModelType.Regular;
            Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        }

        old.Dispose();
    }

    private void Reweld(FixedJoint joint)
    {
        long sequence = joint.Sequence;
        _jointsPending |= !TryConnect(joint);
        joint.Sequence = sequence;
    }

    /// <summary>Gives a body that has never been simulated the same state on a body of the fresh world.</summary>
    private static void MoveBody(PhysicsBody body, World fresh)
    {
        var from = body.Body;
        var to = fresh.CreateRigidBody();
        var shapes = from.Shapes.ToArray();
        DetachShapes(from);
        foreach (var shape in shapes)
        {
            to.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        to.SetMassInertia(from.InverseInertia, 1f / from.Mass, setAsInverse: true);
        to.Position = from.Position;
        to.Orientation = from.Orientation;
        to.MotionType = from.MotionType;
        to.AllowedMotion = from.AllowedMotion;
        to.AffectedByGravity = from.AffectedByGravity;
        to.Damping = from.Damping;
        to.Friction = from.Friction;
        to.Restitution = from.Restitution;
        to.EnableCcd = from.EnableCcd;
        to.EnableGyroscopicForces = from.EnableGyroscopicForces;
        to.DeactivationTime = from.DeactivationTime;
        to.DeactivationThreshold = from.DeactivationThreshold;
        if (from.MotionType != MotionType.Static)
        {
            to.Velocity = from.Velocity;
            to.AngularVelocity = from.AngularVelocity;
            to.Force = from.Force;
            to.Torque = from.Torque;
        }

        to.SetActivationState(from.IsActive);
        body.Rebind(to);
    }
}
