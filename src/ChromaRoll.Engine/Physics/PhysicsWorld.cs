using System.Numerics;
using ChromaRoll.Engine.Objects;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using R3;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// The runtime's physics simulation on Jitter2 (<see cref="EngineRuntime.Physics"/>). It owns the
/// bodies of every enabled <see cref="Rigidbody"/> and <see cref="Collider"/> and steps once per
/// fixed step, after the fixed hooks, tweens and fixed systems.
/// </summary>
/// <remarks>
/// <para>A step: pick up transforms that code moved (dynamic and static bodies jump, kinematic ones are
/// driven there by velocity), simulate, write the new poses into the transforms, find what entered and
/// left each trigger (an overlap query per trigger, swept along the motion of fast bodies), then raise
/// collision, trigger and joint notifications. Nothing is raised while Jitter is stepping, so handlers
/// may change bodies freely.</para>
/// <para>Rendering: after the frame's fixed steps, the transforms of moving interpolated bodies are set to
/// a pose blended between the last two steps; before the next fixed step they get the physics pose back,
/// so fixed-step code always reads physics poses and frame code reads smooth ones.</para>
/// <para>Triggers never collide: the broad phase drops every pair that involves one, and every pair the
/// layer matrix excludes, each step; contacts a layer, trigger or matrix change forbids are removed at
/// once. The tree keeps Jitter's own pair filter: a layer test there runs some 12,000 times a step for a
/// falling building and cost a millisecond, the broad-phase test runs a few hundred times. The solver
/// runs in Jitter's deterministic mode, and results are reported in a fixed order, so the same inputs
/// give the same outcome.</para>
/// <para>Every few levels, between two of them, the Jitter world is replaced by a fresh one with the same settings, so what Jitter
/// pools does not pile up over a session (see <see cref="RecycleJitterWorld"/>).</para>
/// <para>Main thread only. Per-step paths do not allocate.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly EngineRuntime _runtime;
    private World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<SceneObject, PhysicsBody> _bodyByObject = new();
    private readonly List<Collider> _triggers = new();
    private List<PhysicsBody> _moved = new();
    private List<PhysicsBody> _movedBefore = new();
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly List<PhysicsEvent> _dispatching = new(64);
    private readonly Subject<FixedJoint> _jointBroken = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly PairFilter _pairFilter;
    private int _matrixVersion;
    private int _collectStamp;
    private float _dampingStep;
    private bool _inJitterStep;
    private int _multiThreadedFromBodies = 64;
    private int _multiThreadedFromPairs = 512;
    private int _reservedBodies;
    private int _reservedPairs;

    /// <summary>
    /// Contacts every body has room for from the start: a road segment meets the ball and a tree
    /// piece or two, and a first contact in play would otherwise make the record then.
    /// </summary>
    private const int c_ContactRoom = 4;

    /// <summary>Members each pooled island has room for (see <see cref="Reserve"/>): a few dozen chunks lie in one heap.</summary>
    private const int c_IslandRoom = 32;

    internal PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
        };
        _pairFilter = new PairFilter(this);
        _world.PostStep += OnPostStep;
        _matrixVersion = CollisionMatrix.Version;
        _dampingStep = runtime.Clock.FixedDeltaTime;
    }

    /// <summary>
    /// The Jitter2 world underneath, for measurements and what this layer does not cover. It is replaced
    /// by a fresh one, configured the same, whenever the last body leaves (see <see cref="RecycleJitterWorld"/>):
    /// read it again rather than keep it, and hang nothing on its events.
    /// </summary>
    public World JitterWorld
    {
        get
        {
            ThrowIfDisposed();
            return _world;
        }
    }

    public bool IsDisposed { get; private set; }

    public LayerCollisionMatrix CollisionMatrix { get; } = new();

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            ThrowIfDisposed();
            _world.Gravity = value;
        }
    }

    /// <summary>
    /// Makes room in the simulation, while a level loads, for <paramref name="bodies"/> bodies moving
    /// apart and <paramref name="pairs"/> pairs of bodies touching at once, so that a building breaking
    /// into a pile does not grow the simulation's tables step after step. Kept for the rest of the
    /// session, through the world being replaced; a larger request grows it.
    /// </summary>
    public void Reserve(int bodies, int pairs)
    {
        ThrowIfDisposed();
        ArgumentOutOfRangeException.ThrowIfNegative(bodies);
        ArgumentOutOfRangeException.ThrowIfNegative(pairs);
        if (bodies <= _reservedBodies && pairs <= _reservedPairs)
        {
            return;
        }

        _reservedBodies = Math.Max(_reservedBodies, bodies);
        _reservedPairs = Math.Max(_reservedPairs, pairs);
        JitterCapacity.ReserveWorld(_world, _reservedBodies, _reservedPairs, c_IslandRoom);

        // This layer's own per-step records of the bodies that moved.
        int moving = _bodies.Count + _reservedBodies;
        _moved.EnsureCapacity(moving);
        _movedBefore.EnsureCapacity(moving);
        _activationQueue.EnsureCapacity(_reservedBodies);
        if (_poseReads.Length < moving)
        {
            Array.Resize(ref _poseReads, moving);
        }
    }

    /// <summary>
    /// Substeps per fixed step. One by default: frozen buildings do not settle, debris does not need
    /// the extra stiffness, and in the deterministic mode a second substep doubles the serial solve of a
    /// broken building's pile (measured). Two halve how far a free-standing stack sinks while settling.
    /// </summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set
        {
            ThrowIfDisposed();
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _world.SubstepCount = value;
        }
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set
        {
            ThrowIfDisposed();
            ArgumentOutOfRangeException.ThrowIfLessThan(value.Solver, 1);
            ArgumentOutOfRangeException.ThrowIfNegative(value.Relaxation);
            _world.SolverIterations = value;
        }
    }

    /// <summary>Let Jitter use its worker threads; results are the same either way.</summary>
    public bool MultiThreaded { get; set; } = true;

    /// <summary>
    /// Awake bodies from which a step uses Jitter's worker threads (as it does from
    /// <see cref="MultiThreadedFromPairs"/> tracked pairs). Below both the step runs on this thread
    /// alone: waking the pool for a ball on a track costs more than the whole step.
    /// </summary>
    public int MultiThreadedFromActiveBodies
    {
        get => _multiThreadedFromBodies;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _multiThreadedFromBodies = value;
        }
    }

    /// <summary>
    /// Whether Jitter's workers stay awake (spinning) between multithreaded steps, so they are not cold
    /// when the next one comes (about a hundred microseconds a step on a falling building); they sleep
    /// again once a step runs alone. Off by default: the spinning cores are those a software renderer
    /// draws with, and frames got slower in the window with it on (measured). Headless simulation may turn it on.
    /// </summary>
    public bool KeepWorkersAwake { get; set; }

    /// <summary>Pairs of touching shapes the broad phase tracks from which a step uses Jitter's worker threads.</summary>
    public int MultiThreadedFromPairs
    {
        get => _multiThreadedFromPairs;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _multiThreadedFromPairs = value;
        }
    }

    /// <summary>Bodies at rest fall asleep and cost almost nothing until touched.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set
        {
            ThrowIfDisposed();
            _world.AllowDeactivation = value;
        }
    }

    /// <summary>
    /// At most this many bodies turn from kinematic to dynamic per step (0: no limit). Waking hundreds of
    /// touching bodies at once costs one very long step; the rest wait a step or two, keeping the
    /// velocities and impulses they were given.
    /// </summary>
    public int MaxActivationsPerStep
    {
        get => _maxActivationsPerStep;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxActivationsPerStep = value;
        }
    }

    /// <summary>Bodies waiting for their turn to become dynamic.</summary>
    public int PendingActivationCount => _activationQueue.Count - _activationHead;

    public int BodyCount => _bodies.Count;

    /// <summary>Steps run since the world was created.</summary>
    public long StepCount { get; private set; }

    /// <summary>Any joint broke; raised in the fixed step with the joint's own notification.</summary>
    public Observable<FixedJoint> JointBroken => _jointBroken;

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        foreach (var body in _bodies)
        {
            foreach (var collider in body.Colliders)
            {
                collider.Body = null;
                collider.Shape = null;
                collider.CoreShape = null;
                collider.TriggerIndex = -1;
                collider.Overlaps.Clear();
            }

            if (body.Rigidbody != null)
            {
                body.Rigidbody.Body = null;
            }

            body.IsRemoved = true;
        }

        foreach (var joint in _joints)
        {
            joint.World = null;
            joint.Joint = null;
        }

        _bodies.Clear();
        _bodyByObject.Clear();
        _triggers.Clear();
        _joints.Clear();
        _moved.Clear();
        _movedBefore.Clear();
        _events.Clear();
        _activationQueue.Clear();
        _activationHead = 0;
        _jointBroken.Dispose(true);
        if (_world.ThreadModel == World.ThreadModelType.Persistent)
        {
            // Let the shared workers sleep: no step of this world will come to use them.
            _world.ThreadModel = World.ThreadModelType.Regular;
            Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        }

        _world.Dispose();
    }

    internal void AddCollider(Collider collider)
    {
        ThrowIfDisposed();
        if (collider.Body != null)
        {
            return;
        }

        var body = GetOrCreateBody(collider.SceneObject);
        collider.Body = body;
        collider.Generation++;
        collider.Overlaps.Clear();
        body.Colliders.Add(collider);
        if (collider.IsTrigger)
        {
            body.TriggerCount++;
            AddTrigger(collider);
        }

        RebuildShapes(body);
        body.UpdateCollisionListening();
        body.ReserveContacts(collider.ContactRoom);
    }

    internal void RemoveCollider(Collider collider)
    {
        var body = collider.Body;
        if (body == null || IsDisposed)
        {
            collider.Body = null;
            return;
        }

        body.Colliders.Remove(collider);
        if (collider.IsTrigger)
        {
            body.TriggerCount--;
            RemoveTrigger(collider);
        }

        collider.Body = null;
        collider.Overlaps.Clear();
        if (!ReleaseIfUnused(body))
        {
            RebuildShapes(body);
            body.UpdateCollisionListening();
        }

        collider.Shape = null;
    }

    internal void AddRigidbody(Rigidbody rigidbody)
    {
        ThrowIfDisposed();
        if (rigidbody.Body != null)
        {
            return;
        }

        var body = GetOrCreateBody(rigidbody.SceneObject);
        if (body.Rigidbody != null)
        {
            ReleaseIfUnused(body);
            throw new InvalidOperationException($"'{rigidbody.Name}' already has an enabled Rigidbody.");
        }

        body.Rigidbody = rigidbody;
        body.Interpolate = rigidbody.Interpolate;
        rigidbody.Body = body;
        ApplyMass(body);
        ApplyBodySettings(body);
        ApplyMotionType(body);
        if (!rigidbody.IsKinematic)
        {
            SetVelocity(body, rigidbody.StoredVelocity);
            SetAngularVelocity(body, rigidbody.StoredAngularVelocity);
        }

        body.UpdateCollisionListening();
    }

    internal void RemoveRigidbody(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body == null || IsDisposed)
        {
            rigidbody.Body = null;
            return;
        }

        rigidbody.StoreVelocities(GetVelocity(body), GetAngularVelocity(body));
        CancelActivation(body);
        body.Rigidbody = null;
        body.Interpolate = false;
        rigidbody.Body = null;
        body.HasTargetPosition = false;
        body.HasTargetRotation = false;
        body.DrivenLastStep = false;
        if (!ReleaseIfUnused(body))
        {
            body.Body.MotionType = MotionType.Static;
            body.UpdateCollisionListening();
        }
    }

    internal void OnTriggerFlagChanged(Collider collider)
    {
        var body = collider.Body!;
        if (collider.IsTrigger)
        {
            body.TriggerCount++;
            AddTrigger(collider);
        }
        else
        {
            body.TriggerCount--;
            RemoveTrigger(collider);
        }

        collider.Overlaps.Clear();
        DropDisallowedContacts(body);
        WakeBody(body.Body);
    }

    internal void OnColliderGeometryChanged(Collider collider) => RebuildShapes(collider.Body!);

    private PhysicsBody GetOrCreateBody(SceneObject owner)
    {
        if (_bodyByObject.TryGetValue(owner, out var existing))
        {
            return existing;
        }

        var jitterBody = _world.CreateRigidBody();
        jitterBody.MotionType = MotionType.Static;
        var body = new PhysicsBody(this, owner, jitterBody)
        {
            Layer = CheckedLayer(owner),
            Index = _bodies.Count,
            CreatedAtStep = StepCount,
            Sequence = _creationSequence++,
        };
        _unsteppedBodies++;
        _bodiesMadeInWorld++;
        _bodies.Add(body);
        _bodyByObject.Add(owner, body);
        var t = owner.Transform;
        jitterBody.Position = t.Position;
        jitterBody.Orientation = t.Rotation;
        body.TransformVersion = t.Version;
        body.StartPosition = body.EndPosition = jitterBody.Position;
        body.StartOrientation = body.EndOrientation = jitterBody.Orientation;
        body.ReserveContacts(c_ContactRoom);
        return body;
    }

    private bool ReleaseIfUnused(PhysicsBody body)
    {
        if (body.Colliders.Count > 0 || body.Rigidbody != null)
        {
            return false;
        }

        DetachJoints(body);
        CancelActivation(body);
        foreach (var arbiter in body.Body.Contacts)
        {
            WakeBody(arbiter.Body1);
            WakeBody(arbiter.Body2);
        }

        body.IsRemoved = true;
        DetachShapes(body.Body);
        _world.Remove(body.Body);
        body.Body.Tag = null;
        int last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[body.Index] = moved;
        moved.Index = body.Index;
        _bodies.RemoveAt(last);
        body.Index = -1;
        _bodyByObject.Remove(body.Owner);
        if (body.CreatedAtStep == StepCount)
        {
            _unsteppedBodies--;
        }

        if (_bodies.Count == 0)
        {
            RecycleJitterWorld();
        }

        return true;
    }

    private void AddTrigger(Collider collider)
    {
        // Room for a few overlaps now, while loading, not when something first enters in play.
        collider.Overlaps.EnsureCapacity(4);
        collider.TriggerIndex = _triggers.Count;
        _triggers.Add(collider);
        UpdatePairFilter();
    }

    /// <summary>Without triggers or excluded layers every pair collides; then Jitter runs without a filter.</summary>
    private void UpdatePairFilter()
    {
        var wanted = _triggers.Count > 0 || CollisionMatrix.HasExclusions ? _pairFilter : null;
        if (!ReferenceEquals(_world.BroadPhaseFilter, wanted))
        {
            _world.BroadPhaseFilter = wanted;
        }
    }

    private void RemoveTrigger(Collider collider)
    {
        int index = collider.TriggerIndex;
        if (index < 0)
        {
            return;
        }

        int last = _triggers.Count - 1;
        var moved = _triggers[last];
        _triggers[index] = moved;
        moved.TriggerIndex = index;
        _triggers.RemoveAt(last);
        collider.TriggerIndex = -1;
        UpdatePairFilter();
    }

    /// <summary>Sizes every collider's shape for the object's scale and hangs them on the body, centred on their centre of mass.</summary>
    private void RebuildShapes(PhysicsBody body)
    {
        var lossy = body.Transform.LossyScale;
        var scale = new Vector3(MathF.Abs(lossy.X), MathF.Abs(lossy.Y), MathF.Abs(lossy.Z));
        body.ShapeScale = scale;

        float totalVolume = 0f;
        var weighted = Vector3.Zero;
        foreach (var collider in body.Colliders)
        {
            if (!collider.HasGeometry)
            {
                collider.Shape = null;
                continue;
            }

            if (collider.CoreShape == null || (!collider.TryResizeCoreShape(collider.CoreShape, scale) && collider.CoreScale != scale))
            {
                collider.CoreShape = collider.CreateCoreShape(scale);
            }

            collider.CoreScale = scale;

            collider.ShapeCentre = collider.GetShapeCentre(scale);
            collider.CoreShape.CalculateMassInertia(out _, out _, out float volume);
            collider.ShapeVolume = volume;
            totalVolume += volume;
            weighted += collider.ShapeCentre * volume;
        }

        var centre = totalVolume > 0f ? weighted / totalVolume : Vector3.Zero;
        bool structural = false;
        foreach (var collider in body.Colliders)
        {
            if (collider.CoreShape == null || !collider.HasGeometry)
            {
                continue;
            }

            var offset = collider.ShapeCentre - centre;
            RigidBodyShape desired;
            if (offset.LengthSquared() < 1e-12f)
            {
                desired = collider.CoreShape;
            }
            else if (collider.Shape is TransformedShape wrapper && ReferenceEquals(wrapper.OriginalShape, collider.CoreShape) && (Vector3)wrapper.Translation == offset)
            {
                desired = wrapper;
            }
            else
            {
                desired = new TransformedShape(collider.CoreShape, offset);
            }

            if (!ReferenceEquals(collider.Shape, desired))
            {
                structural = true;
            }

            collider.Shape = desired;
        }

        var jitterBody = body.Body;
        var attached = jitterBody.Shapes;
        int expected = 0;
        foreach (var collider in body.Colliders)
        {
            if (collider.Shape != null)
            {
                if (expected >= attached.Count || !ReferenceEquals(attached[expected], collider.Shape))
                {
                    structural = true;
                }

                expected++;
            }
        }

        structural |= expected != attached.Count;
        if (structural)
        {
            DetachShapes(jitterBody);
            foreach (var collider in body.Colliders)
            {
                if (collider.Shape != null)
                {
                    jitterBody.AddShape(collider.Shape, MassInertiaUpdateMode.Preserve);
                }
            }
        }
        else
        {
            foreach (var shape in attached)
            {
                _world.DynamicTree.Update(shape);
            }
        }

        if (body.CentreOffset != centre)
        {
            body.CentreOffset = centre;
            var t = body.Transform;
            var q = jitterBody.Orientation;
            jitterBody.Position = body.ObjectPositionToPhysics(t.Position, q);
            body.StartPosition = body.EndPosition = jitterBody.Position;
        }

        ApplyMass(body);
    }

    /// <summary>Removes the body's contacts that the matrix or a trigger now forbids; the broad phase alone would let them linger.</summary>
    private void DropDisallowedContacts(PhysicsBody body)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Body.Contacts)
        {
            _arbiterScratch.Add(arbiter);
        }

        foreach (var arbiter in _arbiterScratch)
        {
            if (BodyFilterData.BodyOf(arbiter.Body1) is not { } a || BodyFilterData.BodyOf(arbiter.Body2) is not { } b)
            {
                continue;
            }

            var key = arbiter.Handle.Data.Key;
            var ca = a.ColliderOf(key.Key1) ?? a.ColliderOf(key.Key2);
            var cb = b.ColliderOf(key.Key2) ?? b.ColliderOf(key.Key1);
            bool allowed = CollisionMatrix.Allows(a.Layer, b.Layer) && ca is not { IsTrigger: true } && cb is not { IsTrigger: true };
            if (!allowed)
            {
                WakeBody(arbiter.Body1);
                WakeBody(arbiter.Body2);
                _world.Remove(arbiter);
            }
        }

        _arbiterScratch.Clear();
    }

    /// <summary>
    /// Takes every shape off the body, last first, so colliders can hang theirs on a body again. One at a
    /// time: Jitter's ClearShapes allocates a couple of hundred bytes a call, and each collectable picked up
    /// or piece put away calls this (measured).
    /// </summary>
    private static void DetachShapes(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
        }
    }

    private static void WakeBody(RigidBody body)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }
    }

    private int CheckedLayer(SceneObject owner)
    {
        int layer = owner.Layer;
        if ((uint)layer < LayerNames.c_LayerCount)
        {
            return layer;
        }

        _runtime.Log.LogError($"[Physics]: '{owner.Name}' is on layer {layer}, outside 0 to 31; it collides as layer 0.", owner);
        return 0;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(IsDisposed, this);

    /// <summary>Drops trigger pairs and pairs the layer matrix excludes, every step. May run on worker threads: reads only.</summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public PairFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb ||
                BodyFilterData.Of(sa) is not { } ba || BodyFilterData.Of(sb) is not { } bb)
            {
                return true;
            }

            return !ba.IsTriggerShape(sa) && !bb.IsTriggerShape(sb) && _owner.CollisionMatrix.Allows(ba.Layer, bb.Layer);
        }
    }
}
