/*
 * Checks the physics world as a whole: repeatable results, use of worker threads, allocations,
 * disposal, bodies joining and leaving, queries, and the poses that transforms show. Most tests
 * build a small PhysicsScene, step it and compare against values worked out by hand. The
 * repeatability tests instead run the same pile several times through RunPile and compare the
 * floats bit by bit. FixedStepProbe records what game code sees during a fixed step.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using R3;

namespace ChromaRoll.Engine.Tests.Physics;

public sealed class PhysicsWorldTests
{
    [Fact]
    public void SameInputs_GiveTheSamePositionsAfter500Steps()
    {
        // Each run builds and disposes its own scene, so the two share no bodies or contacts.
        var first = RunPile();
        var second = RunPile();

        Assert.Equal(first.Length, second.Length);
        for (int i = 0; i < first.Length; i++)
        {
            // Bit for bit, not within a tolerance.
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i]), BitConverter.SingleToInt32Bits(second[i]));
        }
    }

    [Fact]
    public void SteppingWithOrWithoutTheWorkers_GivesTheSamePositions()
    {
        // The pile has 17 bodies: by default its steps run on the calling thread alone.
        var alone = RunPile(int.MaxValue);
        // Zero asks for the workers from the start, 17 only while the entire pile is awake, and 10
        // lets steps change between the two ways as bodies fall asleep. None of this may alter a
        // single bit.
        foreach (int from in new[] { 0, 10, 17 })
        {
            var withWorkers = RunPile(from);
            for (int i = 0; i < alone.Length; i++)
            {
                Assert.Equal(BitConverter.SingleToInt32Bits(alone[i]), BitConverter.SingleToInt32Bits(withWorkers[i]));
            }
        }
    }

    [Fact]
    public void WorkersStayAwake_WhenAsked_OnlyWhileStepsUseThem()
    {
        using var scene = new PhysicsScene();
        var world = scene.Physics;
        world.KeepWorkersAwake = true;
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        scene.Body(scene.Sphere("Ball", new Vector3(0f, 0.5f, 0f)));
        scene.Step();
        // One awake ball is below the threshold, so the workers are not kept awake even though
        // KeepWorkersAwake is set.
        Assert.Equal(Jitter2.World.ThreadModelType.Regular, world.JitterWorld.ThreadModel);

        var boxes = new List<Rigidbody>();
        for (int i = 0; i < world.MultiThreadedFromActiveBodies; i++)
        {
            // Rows of eight, one metre apart, so the half-metre boxes start without touching: box
            // 9 is at X = -3, Y = 4. With the ball added, the number of moving bodies exceeds the
            // threshold.
            boxes.Add(scene.Body(scene.Box($"Box{i}", new Vector3((i % 8) - 4f, 3f + (i / 8), 5f), new Vector3(0.5f))));
        }

        scene.Step();
        Assert.Equal(Jitter2.World.ThreadModelType.Persistent, world.JitterWorld.ThreadModel);

        // Once the boxes are gone the steps run alone again and the workers may sleep.
        foreach (var box in boxes)
        {
            SceneObject.Destroy(box.SceneObject);
        }

        // The first frame still steps with the boxes, because Destroy removes them at its end; the
        // second is the first to step without them.
        scene.Step(2);
        Assert.Equal(Jitter2.World.ThreadModelType.Regular, world.JitterWorld.ThreadModel);

        // Not asked (the default): busy steps use the workers and let them sleep after each.
        var more = new List<Rigidbody>();
        for (int i = 0; i < world.MultiThreadedFromActiveBodies; i++)
        {
            more.Add(scene.Body(scene.Box($"More{i}", new Vector3((i % 8) - 4f, 3f + (i / 8), -5f), new Vector3(0.5f))));
        }

        world.KeepWorkersAwake = false;
        scene.Step();
        // Proves that the step was busy enough for the workers. Without this, the regular thread
        // model below would also be the result of a step that ran alone.
        Assert.True(world.JitterWorld.RigidBodies.ActiveCount >= world.MultiThreadedFromActiveBodies);
        Assert.Equal(Jitter2.World.ThreadModelType.Regular, world.JitterWorld.ThreadModel);
    }

    [Fact]
    public void StepsWithTriggersContactsAndQueries_AllocateNothingOnceWarm()
    {
        using var scene = new PhysicsScene();
        var world = scene.Physics;
        // The allocation counter used below covers only the calling thread, so all the work has to
        // happen on it.
        world.MultiThreaded = false;
        for (int i = 0; i < 8; i++)
        {
            // Eight thin gates from Z = 0 to Z = 14, which the ball crosses from end to end.
            scene.Box($"Gate{i}", new Vector3(0f, 0f, i * 2f), new Vector3(3f, 3f, 0.1f), trigger: true);
        }

        // A ball bouncing on a floor away from the gates starts a new contact every bounce.
        scene.Box("Floor", new Vector3(10f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
        var ball = scene.Body(scene.Sphere("Ball", new Vector3(0f, 0f, -2f)), kinematic: true);
        var pushed = scene.Body(scene.Sphere("Bouncing", new Vector3(10f, 1f, 0f), 0.3f));
        // Full restitution keeps the ball bouncing, so new contacts still begin while the
        // allocations are measured.
        pushed.Restitution = 1f;
        int events = 0;
        using var d1 = ball.OnTriggerEnter.Subscribe(_ => events++);
        using var d2 = ball.OnTriggerExit.Subscribe(_ => events++);
        int bounces = 0;
        using var d3 = pushed.OnCollisionEnter.Subscribe(_ => bounces++);
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();

        // Steps the physics world directly instead of the whole frame, so that only the physics
        // and the queries are measured.
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Back and forth through the gates, fast enough to need sweeps.
                float z = -2f + (18f * (0.5f - (0.5f * MathF.Cos(i * 0.2f))));
                // Z swings between -2 and 16, from before the first gate to past the last. At its
                // fastest the ball moves 1.8 m in a step, more than its own diameter and a gate's
                // thickness together, so it can jump a gate between two poses.
                ball.MovePosition(new Vector3(0f, 0f, z));
                world.Step(0.02f);
                // Both lists are reused from step to step, so their growth ends during the
                // warm-up.
                world.SphereCastAll(ball.Position, 1f, Vector3.UnitZ, 3f, PhysicsLayers.AllLayers, hits, includeTriggers: true);
                world.OverlapSphere(ball.Position, 1f, PhysicsLayers.AllLayers, found);
                world.Raycast(ball.Position, Vector3.UnitZ, 30f, PhysicsLayers.AllLayers, out _);
            }
        }

        // Lists grow to the busiest step once; after that nothing is allocated.
        Run(200);
        // The second round is the first to begin with a long jump back, from about Z = 11.5, where
        // a round ends, to -2. The measured round begins the same way, so this case must be warm
        // too.
        Run(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty measurement: zero bytes would mean little if no triggers or
        // contacts had occurred.
        Assert.True(events > 20, $"only {events} notifications");
        Assert.True(bounces > 3, $"only {bounces} bounces");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Dispose_IsIdempotent_AndEveryCallAfterItThrows()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Body(scene.Sphere("Ball", Vector3.Zero));
        var world = scene.Physics;

        world.Dispose();
        world.Dispose();

        Assert.True(world.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => world.Step(0.02f));
        Assert.Throws<ObjectDisposedException>(() => world.Raycast(Vector3.Zero, Vector3.UnitX, 1f, -1, out _));
        Assert.Throws<ObjectDisposedException>(() => world.OverlapSphere(Vector3.Zero, 1f, -1, new List<Collider>()));
        Assert.Throws<ObjectDisposedException>(() => world.Gravity = Vector3.Zero);
        Assert.Throws<ObjectDisposedException>(() => _ = world.JitterWorld);
        // Disposing the world also releases colliders whose objects are still alive.
        Assert.False(ball.GetComponent<SphereCollider>()!.IsRegistered);

        // Components let go quietly; the runtime keeps running.
        SceneObject.DestroyImmediate(ball.SceneObject);
        scene.Step(2);
    }

    [Fact]
    public void DisposingTheRuntime_DisposesItsWorld()
    {
        // Declared outside the using block so that it can still be checked after the runtime is
        // gone.
        PhysicsWorld world;
        using (var scene = new PhysicsScene())
        {
            scene.Body(scene.Sphere("Ball", Vector3.Zero));
            world = scene.Physics;
            scene.Step();
        }

        Assert.True(world.IsDisposed);
    }

    [Fact]
    public void BodiesJoinWhenEnabledAndLeaveWhenDisabledOrDestroyed()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Sphere("Ball", Vector3.Zero);
        var body = scene.Body(ball);
        var wall = scene.Box("Wall", new Vector3(5f, 0f, 0f), Vector3.One);
        // A collider without a Rigidbody also counts as a body: one for the ball, one for the
        // wall.
        Assert.Equal(2, scene.Physics.BodyCount);

        ball.SceneObject.SetActive(false);
        Assert.Equal(1, scene.Physics.BodyCount);
        Assert.False(ball.IsRegistered);
        ball.SceneObject.SetActive(true);
        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.Same(body, ball.AttachedRigidbody);

        body.Enabled = false;
        Assert.Null(ball.AttachedRigidbody);
        // Disabling only the Rigidbody leaves the collider in the world on a body of its own, so
        // the count stays at two.
        Assert.Equal(2, scene.Physics.BodyCount);

        SceneObject.Destroy(wall.SceneObject);
        scene.Step();
        Assert.Equal(1, scene.Physics.BodyCount);
        // The ray starts inside the ball, which may or may not be reported, so only a hit on the
        // wall is ruled out.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, -1, out var hit) && hit.Collider == wall);
    }

    [Fact]
    public void Raycast_HitsTheNearestColliderOnTheMask_AndSkipsTriggersUnlessAsked()
    {
        using var scene = new PhysicsScene();
        var near = scene.Box("Near", new Vector3(3f, 0f, 0f), Vector3.One, layer: PhysicsLayers.Obstacle);
        var far = scene.Box("Far", new Vector3(6f, 0f, 0f), Vector3.One, layer: PhysicsLayers.FrozenChunk);
        var zone = scene.Box("Zone", new Vector3(1f, 0f, 0f), new Vector3(0.2f, 1f, 1f), trigger: true);

        // The direction has length 7, yet the distance must come out in metres: the near box is
        // centred at 3 with a half size of 0.5, so its face is at 2.5.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX * 7f, 100f, PhysicsLayers.AllLayers, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(2.5f, 0f, 0f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitX) > 0.99f);

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, 1 << PhysicsLayers.FrozenChunk, out hit));
        Assert.Same(far, hit.Collider);
        // The near face is at 2.5, beyond a reach of 2, and the trigger zone in between is skipped
        // by default.
        Assert.False(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 2f, PhysicsLayers.AllLayers, out _));

        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, PhysicsLayers.AllLayers, out hit, includeTriggers: true));
        Assert.Same(zone, hit.Collider);
    }

    [Fact]
    public void OverlapSphere_FindsWhatTouchesTheSphereOnTheMask()
    {
        using var scene = new PhysicsScene();
        var inside = scene.Box("Inside", new Vector3(1f, 0f, 0f), Vector3.One);
        scene.Box("Outside", new Vector3(0f, 0f, 3f), Vector3.One);
        // The box's nearest corner is at (0.7, 0.7), about 0.99 from the origin and so just inside
        // the sphere. Only the mask keeps it out of the results.
        scene.Box("CornerNear", new Vector3(1.2f, 1.2f, 0f), Vector3.One, layer: PhysicsLayers.Obstacle);
        var results = new List<Collider>();

        int count = scene.Physics.OverlapSphere(Vector3.Zero, 1f, ~(1 << PhysicsLayers.Obstacle), results);

        Assert.Equal(1, count);
        Assert.Same(inside, Assert.Single(results));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Queries_RejectBadArguments(float radius)
    {
        using var scene = new PhysicsScene();
        var hits = new List<RaycastHit>();
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.SphereCastAll(Vector3.Zero, radius, Vector3.UnitY, 1f, -1, hits));
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.OverlapSphere(Vector3.Zero, radius, -1, new List<Collider>()));
        Assert.Throws<ArgumentException>(() => scene.Physics.Raycast(Vector3.Zero, Vector3.Zero, 1f, -1, out _));
        // Turns the three radii into distances of -1, -2 and NaN; a distance of zero is not
        // covered.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.Raycast(Vector3.Zero, Vector3.UnitX, radius - 1f, -1, out _));
    }

    [Fact]
    public void Interpolation_ShowsABlendedPoseBetweenSteps_AndFixedStepCodeSeesThePhysicsPose()
    {
        using var scene = new PhysicsScene(frameTime: 0.01f);
        var body = scene.Body(scene.Sphere("Ball", Vector3.Zero), gravity: false);
        body.Velocity = new Vector3(10f, 0f, 0f);
        var probe = body.SceneObject.AddComponent<FixedStepProbe>();

        // Frames of 0.01 s: a step every other frame. Drawing runs one step behind, blending
        // from the previous step's pose to the last one as the frame time accumulates.
        scene.Step(2);
        float atStep = body.Position.X;
        // Two frames of 0.01 s make one fixed step of 0.02 s, which at 10 m/s moves the body 0.2
        // m.
        Assert.Equal(0.2f, atStep, 4);
        Assert.Equal(atStep - 0.2f, body.Transform.Position.X, 4);
        scene.Step();
        Assert.Equal(atStep, body.Position.X);
        // The third frame runs no step but fills half of the next one, so the transform shows 0.1,
        // halfway between 0 and 0.2.
        Assert.Equal(atStep - 0.1f, body.Transform.Position.X, 4);
        scene.Step();

        // The fourth frame ran a fixed step. The probe must have read the same value from the
        // transform as from the body, although the drawn pose lags behind.
        Assert.Equal(probe.SeenInFixedStep, probe.BodyInFixedStep);
        body.Interpolate = false;
        // Seven frames in total end halfway between two steps, where an interpolated body would
        // still show a blend.
        scene.Step(3);
        Assert.Equal(body.Position.X, body.Transform.Position.X);
    }

    [Fact]
    public void ManyAwakeBodiesUnderAMovedParent_EachTransformShowsItsOwnPose()
    {
        // More bodies than the pose pass first makes room for, each moving its own way, under a parent
        // that is neither at the origin nor upright.
        using var scene = new PhysicsScene();
        var parent = scene.Object("Building", new Vector3(3f, 1f, -2f));
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 150; i++)
        {
            var sphere = scene.Sphere($"Ball{i}", new Vector3(i % 10, 5f + (i / 10), 0f), 0.2f);
            sphere.Transform.SetParent(parent.Transform);
            // Gravity, velocity, spin and interpolation follow different remainders of the index,
            // so a transform given a neighbour's pose stands out. Body 6, for example, has
            // gravity, no interpolation, velocity (6, -1, 1) and a spin of 2.
            var body = scene.Body(sphere, gravity: i % 2 == 0);
            body.Velocity = new Vector3(i % 7, (i % 3) - 1f, i % 5);
            body.AngularVelocity = new Vector3(0f, i % 4, 0f);
            body.Interpolate = i % 3 != 0;
            bodies.Add(body);
        }

        // Taken before the first frame, since that is the pose interpolated bodies show after it.
        var before = bodies.Select(b => (b.Position, b.Rotation)).ToArray();
        for (int frame = 0; frame < 5; frame++)
        {
            scene.Step();
            for (int i = 0; i < bodies.Count; i++)
            {
                // Frames in step with the fixed steps: an interpolated body shows the step before the last.
                var (position, rotation) = bodies[i].Interpolate ? before[i] : (bodies[i].Position, bodies[i].Rotation);
                var transform = bodies[i].Transform;
                Assert.True(Vector3.Distance(position, transform.Position) < 1e-4f, $"Ball{i} at {transform.Position}, expected {position}");
                // A quaternion and its negative describe the same rotation, so the sign of the dot
                // product is dropped.
                Assert.True(MathF.Abs(Quaternion.Dot(rotation, transform.Rotation)) > 0.99999f, $"Ball{i} turned {transform.Rotation}, expected {rotation}");
            }

            // Body 1 moves at (1, 0, 1), so equal positions would mean that nothing had been
            // stepped and the checks above compared resting poses.
            Assert.NotEqual(before[1].Position, bodies[1].Position);
            before = bodies.Select(b => (b.Position, b.Rotation)).ToArray();
        }
    }

    [Fact]
    public void LayerNames_IncludeTheGamesPhysicsLayers()
    {
        using var scene = new PhysicsScene();
        var layers = scene.Runtime.Layers;

        Assert.Equal(11, layers.NameToLayer("FrozenChunk"));
        Assert.Equal(12, PhysicsLayers.ReleasedChunk);
        foreach (var name in new[] { "Player", "Collectable", "Obstacle", "LooseChunk", PhysicsLayers.ReleasedChunkName })
        {
            // Masks are ints with one bit for each layer, so 31 is the highest layer a mask can
            // select.
            Assert.InRange(layers.NameToLayer(name), 6, 31);
        }
    }

    private static float[] RunPile(int multiThreadedFrom = -1)
    {
        using var scene = new PhysicsScene();
        // The default of -1 leaves the world's own thresholds alone; zero is a valid value and
        // asks for the workers from the first body on.
        if (multiThreadedFrom >= 0)
        {
            scene.Physics.MultiThreadedFromActiveBodies = multiThreadedFrom;
            scene.Physics.MultiThreadedFromPairs = multiThreadedFrom;
        }

        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f));
        var bodies = new List<Rigidbody>();
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // Sixteen touching boxes in a wall four wide and four high, added row by row, so
                // Box1_1 has index 5.
                bodies.Add(scene.Body(scene.Box($"Box{x}_{y}", new Vector3((x * 0.5f) - 0.75f, (y * 0.5f) + 0.25f, 0f), new Vector3(0.5f))));
            }
        }

        var ball = scene.Body(scene.Sphere("Ball", new Vector3(-6f, 0.6f, 0.1f), 0.6f));
        ball.Velocity = new Vector3(12f, 0f, 0f);
        bodies.Add(ball);
        scene.Step(60);
        // At step 60 the ball has already struck the wall. The blast on Box1_1 disturbs the pile
        // again, so that the repeated runs also cover an outside force. With the 440 steps after
        // it, the run is 500 steps long.
        bodies[5].AddExplosionForce(300f, new Vector3(0f, 1f, 0f), 4f, 1f);
        scene.Step(440);

        // Five floats for each of the 17 bodies, 85 in all, in the order they were added, so two
        // runs can be compared index by index.
        return bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.W }).ToArray();
    }

    private sealed class FixedStepProbe : Behaviour
    {
        public float SeenInFixedStep { get; private set; }

        public float BodyInFixedStep { get; private set; }

        /// <summary>
        /// Reads both poses at the same moment and keeps only those of the latest fixed step.
        /// </summary>
        protected internal override void OnFixedStep()
        {
            SeenInFixedStep = Transform.Position.X;
            BodyInFixedStep = GetComponent<Rigidbody>()!.Position.X;
        }
    }
}
