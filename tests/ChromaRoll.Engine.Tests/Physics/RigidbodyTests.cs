/*
 * Checks rigid body behaviour in small simulated worlds: forces, explosions, constraints, gravity,
 * kinematic motion, staggered activation and hull colliders. Apart from the hull rejection test,
 * each test builds its own PhysicsScene, adds bodies through it, acts on them, and reads position
 * or velocity back, so no state passes between tests. Some results are read straight after the
 * call, because velocity changes show at once, while movement needs scene.Step. The expected
 * numbers rest on a step of 0.02 seconds, so 50 steps make one second; changing that step would
 * invalidate many of them.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;

namespace ChromaRoll.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Takes one body through the life of a breakable piece: held still, released, then blasted.
    /// The two others stand 10 units to either side, one frozen and one dynamic, to show that the
    /// explosion radius decides who is pushed.
    /// </summary>
    [Fact]
    public void FrozenBoxSwitchedToDynamic_FallsAndIsThrownByAnExplosion_WhileBoxesOutsideTheRadiusStayPut()
    {
        using var scene = new PhysicsScene();
        var near = Frozen(scene, "Near", new Vector3(0f, 5f, 0f));
        var far = Frozen(scene, "Far", new Vector3(10f, 5f, 0f));
        var farDynamic = scene.Body(scene.Box("FarDynamic", new Vector3(-10f, 5f, 0f), Vector3.One), gravity: false);
        scene.Step(50);
        Assert.Equal(new Vector3(0f, 5f, 0f), near.Position);

        // All three settings from Frozen have to be undone: a kinematic body ignores forces,
        // FreezeAll would hold it in place, and without gravity it would hang where it is.
        near.IsKinematic = false;
        near.Constraints = RigidbodyConstraints.None;
        near.UseGravity = true;
        scene.Step(10);
        // Ten steps are 0.2 s, so free fall covers about 0.5 * 9.81 * 0.04 = 0.2 and reaches a
        // speed near 2; the limits of 0.1 and 1 leave slack.
        Assert.True(near.Position.Y < 5f - 0.1f, $"fell only to {near.Position.Y}");
        Assert.True(near.Velocity.Y < -1f);

        // Placing the centre one unit to the left, at the body's current height, makes the push
        // point along +X. The other two boxes are more than 8 units away from it, beyond the
        // radius of 5.
        var centre = near.Position + new Vector3(-1f, 0f, 0f);
        float vxBefore = near.Velocity.X;
        foreach (var body in new[] { near, far, farDynamic })
        {
            body.AddExplosionForce(500f, centre, 5f, 0f, ForceMode.Force);
        }

        scene.Step();
        Assert.True(near.Velocity.X > vxBefore + 1f, $"velocity x {near.Velocity.X}");
        // Exact equality is intended here: a body outside the radius must receive no push at all,
        // not merely a small one.
        Assert.Equal(new Vector3(10f, 5f, 0f), far.Position);
        Assert.Equal(Vector3.Zero, farDynamic.Velocity);
        Assert.Equal(new Vector3(-10f, 5f, 0f), farDynamic.Position);
    }

    /// <summary>
    /// The expected speed is 10 * (1 - gap / 4), held at zero past the radius. A gap of 1 gives 10
    /// * 0.75 = 7.5 and a gap of 3.5 gives 10 * 0.125 = 1.25, while 4.5 and 9 lie outside.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 10f)]
    [InlineData(1.0f, 7.5f)]
    [InlineData(2.0f, 5f)]
    [InlineData(3.5f, 1.25f)]
    [InlineData(4.5f, 0f)]
    [InlineData(9.0f, 0f)]
    public void ExplosionForce_FallsOffLinearlyToZeroAtTheRadius(float gap, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        // The distance is measured to the body's surface: a unit box whose near face is gap metres away.
        var body = scene.Body(scene.Box("Chunk", new Vector3(gap + 0.5f, 0f, 0f), Vector3.One), gravity: false);
        body.AngularDamping = 0f;

        // VelocityChange leaves mass and step length out of the result, so the speed read below is
        // the falloff alone, with no step taken.
        body.AddExplosionForce(10f, Vector3.Zero, 4f, 0f, ForceMode.VelocityChange);

        Assert.Equal(expectedSpeed, body.Velocity.Length(), 3);
        // A zero velocity has no direction, and normalising it would give NaN, so the direction is
        // checked only where a push is expected.
        if (expectedSpeed > 0)
        {
            Assert.True(Vector3.Dot(Vector3.Normalize(body.Velocity), Vector3.UnitX) > 0.999f);
        }
    }

    /// <summary>
    /// The sphere and the explosion centre share the same height, so without the upwards modifier
    /// of 2 the push would have no Y part; any lift comes from the modifier.
    /// </summary>
    [Fact]
    public void ExplosionUpwardsModifier_LiftsWhatItPushes()
    {
        using var scene = new PhysicsScene();
        var body = scene.Body(scene.Sphere("Piece", new Vector3(2f, 0f, 0f)), gravity: false);

        body.AddExplosionForce(10f, Vector3.Zero, 5f, 2f, ForceMode.VelocityChange);

        Assert.True(body.Velocity.X > 0f && body.Velocity.Y > 0f);
        // A negative radius is refused with an exception instead of being treated as an empty
        // explosion.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.AddExplosionForce(1f, Vector3.Zero, -1f));
    }

    /// <summary>
    /// With force 10, mass 2 and a 0.02 s step: Force gives 10 / 2 * 0.02 = 0.1, Acceleration skips
    /// the mass for 0.2, Impulse skips the time for 5, and VelocityChange skips both for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float force, float mass, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        var body = scene.Body(scene.Sphere("Ball", Vector3.Zero), gravity: false);
        body.Mass = mass;

        body.AddForce(new Vector3(force, 0f, 0f), mode);

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void ForcesOnKinematicBodies_AreIgnored_AndMakingABodyKinematicStopsIt()
    {
        using var scene = new PhysicsScene();
        var body = scene.Body(scene.Sphere("Ball", Vector3.Zero), gravity: false);
        body.Velocity = new Vector3(5f, 0f, 0f);
        scene.Step(5);
        // Five steps at speed 5 cover about 0.5, which proves the body was really moving before it
        // is made kinematic.
        Assert.True(body.Position.X > 0.4f);

        body.IsKinematic = true;
        var stoppedAt = body.Position;
        // VelocityChange would add 100 to a dynamic body at once, so any leak through the
        // kinematic check would show clearly in the position.
        body.AddForce(new Vector3(100f, 0f, 0f), ForceMode.VelocityChange);
        scene.Step(5);

        Assert.Equal(stoppedAt, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The flags are compared for equality, so an axis that should be free must also have moved. In
    /// 20 steps the ball would drift 0.8 along X and fall roughly 0.8, far beyond the 1e-4
    /// tolerance; the None row expects both.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, true, false)]
    [InlineData(RigidbodyConstraints.FreezePositionX, false, true)]
    [InlineData(RigidbodyConstraints.None, false, false)]
    public void Constraints_LockWorldAxes(RigidbodyConstraints constraints, bool yLocked, bool xLocked)
    {
        using var scene = new PhysicsScene();
        var body = scene.Body(scene.Sphere("Ball", new Vector3(0f, 10f, 0f)));
        body.Constraints = constraints;
        body.Velocity = new Vector3(2f, 0f, 0f);

        scene.Step(20);

        Assert.Equal(yLocked, Math.Abs(body.Position.Y - 10f) < 1e-4f);
        Assert.Equal(xLocked, Math.Abs(body.Position.X) < 1e-4f);
    }

    [Fact]
    public void GravitySwitchedOff_BodyFloats()
    {
        using var scene = new PhysicsScene();
        var floating = scene.Body(scene.Sphere("Floating", new Vector3(0f, 10f, 0f)), gravity: false);
        var falling = scene.Body(scene.Sphere("Falling", new Vector3(3f, 10f, 0f)));

        scene.Step(25);

        Assert.Equal(10f, floating.Position.Y);
        // 25 steps are 0.5 s, hence 0.25 for the squared time and a drop of about 1.23. The
        // tolerance of 0.1 absorbs the difference between stepwise integration and the exact
        // formula.
        Assert.Equal(10f - (0.5f * 9.81f * 0.25f), falling.Position.Y, 0.1f);
    }

    /// <summary>
    /// The pusher's leading face starts at -1.5 and the crate's near face at -0.5, so they meet
    /// about halfway through the 20 moves and the remaining moves shove the crate along.
    /// </summary>
    [Fact]
    public void KinematicBodyMovedByCode_ReachesItsTargetAndPushesDynamicBodies()
    {
        using var scene = new PhysicsScene();
        var pusher = scene.Body(scene.Box("Pusher", new Vector3(-2f, 0f, 0f), Vector3.One), kinematic: true);
        var crate = scene.Body(scene.Box("Crate", new Vector3(0f, 0f, 0f), Vector3.One), gravity: false);

        for (int i = 1; i <= 20; i++)
        {
            // Both targets are set anew before each step, and the step carries the body there; the
            // position is checked after each one so that lag cannot build up unnoticed.
            pusher.MovePosition(new Vector3(-2f + (0.1f * i), 0f, 0f));
            pusher.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * i));
            scene.Step();
            Assert.Equal(-2f + (0.1f * i), pusher.Position.X, 3);
        }

        // W is the cosine of half the angle, so twice its arccosine should be 20 * 0.01 = 0.2
        // radians. The clamp keeps rounding slightly past 1 from turning into NaN.
        Assert.Equal(0.2f, MathF.Acos(Math.Clamp(pusher.Rotation.W, -1f, 1f)) * 2f, 3);
        Assert.True(crate.Position.X > 0.05f, $"crate at {crate.Position.X}");
        // With no new target, the velocity implied by the last move must die away instead of
        // carrying the pusher onward.
        scene.Step(3);
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }

    /// <summary>
    /// The same kind of write to Transform.Position means different things: a dynamic body jumps
    /// without gaining speed, while an unconstrained kinematic one travels there during the step.
    /// </summary>
    [Fact]
    public void TransformWrites_TeleportDynamicBodiesAndDriveFreeKinematicOnes()
    {
        using var scene = new PhysicsScene();
        var dynamicBody = scene.Body(scene.Sphere("Dynamic", Vector3.Zero), gravity: false);
        var kinematic = scene.Body(scene.Sphere("Kinematic", new Vector3(0f, 0f, 5f)), kinematic: true);
        var locked = scene.Body(scene.Sphere("Locked", new Vector3(0f, 0f, 10f)), kinematic: true);
        locked.Constraints = RigidbodyConstraints.FreezeAll;

        dynamicBody.Transform.Position = new Vector3(3f, 0f, 0f);
        kinematic.Transform.Position = new Vector3(1f, 0f, 5f);
        locked.Transform.Position = new Vector3(2f, 0f, 10f);
        scene.Step();

        Assert.Equal(new Vector3(3f, 0f, 0f), dynamicBody.Position);
        Assert.Equal(Vector3.Zero, dynamicBody.Velocity);
        Assert.Equal(1f, kinematic.Position.X, 4);
        // One unit covered in a 0.02 s step is a speed of 50, which is what bodies in the way
        // would feel.
        Assert.Equal(50f, kinematic.Velocity.X, 2);
        Assert.Equal(new Vector3(2f, 0f, 10f), locked.Position);
    }

    /// <summary>
    /// Activation is rationed by MaxActivationsPerStep, but callers must not notice: IsKinematic
    /// reads false at once, and a push given to a waiting body is kept until its turn.
    /// </summary>
    [Fact]
    public void ReleasingManyFrozenBodiesAtOnce_SpreadsThemOverStepsAndKeepsTheirPushes()
    {
        using var scene = new PhysicsScene();
        scene.Physics.MaxActivationsPerStep = 10;
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 25; i++)
        {
            bodies.Add(Frozen(scene, $"Chunk{i}", new Vector3(i * 2f, 0f, 0f)));
        }

        scene.Step();
        foreach (var body in bodies)
        {
            body.IsKinematic = false;
            body.Constraints = RigidbodyConstraints.None;
            body.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        }

        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        // The first ten of the 25 used up the budget as they were released, so they already show
        // their velocity; the other 15 wait, and the last body still reads zero.
        Assert.Equal(15, scene.Physics.PendingActivationCount);
        Assert.Equal(3f, bodies[0].Velocity.Y, 4);
        Assert.Equal(0f, bodies[24].Velocity.Y);

        // Each step turns at most ten dynamic: the first ten in this one, then ten, then five.
        scene.Step();
        Assert.Equal(15, scene.Physics.PendingActivationCount);
        scene.Step();
        Assert.Equal(5, scene.Physics.PendingActivationCount);
        scene.Step();
        Assert.Equal(0, scene.Physics.PendingActivationCount);
        // The last five need a step after leaving the queue: one step at speed 3 lifts them 0.06,
        // just above the 0.05 limit. Gravity is off for these bodies, so nothing works against the
        // push.
        scene.Step();
        Assert.All(bodies, b => Assert.True(b.Position.Y > 0.05f, $"{b.Name} at {b.Position.Y}"));
    }

    /// <summary>
    /// The hull spans 2 to 3 on X in local space, so its centre of mass is far from the object's
    /// origin. Position must go on meaning the origin, while rotation happens about the centre.
    /// </summary>
    [Fact]
    public void OffCentreHullCollider_SitsOnItsCentreOfMassAndKeepsTheObjectOrigin()
    {
        using var scene = new PhysicsScene();
        var points = new List<Vector3>();
        foreach (var x in new[] { 2f, 3f })
        {
            foreach (var y in new[] { 0f, 1f })
            {
                foreach (var z in new[] { 0f, 1f })
                {
                    points.Add(new Vector3(x, y, z));
                }
            }
        }

        var hull = new ConvexHull(points.ToArray());
        Assert.Equal(new Vector3(2.5f, 0.5f, 0.5f).X, hull.Centre.X, 3);
        var obj = scene.Object("Chunk", new Vector3(0f, 5f, 0f));
        obj.AddComponent<ConvexHullCollider>().Hull = hull;
        var body = obj.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.AngularDamping = 0f;

        Assert.Equal(new Vector3(0f, 5f, 0f), body.Position);
        var bounds = obj.GetComponent<ConvexHullCollider>()!.Bounds;
        Assert.Equal(2f, bounds.Min.X, 2);
        Assert.Equal(3f, bounds.Max.X, 2);

        // A spin about the centre of mass keeps it in place while the origin swings around it.
        body.AngularVelocity = new Vector3(0f, MathF.PI, 0f);
        // Fifty steps at pi radians per second make half a turn. The origin began 2.5 to the left
        // of the centre, so it ends 2.5 to the right, at X = 5; damping was set to zero so that
        // the turn is completed.
        scene.Step(50);
        var centre = obj.GetComponent<ConvexHullCollider>()!.Bounds.Center;
        Assert.Equal(2.5f, centre.X, 1);
        Assert.Equal(5f, obj.Transform.Position.X, 1);
    }

    /// <summary>
    /// The first row has four points, enough in number but all on one line; the second has only
    /// three, which cannot enclose a volume. The flat array is read as X, Y, Z triples.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 0, 1, 0, 0, 2, 0, 0, 3, 0, 0 })]
    [InlineData(new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 })]
    public void FlatOrTooFewVertices_AreRejectedWithAClearError(float[] coordinates)
    {
        var points = new Vector3[coordinates.Length / 3];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector3(coordinates[i * 3], coordinates[(i * 3) + 1], coordinates[(i * 3) + 2]);
        }

        Assert.Throws<ArgumentException>(() => new ConvexHull(points));
    }

    /// <summary>
    /// The refused component stays attached and can be found on the object, but it adds no body to
    /// the world, and writing its velocity does not reach the first one.
    /// </summary>
    [Fact]
    public void SecondRigidbodyOnAnObject_IsRefused()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Object("Ball", Vector3.Zero);
        var first = obj.AddComponent<Rigidbody>();
        var second = obj.AddComponent<Rigidbody>();

        Assert.True(first.Position == Vector3.Zero && scene.Physics.BodyCount == 1);
        Assert.Equal(first, obj.GetComponent<Rigidbody>());
        Assert.Contains(second, obj.GetComponents<Rigidbody>());
        second.Velocity = Vector3.UnitX;
        Assert.Equal(Vector3.Zero, first.Velocity);
    }

    /// <summary>
    /// Gives a unit box that is kinematic, free of gravity and locked on all axes. A test that
    /// wants it to move must clear IsKinematic and Constraints itself, and switch gravity on if it
    /// should fall.
    /// </summary>
    private static Rigidbody Frozen(PhysicsScene scene, string name, Vector3 position)
    {
        var body = scene.Body(scene.Box(name, position, Vector3.One, layer: PhysicsLayers.FrozenChunk), kinematic: true, gravity: false);
        body.Constraints = RigidbodyConstraints.FreezeAll;
        return body;
    }
}
