/*
 * Advances the physics world by one fixed step and carries poses, forces and notifications between
 * game objects and Jitter bodies. Step first applies what changed since the last step (collision
 * matrix, damping, queued activations, joints, moved transforms, move targets), then lets Jitter
 * simulate, then copies poses back, updates triggers and raises the gathered events. The runtime
 * calls RestorePhysicsPoses before a frame's first fixed step and Interpolate after its last one,
 * so transforms show blended poses only between steps. A transform's version, stored after each
 * write made here, tells a move by other code from one made by physics. Velocities and impulses
 * given to a body that waits to turn dynamic are kept on it until its activation.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using ChromaRoll.Engine.Diagnostics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChromaRoll.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Kinematic bodies waiting to turn dynamic, oldest first. Entries before _activationHead are
    /// already used up; the list is cleared once the head reaches its end, so taking one never
    /// shifts the rest.
    /// </summary>
    private readonly List<PhysicsBody> _activationQueue = new();
    private int _activationHead;
    /// <summary>
    /// Set back to zero after the Jitter step, so activations requested between two steps and those
    /// taken from the queue at the start of the next share one budget.
    /// </summary>
    private int _activationsThisStep;
    /// <summary>
    /// Zero means no limit: nothing is queued then, and a queue left over is emptied in one go.
    /// </summary>
    private int _maxActivationsPerStep = 64;
    /// <summary>
    /// Scratch space for CollectPoses, kept between steps and only ever grown, so a steady scene
    /// allocates nothing here.
    /// </summary>
    private PoseRead[] _poseReads = new PoseRead[64];

    /// <summary>
    /// Runs one physics step of <paramref name="dt"/> seconds and raises its notifications. The runtime
    /// calls it in every fixed step; call it yourself only for a world you drive by hand.
    /// </summary>
    public void Step(float dt)
    {
        ThrowIfDisposed();
        if (_inJitterStep)
        {
            throw new InvalidOperationException("The physics world is already stepping.");
        }

        // Written as a negated comparison because NaN fails every comparison: dt <= 0 would let it
        // through, while !(dt > 0) catches it.
        if (!(dt > 0) || !float.IsFinite(dt))
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "The step must be positive and finite.");
        }

        // Contacts that already exist were let in under the old matrix, so a new version needs
        // both a new filter and a pass over the bodies to drop pairs no longer allowed.
        if (_matrixVersion != CollisionMatrix.Version)
        {
            _matrixVersion = CollisionMatrix.Version;
            UpdatePairFilter();
            foreach (var body in _bodies)
            {
                DropDisallowedContacts(body);
            }
        }

        // Jitter takes damping as a factor per step, worked out from the step length, so a
        // different dt makes every stored factor wrong. With a constant step this loop runs once.
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            foreach (var body in _bodies)
            {
                ApplyBodySettings(body);
            }
        }

        // The counts match when no body here has been simulated yet, which includes an empty
        // world. This comes before the queue and the joints because recycling gives each
        // PhysicsBody a new Jitter body and can leave welds pending for CreatePendingJoints.
        if (_jitterWorldUsed && _unsteppedBodies == _bodies.Count)
        {
            RecycleJitterWorld();
        }

        var profile = _runtime.Profile;
        // Activations go before PrepareBodies, so a body that has just turned dynamic is no longer
        // handled as one that waits.
        ProcessActivationQueue();
        CreatePendingJoints();
        PrepareBodies(dt);
        profile.Mark(ProfilePhase.PhysicsPrepare);

        bool multiThreaded = UseWorkers();
        _inJitterStep = true;
        // The flag is cleared even when Jitter throws; otherwise each later call would be refused
        // as a nested step.
        try
        {
            _world.Step(dt, multiThreaded);
        }
        finally
        {
            _inJitterStep = false;
        }

        profile.Mark(ProfilePhase.PhysicsJitter);

        // Collisions come first, in the order Jitter met them; give them a fixed order. Joint breaks follow.
        int collisions = 0;
        // Counts the run of collisions at the front of the list, so that the sort below leaves the
        // events behind it in place.
        while (collisions < _events.Count && _events[collisions].Kind == PhysicsEventKind.CollisionEnter)
        {
            collisions++;
        }

        CollectionsMarshal.AsSpan(_events)[..collisions].Sort(s_collisionOrder);
        StepCount++;
        // From here on the world has simulated bodies, and with them formed contacts and islands,
        // which is what makes it a candidate for recycling.
        _jitterWorldUsed |= _bodies.Count > 0;
        _unsteppedBodies = 0;
        _activationsThisStep = 0;
        CollectPoses();
        profile.Mark(ProfilePhase.PhysicsPoses);
        if (_triggers.Count > 0)
        {
            UpdateTriggers();
        }

        profile.Mark(ProfilePhase.PhysicsTriggers);
        // Handlers run last, when transforms and triggers are up to date and Jitter is no longer
        // stepping.
        Dispatch();
        profile.Mark(ProfilePhase.PhysicsEvents);
    }

    /// <summary>Whether this step is worth the worker pool; keeps the workers awake while it is.</summary>
    private bool UseWorkers()
    {
        // Either many awake bodies or many broad-phase pairs are enough. Both counts are read
        // after PrepareBodies, so bodies it woke are included.
        bool wanted = MultiThreaded &&
            (_world.RigidBodies.ActiveCount >= _multiThreadedFromBodies || _world.DynamicTree.HashSetInfo.Count >= _multiThreadedFromPairs);
        var model = wanted && KeepWorkersAwake ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
        // Acts only when the model changes, so the shared pool is not paused again in every small
        // step. Leaving the persistent model needs the explicit pause, or its workers would go on
        // spinning.
        if (_world.ThreadModel != model)
        {
            _world.ThreadModel = model;
            if (model == World.ThreadModelType.Regular)
            {
                Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
            }
        }

        return wanted;
    }

    /// <summary>Puts the physics pose back into transforms that show an interpolated one; before the frame's first fixed step.</summary>
    internal void RestorePhysicsPoses()
    {
        ThrowIfDisposed();
        foreach (var body in _moved)
        {
            if (!body.Interpolated || body.IsRemoved)
            {
                continue;
            }

            body.Interpolated = false;
            // A different version means other code moved the transform while it showed a blend.
            // That pose is kept, and PickUpTransform takes it over in the next step.
            if (body.Transform.Version == body.TransformVersion)
            {
                WriteTransform(body, body.EndPosition, body.EndOrientation);
            }
        }
    }

    /// <summary>
    /// Shows every body that moved in the last step at the pose <paramref name="alpha"/> of the way from
    /// its previous to its current one; after the frame's fixed steps.
    /// </summary>
    internal void Interpolate(float alpha)
    {
        ThrowIfDisposed();
        alpha = Math.Clamp(alpha, 0f, 1f);
        foreach (var body in _moved)
        {
            // Writing over a transform that other code has moved since the last write would lose
            // that move, so such a body is left alone until the next step picks it up.
            if (!body.Interpolate || body.IsRemoved || body.Transform.Version != body.TransformVersion)
            {
                continue;
            }

            if (alpha == 0f)
            {
                // Frames in step with the fixed steps show the last pose but one exactly; no blend to compute.
                WriteTransform(body, body.StartPosition, body.StartOrientation);
            }
            else
            {
                // Shown poses lie between the last two steps and so trail the simulation by up to
                // one step: from x = 1.0 to x = 1.2, an alpha of 0.25 shows 1.05.
                var position = Vector3.Lerp(body.StartPosition, body.EndPosition, alpha);
                var rotation = Quaternion.Slerp(body.StartOrientation, body.EndOrientation, alpha);
                WriteTransform(body, position, rotation);
            }

            body.Interpolated = true;
        }
    }

    /// <summary>
    /// Reads the simulated pose, not the transform, which may be showing a blend. The orientation
    /// is needed because the offset between the object's origin and Jitter's position turns with
    /// the body.
    /// </summary>
    internal Vector3 GetPosition(PhysicsBody body)
    {
        var jb = body.Body;
        return body.PhysicsPositionToObject(jb.Position, jb.Orientation);
    }

    internal Quaternion GetRotation(PhysicsBody body) => body.Body.Orientation;

    /// <summary>
    /// While a body waits for activation, Jitter still holds it as kinematic, so the velocity it
    /// was given is answered from the pending value. Impulses kept for later are not included.
    /// </summary>
    internal Vector3 GetVelocity(PhysicsBody body) =>
        body.PendingActivation ? body.PendingVelocity ?? Vector3.Zero : body.Body.Velocity;

    internal Vector3 GetAngularVelocity(PhysicsBody body) =>
        body.PendingActivation ? body.PendingAngularVelocityChange : body.Body.AngularVelocity;

    internal void SetVelocity(PhysicsBody body, Vector3 velocity)
    {
        if (body.IsStatic)
        {
            return;
        }

        if (body.PendingActivation)
        {
            body.PendingVelocity = velocity;
            // Setting a velocity replaces the effect of earlier pushes, as it would on a dynamic
            // body; pushes that follow add to it again.
            body.PendingImpulse = Vector3.Zero;
            return;
        }

        body.Body.Velocity = velocity;
    }

    /// <summary>
    /// Follows the same path as SetVelocity: static bodies ignore it, waiting bodies keep the value
    /// for Activate, and others get it at once.
    /// </summary>
    internal void SetAngularVelocity(PhysicsBody body, Vector3 angularVelocity)
    {
        if (body.IsStatic)
        {
            return;
        }

        if (body.PendingActivation)
        {
            body.PendingAngularVelocityChange = angularVelocity;
            return;
        }

        body.Body.AngularVelocity = angularVelocity;
    }

    /// <summary>Moves the body at once, without sweeping or pushing; cancels move targets.</summary>
    internal void Teleport(PhysicsBody body, Vector3? position, Quaternion? rotation)
    {
        ThrowIfDisposed();
        var jb = body.Body;
        var q = rotation ?? (Quaternion)jb.Orientation;
        // The current position must be read before the new orientation is written, because
        // GetPosition converts with the orientation the body has at that moment.
        var p = position ?? GetPosition(body);
        jb.Orientation = q;
        jb.Position = body.ObjectPositionToPhysics(p, q);
        body.HasTargetPosition = false;
        body.HasTargetRotation = false;
        // Start and end are made equal, so Interpolate has no stretch to sweep the body across
        // after the jump.
        body.StartPosition = body.EndPosition = jb.Position;
        body.StartOrientation = body.EndOrientation = jb.Orientation;
        body.Interpolated = false;
        WriteTransform(body, body.EndPosition, body.EndOrientation);
    }

    /// <summary>
    /// Only notes the target; PrepareBodies uses it up in the next step. A part passed as null
    /// leaves an earlier target for that part standing, so position and rotation may be set in
    /// separate calls.
    /// </summary>
    internal void SetMoveTarget(PhysicsBody body, Vector3? position, Quaternion? rotation)
    {
        ThrowIfDisposed();
        if (position is { } p)
        {
            body.HasTargetPosition = true;
            body.TargetPosition = p;
        }

        if (rotation is { } q)
        {
            body.HasTargetRotation = true;
            body.TargetRotation = q;
        }
    }

    internal void WakeUp(PhysicsBody body)
    {
        ThrowIfDisposed();
        if (!body.IsStatic)
        {
            body.Body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Turns each mode into one impulse that acts at once. With a fixed step of 0.02 and a mass of
    /// 4, a Force of 100 becomes an impulse of 2 and changes the speed by 0.5; an Acceleration of
    /// 10 becomes 0.8 and changes it by 0.2, whatever the mass. Bodies without a Rigidbody and
    /// kinematic ones ignore it.
    /// </summary>
    internal void AddForce(PhysicsBody body, Vector3 force, Vector3? position, ForceMode mode)
    {
        ThrowIfDisposed();
        var rigidbody = body.Rigidbody;
        if (rigidbody == null || rigidbody.IsKinematic)
        {
            return;
        }

        // Taken from the runtime's clock, not from the dt last passed to Step, so a world driven
        // by hand with another step length still scales by the clock's.
        float dt = _runtime.Clock.FixedDeltaTime;
        var impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * (dt * rigidbody.Mass),
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * rigidbody.Mass,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode."),
        };

        if (body.PendingActivation)
        {
            // Waiting to turn dynamic: keep the push for then; an off-centre push loses its spin.
            body.PendingImpulse += impulse;
            return;
        }

        if (position is { } point)
        {
            body.Body.ApplyImpulse(impulse, point, true);
        }
        else
        {
            body.Body.ApplyImpulse(impulse, true);
        }
    }

    /// <summary>
    /// Pushes a body away from a centre, fading linearly with distance: force 100 and radius 8 give
    /// 75 at distance 2 and nothing from 8 on. The push goes through the body's centre, so it adds
    /// no spin.
    /// </summary>
    internal void AddExplosionForce(PhysicsBody body, float force, Vector3 centre, float radius, float upwardsModifier, ForceMode mode)
    {
        ThrowIfDisposed();
        if (body.Rigidbody is not { IsKinematic: false } || radius <= 0f)
        {
            return;
        }

        float distance = DistanceToBody(body, centre);
        if (distance >= radius)
        {
            return;
        }

        Vector3 bodyCentre = body.Body.Position;
        // Lowering the origin tilts the push upwards. It changes only the direction; the strength
        // still comes from the distance to the real centre.
        var origin = centre - (Vector3.UnitY * upwardsModifier);
        var direction = bodyCentre - origin;
        // A body sitting right on the origin has no direction to normalize, so it goes straight up
        // instead of getting NaN.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        float magnitude = force * (1f - (distance / radius));
        AddForce(body, direction * magnitude, null, mode);
    }

    internal void OnMotionTypeChanged(PhysicsBody body)
    {
        ThrowIfDisposed();
        ApplyMotionType(body);
        ApplyBodySettings(body);
    }

    /// <summary>Puts the Rigidbody's switches on the Jitter body, touching only what changed so resting bodies stay asleep.</summary>
    internal void ApplyBodySettings(PhysicsBody body)
    {
        ThrowIfDisposed();
        var rigidbody = body.Rigidbody;
        if (rigidbody == null)
        {
            return;
        }

        var jb = body.Body;
        if (jb.AffectedByGravity != rigidbody.UseGravity)
        {
            jb.AffectedByGravity = rigidbody.UseGravity;
        }

        // Rigidbody lists the frozen axes and Jitter the free ones, so the bits are inverted
        // within FreezeAll: no constraints leave every axis free, FreezeAll leaves none. The cast
        // relies on both enums using the same bit for the same axis.
        var allowed = (MotionAxes)((int)RigidbodyConstraints.FreezeAll & ~(int)rigidbody.Constraints);
        if (jb.AllowedMotion != allowed)
        {
            jb.AllowedMotion = allowed;
        }

        var damping = (DampingFactor(rigidbody.LinearDamping, _dampingStep), DampingFactor(rigidbody.AngularDamping, _dampingStep));
        if (jb.Damping != damping)
        {
            jb.Damping = damping;
        }

        if (jb.Friction != rigidbody.Friction)
        {
            jb.Friction = rigidbody.Friction;
        }

        if (jb.Restitution != rigidbody.Restitution)
        {
            jb.Restitution = rigidbody.Restitution;
        }

        if (jb.EnableCcd != rigidbody.ContinuousCollision)
        {
            jb.EnableCcd = rigidbody.ContinuousCollision;
        }
    }

    internal void ApplyMass(PhysicsBody body)
    {
        ThrowIfDisposed();
        if (body.Rigidbody is { } rigidbody)
        {
            body.Body.SetMassInertia(rigidbody.Mass);
        }
    }

    /// <summary>
    /// Share of the speed lost in one step; what remains is 1 / (1 + perSecond * dt). A damping of
    /// 5 at a step of 0.02 gives 1 - 1 / 1.1, about 0.091. The result stays below 1 however strong
    /// the damping, so it cannot turn a velocity round.
    /// </summary>
    private static float DampingFactor(float perSecond, float dt) => perSecond <= 0f ? 0f : 1f - (1f / (1f + (perSecond * dt)));

    /// <summary>
    /// Brings the Jitter body's motion type in line with its Rigidbody: none means static,
    /// otherwise kinematic or dynamic. Turning static or kinematic happens at once and withdraws a
    /// waiting activation; only the change from kinematic to dynamic can be put off.
    /// </summary>
    private void ApplyMotionType(PhysicsBody body)
    {
        var rigidbody = body.Rigidbody;
        var jb = body.Body;
        if (rigidbody == null)
        {
            CancelActivation(body);
            if (jb.MotionType != MotionType.Static)
            {
                jb.MotionType = MotionType.Static;
            }

            return;
        }

        if (rigidbody.IsKinematic)
        {
            CancelActivation(body);
            if (jb.MotionType != MotionType.Kinematic)
            {
                // A body made kinematic stops where it is.
                jb.MotionType = MotionType.Kinematic;
                jb.Velocity = Vector3.Zero;
                jb.AngularVelocity = Vector3.Zero;
            }

            return;
        }

        if (jb.MotionType == MotionType.Dynamic || body.PendingActivation)
        {
            return;
        }

        bool fromKinematic = jb.MotionType == MotionType.Kinematic;
        // A body also queues when others already wait, even with budget left, so that none
        // overtakes them. Static bodies turning dynamic skip the queue and are not counted.
        if (fromKinematic && _maxActivationsPerStep > 0 && (PendingActivationCount > 0 || _activationsThisStep >= _maxActivationsPerStep))
        {
            // Pending values are reset here because CancelActivation leaves old ones behind, and
            // those must not reach a later activation.
            body.PendingActivation = true;
            body.PendingImpulse = Vector3.Zero;
            body.PendingAngularVelocityChange = Vector3.Zero;
            body.PendingVelocity = null;
            _activationQueue.Add(body);
            return;
        }

        Activate(body, fromKinematic);
    }

    /// <summary>
    /// Turns the body dynamic now, either straight from ApplyMotionType or from the queue, and then
    /// plays back what was asked of it while it waited.
    /// </summary>
    private void Activate(PhysicsBody body, bool counted)
    {
        var jb = body.Body;
        jb.MotionType = MotionType.Dynamic;
        body.DrivenLastStep = false;
        if (counted)
        {
            _activationsThisStep++;
        }

        if (body.PendingActivation)
        {
            body.PendingActivation = false;
            ApplyBodySettings(body);
            // Null means no velocity was set, which differs from one set to zero. The velocity
            // goes in before the impulse, since writing it afterwards would wipe out the push.
            if (body.PendingVelocity is { } velocity)
            {
                jb.Velocity = velocity;
            }

            if (body.PendingAngularVelocityChange != Vector3.Zero)
            {
                jb.AngularVelocity = body.PendingAngularVelocityChange;
            }

            if (body.PendingImpulse != Vector3.Zero)
            {
                jb.ApplyImpulse(body.PendingImpulse, true);
            }

            body.PendingVelocity = null;
            body.PendingImpulse = Vector3.Zero;
            body.PendingAngularVelocityChange = Vector3.Zero;
        }
    }

    private void CancelActivation(PhysicsBody body)
    {
        if (!body.PendingActivation)
        {
            return;
        }

        body.PendingActivation = false;
        // The search starts at the head, so a removal never shifts the used-up entries and the
        // head stays right. Without the removal, a body queued again would have two entries and
        // would be served at its older place.
        int index = _activationQueue.IndexOf(body, _activationHead);
        if (index >= 0)
        {
            _activationQueue.RemoveAt(index);
        }
    }

    /// <summary>
    /// Activates waiting bodies in order until the budget is spent. With 150 waiting, a limit of 64
    /// and no other activations, three steps take 64, 64 and 22. Entries that no longer apply are
    /// dropped without using budget.
    /// </summary>
    private void ProcessActivationQueue()
    {
        while (_activationHead < _activationQueue.Count && (_maxActivationsPerStep == 0 || _activationsThisStep < _maxActivationsPerStep))
        {
            var body = _activationQueue[_activationHead++];
            if (!body.IsRemoved && body.PendingActivation && body.IsDynamic)
            {
                Activate(body, counted: true);
            }
        }

        if (_activationHead >= _activationQueue.Count)
        {
            _activationQueue.Clear();
            _activationHead = 0;
        }
    }

    /// <summary>Before the Jitter step: layer changes, moved transforms, kinematic drives.</summary>
    private void PrepareBodies(float dt)
    {
        float inverseDt = 1f / dt;
        var bodies = _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var jb = body.Body;
            if (body.Owner.Layer != body.Layer)
            {
                // New layer, new partners: drop the contacts it may no longer have and wake it to meet the rest.
                body.Layer = CheckedLayer(body.Owner);
                DropDisallowedContacts(body);
                WakeBody(jb);
            }

            var transform = body.Transform;
            // Must come before the target check below: for a free kinematic body PickUpTransform
            // only sets a target, which is then driven in this same step.
            if (transform.Version != body.TransformVersion)
            {
                PickUpTransform(body);
            }

            var rigidbody = body.Rigidbody;
            if (rigidbody != null && (body.HasTargetPosition || body.HasTargetRotation))
            {
                if (rigidbody.IsKinematic && !body.PendingActivation && rigidbody.Constraints == RigidbodyConstraints.None)
                {
                    DriveTowardsTarget(body, inverseDt);
                }
                else
                {
                    // Dynamic, waiting and constrained bodies cannot be driven by velocity to a
                    // target, so they jump there.
                    Teleport(body, body.HasTargetPosition ? body.TargetPosition : null, body.HasTargetRotation ? body.TargetRotation : null);
                }
            }
            else if (body.DrivenLastStep)
            {
                // A kinematic body keeps its velocity until told otherwise, so without a new
                // target it must be stopped or it would glide on past the last one.
                body.DrivenLastStep = false;
                if (rigidbody is { IsKinematic: true })
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                }
            }

        }
    }

    /// <summary>Code moved the transform: rescale shapes, then jump the body there or, for a free kinematic body, aim it there.</summary>
    private void PickUpTransform(PhysicsBody body)
    {
        var transform = body.Transform;
        var lossy = transform.LossyScale;
        // Mirroring flips the sign of a scale but not the size of a shape, so going from 2 to -2
        // rebuilds nothing.
        var scale = new Vector3(MathF.Abs(lossy.X), MathF.Abs(lossy.Y), MathF.Abs(lossy.Z));
        if (scale != body.ShapeScale)
        {
            RebuildShapes(body);
        }

        var position = transform.Position;
        var rotation = transform.Rotation;
        body.TransformVersion = transform.Version;
        var jb = body.Body;
        var rigidbody = body.Rigidbody;
        if (rigidbody is { IsKinematic: true } && !body.PendingActivation && rigidbody.Constraints == RigidbodyConstraints.None)
        {
            // An explicit move target from this step wins over the transform.
            if (!body.HasTargetPosition)
            {
                body.HasTargetPosition = true;
                body.TargetPosition = position;
            }

            if (!body.HasTargetRotation)
            {
                body.HasTargetRotation = true;
                body.TargetRotation = rotation;
            }

            return;
        }

        var physicsPosition = body.ObjectPositionToPhysics(position, rotation);
        // The version also changes when only the scale did; comparing first avoids moving a body
        // that is already in place.
        if (physicsPosition != jb.Position)
        {
            jb.Position = physicsPosition;
        }

        if ((Quaternion)jb.Orientation != rotation)
        {
            jb.Orientation = rotation;
        }

        body.Interpolated = false;
        body.StartPosition = body.EndPosition = jb.Position;
        body.StartOrientation = body.EndOrientation = jb.Orientation;
    }

    /// <summary>
    /// Sets the velocities that bring a kinematic body to its target in exactly one step, so Jitter
    /// sees it move and can push what it meets. A part without a target gets zero velocity. The
    /// targets are used up here.
    /// </summary>
    private static void DriveTowardsTarget(PhysicsBody body, float inverseDt)
    {
        var jb = body.Body;
        Quaternion current = jb.Orientation;
        var targetRotation = body.HasTargetRotation ? body.TargetRotation : current;
        if (body.HasTargetRotation)
        {
            var delta = Quaternion.Normalize(targetRotation * Quaternion.Inverse(current));
            // A quaternion and its negative are the same rotation; a positive W picks the shorter
            // way round, 90 degrees instead of 270.
            if (delta.W < 0)
            {
                delta = Quaternion.Negate(delta);
            }

            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            float sinHalf = axis.Length();
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            // Dividing by sinHalf makes the axis unit length, hence the guard for almost no turn.
            // A quarter turn has sinHalf and W of about 0.707, an angle of 1.571, and at a step of
            // 0.02 a spin of about 78.5 radians a second.
            jb.AngularVelocity = sinHalf > 1e-9f ? axis * (angle / sinHalf * inverseDt) : Vector3.Zero;
        }
        else
        {
            jb.AngularVelocity = JVector.Zero;
        }

        if (body.HasTargetPosition)
        {
            // Converted with the target rotation, because that is the orientation the body has on
            // arrival. A gap of 0.1 at a step of 0.02 gives a speed of 5.
            Vector3 target = body.ObjectPositionToPhysics(body.TargetPosition, targetRotation);
            Vector3 position = jb.Position;
            jb.Velocity = (target - position) * inverseDt;
        }
        else
        {
            jb.Velocity = JVector.Zero;
        }

        body.HasTargetPosition = false;
        body.HasTargetRotation = false;
        body.DrivenLastStep = true;
    }

    /// <summary>
    /// After the Jitter step: end poses into transforms, and the list of bodies that moved. Only bodies
    /// Jitter kept awake, and those that moved the step before, can have moved; sleeping ones cost nothing.
    /// </summary>
    /// <remarks>
    /// Two passes: first the poses of the awake bodies are copied out in one short loop, then compared
    /// and written. Jitter's workers have just written those poses in their own caches; a loop that only
    /// reads lets the processor fetch many at once, where one that also wrote each transform waited on
    /// every body in turn (measured: half the time for a falling building).
    /// </remarks>
    private void CollectPoses()
    {
        (_moved, _movedBefore) = (_movedBefore, _moved);
        _moved.Clear();
        // Marks the bodies handled in this pass. One that is both awake and in _movedBefore must
        // be collected only once: a second Collect would copy the new end pose over the start and
        // lose the move.
        int stamp = ++_collectStamp;
        var active = _world.RigidBodies.Active;
        if (_poseReads.Length < active.Length)
        {
            _poseReads = new PoseRead[Math.Max(active.Length, _poseReads.Length * 2)];
        }

        var reads = _poseReads;
        int count = 0;
        foreach (var jitterBody in active)
        {
            if (BodyFilterData.BodyOf(jitterBody) is { IsStatic: false } body)
            {
                ref var data = ref jitterBody.Data;
                ref var read = ref reads[count++];
                read.Body = body;
                read.Position = data.Position;
                read.Orientation = data.Orientation;
            }
        }

        for (int i = 0; i < count; i++)
        {
            ref var read = ref reads[i];
            Collect(read.Body!, read.Position, read.Orientation, stamp);
            // Cleared so that the scratch array does not keep removed bodies alive.
            read.Body = null;
        }

        foreach (var body in _movedBefore)
        {
            // Bodies that moved last step but are no longer awake get one more pass. It makes
            // start equal to end, or they would be blended over their last stretch for good.
            if (body.CollectStamp != stamp && !body.IsRemoved && !body.IsStatic)
            {
                ref var data = ref body.Body.Data;
                Collect(body, data.Position, data.Orientation, stamp);
            }
        }

        _movedBefore.Clear();
    }

    /// <summary>
    /// Shifts the last end pose to the start and takes the new one as the end. The transform is
    /// written only if the pose changed or a blend is still showing, so a resting body's transform
    /// keeps its version.
    /// </summary>
    private void Collect(PhysicsBody body, in JVector position, in JQuaternion orientation, int stamp)
    {
        body.CollectStamp = stamp;
        body.StartPosition = body.EndPosition;
        body.StartOrientation = body.EndOrientation;
        body.EndPosition = position;
        body.EndOrientation = orientation;
        bool moved = body.EndPosition != body.StartPosition || body.EndOrientation != body.StartOrientation;
        if (moved || body.Interpolated)
        {
            body.Interpolated = false;
            WriteTransform(body, body.EndPosition, body.EndOrientation);
        }

        if (moved)
        {
            _moved.Add(body);
        }
    }

    /// <summary>
    /// All pose writes to transforms go through here. Storing the version right after the write
    /// keeps PrepareBodies from taking it for a move made by other code.
    /// </summary>
    private static void WriteTransform(PhysicsBody body, in JVector position, in JQuaternion orientation)
    {
        var transform = body.Transform;
        transform.SetPositionAndRotation(body.PhysicsPositionToObject(position, orientation), orientation);
        body.TransformVersion = transform.Version;
    }

    /// <summary>
    /// Moves the events to a second list first, so a handler that causes new ones adds to _events
    /// without disturbing the loop; those wait for the next dispatch. If a handler throws, the rest
    /// of the batch is dropped.
    /// </summary>
    private void Dispatch()
    {
        if (_events.Count == 0)
        {
            return;
        }

        _dispatching.AddRange(_events);
        _events.Clear();
        try
        {
            foreach (var e in _dispatching)
            {
                Raise(e);
            }
        }
        finally
        {
            _dispatching.Clear();
        }
    }

    private void Raise(in PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case PhysicsEventKind.JointBreak:
                e.Joint!.RaiseBreak(e.Force);
                _jointBroken.OnNext(e.Joint);
                return;
            case PhysicsEventKind.CollisionEnter:
                var self = e.Self!;
                self.RaiseCollisionEnter(e.Collision);
                // The collider hears first, then its Rigidbody. The body is looked up after the
                // first call, since that handler may have taken the collider off its body.
                self.Body?.Rigidbody?.RaiseCollisionEnter(e.Collision);
                return;
            case PhysicsEventKind.TriggerEnter:
                e.Self!.RaiseTriggerEnter(e.Other!);
                e.Self.Body?.Rigidbody?.RaiseTriggerEnter(e.Other!);
                return;
            default:
                e.Self!.RaiseTriggerExit(e.Other!);
                e.Self.Body?.Rigidbody?.RaiseTriggerExit(e.Other!);
                return;
        }
    }

    /// <summary>Called by Jitter during its step, on this thread: copy the first contact now, raise it later.</summary>
    internal void RecordCollision(PhysicsBody self, Arbiter arbiter)
    {
        if (self.IsRemoved)
        {
            return;
        }

        // Contacts nobody listens to are dropped here, before the cost of finding colliders and
        // copying points.
        bool wanted = self.Rigidbody?.WantsCollisions ?? false;
        if (!wanted)
        {
            foreach (var c in self.Colliders)
            {
                wanted |= c.WantsCollisions;
            }

            if (!wanted)
            {
                return;
            }
        }

        bool selfIsFirst = ReferenceEquals(arbiter.Body1, self.Body);
        var otherJitter = selfIsFirst ? arbiter.Body2 : arbiter.Body1;
        if (BodyFilterData.BodyOf(otherJitter) is not { } other || other.IsRemoved)
        {
            return;
        }

        ref var cd = ref arbiter.Handle.Data;
        var key = cd.Key;
        // The key's two ids need not be in the order of the arbiter's bodies, so each side tries
        // the expected id first and then the other one.
        var selfCollider = self.ColliderOf(selfIsFirst ? key.Key1 : key.Key2) ?? self.ColliderOf(selfIsFirst ? key.Key2 : key.Key1);
        var otherCollider = other.ColliderOf(selfIsFirst ? key.Key2 : key.Key1) ?? other.ColliderOf(selfIsFirst ? key.Key1 : key.Key2);
        if (selfCollider == null || otherCollider == null)
        {
            return;
        }

        var buffer = default(ContactBuffer);
        int count = 0;
        JVector p1Base = arbiter.Body1.Position;
        JVector p2Base = arbiter.Body2.Position;
        for (int i = 0; i < Collision.MaxContacts; i++)
        {
            // Each bit of the mask marks one contact slot in use; slots may be free in between, so
            // count, not i, numbers the copied points.
            if ((cd.UsageMask & (1u << i)) == 0)
            {
                continue;
            }

            ref var contact = ref ContactAt(ref cd, i);
            Vector3 p1 = p1Base + contact.RelativePosition1;
            Vector3 p2 = p2Base + contact.RelativePosition2;
            Vector3 n = contact.Normal;
            float separation = Vector3.Dot(p2 - p1, n);
            // Reports the point on the other body, with the normal turned to suit self. The
            // separation needs no change: swapping the points and negating the normal cancel out.
            buffer[count++] = selfIsFirst
                ? new ContactPoint(p2, -n, separation)
                : new ContactPoint(p1, n, separation);
        }

        Vector3 relative = self.Body.Velocity - otherJitter.Velocity;
        _events.Add(PhysicsEvent.CollisionEnter(new Collision(selfCollider, otherCollider, relative, buffer, count)));
    }

    /// <summary>
    /// Returns a reference into Jitter's own data, so no contact is copied; it must not be kept
    /// after the callback. Any index other than 0, 1 or 2 gives the last slot.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0:
                return ref cd.Contact0;
            case 1:
                return ref cd.Contact1;
            case 2:
                return ref cd.Contact2;
            default:
                return ref cd.Contact3;
        }
    }

    /// <summary>One awake body's pose, copied out of Jitter after a step.</summary>
    private struct PoseRead
    {
        public PhysicsBody? Body;
        public JVector Position;
        public JQuaternion Orientation;
    }
}
