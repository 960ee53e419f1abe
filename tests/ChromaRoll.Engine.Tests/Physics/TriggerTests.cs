/*
 * Checks when trigger colliders report bodies entering and leaving. Each test places a trigger and
 * other colliders in its own PhysicsScene, subscribes to the event streams before the first step,
 * then steps the world and compares what was recorded. Subscriptions have to come first, since an
 * event raised earlier would be missed. The cases cover fast passes, layer filtering, sleeping
 * bodies, static pairs, and triggers or colliders that change while in contact. The last test also
 * measures allocation in the trigger phase of a step.
 */
using System.Numerics;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Engine.Physics;
using R3;

namespace ChromaRoll.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// At 3 per step the ball goes from -2 straight to 1 and is never inside the gate at the end of
    /// a step, so a check of end positions alone would miss it. The 0.1 case is fine enough to test
    /// the timing too.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.7f)]
    [InlineData(3f)]
    public void KinematicSphere_CarriedThroughStaticTriggerBox_ReportsOneEnterAndOneExitOnTheRightSteps(float stepLength)
    {
        using var scene = new PhysicsScene();
        // A thin trigger: the longer steps jump clean over it and must still be seen passing.
        var trigger = scene.Box("Gate", Vector3.Zero, new Vector3(0.2f, 2f, 2f), trigger: true);
        var ball = scene.Sphere("Ball", new Vector3(-5f, 0f, 0f));
        var body = scene.Body(ball, kinematic: true, gravity: false);

        // Both ends of the contact are recorded: the trigger is handed the ball's collider, and
        // the body is handed the trigger. The body's X is stored when the event fires, to show on
        // which step it came.
        var triggerSide = new List<(string Kind, Collider Other, float X)>();
        var ballSide = new List<(string Kind, Collider Other)>();
        using var d1 = trigger.OnTriggerEnter.Subscribe(c => triggerSide.Add(("enter", c, body.Position.X)));
        using var d2 = trigger.OnTriggerExit.Subscribe(c => triggerSide.Add(("exit", c, body.Position.X)));
        using var d3 = body.OnTriggerEnter.Subscribe(c => ballSide.Add(("enter", c)));
        using var d4 = body.OnTriggerExit.Subscribe(c => ballSide.Add(("exit", c)));

        float x = -5f;
        while (x < 5f)
        {
            x += stepLength;
            body.MovePosition(new Vector3(x, 0f, 0f));
            scene.Step();
        }

        // Extra steps at rest give a late or repeated event the chance to appear before the counts
        // are checked.
        scene.Step(5);
        Assert.Equal(new[] { "enter", "exit" }, triggerSide.Select(e => e.Kind));
        Assert.All(triggerSide, e => Assert.Same(ball, e.Other));
        Assert.Equal(new[] { ("enter", (Collider)trigger), ("exit", trigger) }, ballSide);
        // Contact spans 0.1 of half gate plus 0.5 of ball radius on each side. Only the 0.1 case
        // reaches these checks, expecting entry between -0.6 and -0.5 and exit between 0.6 and
        // 0.7.
        if (stepLength < 0.6f)
        {
            // Touching starts once the surfaces meet (x > -0.6) and ends once they part (x > 0.6).
            Assert.InRange(triggerSide[0].X, -0.6f, -0.6f + stepLength);
            Assert.InRange(triggerSide[1].X, 0.6f, 0.6f + stepLength);
        }
    }

    [Fact]
    public void FastFallingDynamicBall_IsSeenPassingAThinTrigger()
    {
        using var scene = new PhysicsScene();
        var sheet = scene.Box("Sheet", Vector3.Zero, new Vector3(6f, 0.02f, 6f), trigger: true);
        var ball = scene.Body(scene.Sphere("Ball", new Vector3(0f, 3f, 0f), 0.2f), gravity: false);
        // At 60 units per second the ball moves 1.2 per step, from about 0.6 above the sheet to
        // 0.6 below it, so no step ends with the two touching.
        ball.Velocity = new Vector3(0f, -60f, 0f);
        var log = new List<string>();
        using var d1 = sheet.OnTriggerEnter.Subscribe(_ => log.Add("enter"));
        using var d2 = sheet.OnTriggerExit.Subscribe(_ => log.Add("exit"));

        scene.Step(10);

        Assert.True(ball.Position.Y < -5f);
        Assert.Equal(new[] { "enter", "exit" }, log);
    }

    [Fact]
    public void Trigger_ReportsNothingForALayerTheMatrixExcludes()
    {
        using var scene = new PhysicsScene();
        // Only the Player and Obstacle pair is switched off, so the Collectable sphere on a
        // similar path proves that the trigger itself works.
        scene.Physics.CollisionMatrix.IgnoreLayerCollision(PhysicsLayers.Player, PhysicsLayers.Obstacle);
        var trigger = scene.Box("Obstacle", Vector3.Zero, Vector3.One, trigger: true, layer: PhysicsLayers.Obstacle);
        var excluded = scene.Body(scene.Sphere("Ball", new Vector3(-3f, 0f, 0f), layer: PhysicsLayers.Player), kinematic: true);
        var included = scene.Body(scene.Sphere("Other", new Vector3(-3f, 0f, 2f), layer: PhysicsLayers.Collectable), kinematic: true);
        var seen = new List<Collider>();
        using var d = trigger.OnTriggerEnter.Subscribe(seen.Add);

        for (int i = 1; i <= 60; i++)
        {
            excluded.MovePosition(new Vector3(-3f + (0.1f * i), 0f, 0f));
            included.MovePosition(new Vector3(-3f + (0.1f * i), 0f, 0.4f));
            scene.Step();
        }

        Assert.Equal(new Collider[] { included.GetComponent<SphereCollider>()! }, seen);
    }

    /// <summary>
    /// The ground's top, the crate's base and the zone's floor all lie at Y = 0. Six seconds of
    /// stepping let the crate fall asleep, and a sleeping body must still count as inside. The
    /// single enter also shows that the static ground is not reported.
    /// </summary>
    [Fact]
    public void SleepingBodyInsideTrigger_StaysInsideWithoutFalseExits()
    {
        using var scene = new PhysicsScene();
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var zone = scene.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        var box = scene.Body(scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One));
        int enters = 0;
        int exits = 0;
        using var d1 = zone.OnTriggerEnter.Subscribe(_ => enters++);
        using var d2 = zone.OnTriggerExit.Subscribe(_ => exits++);

        scene.Step(300);

        Assert.True(box.IsSleeping);
        Assert.Equal(1, enters);
        Assert.Equal(0, exits);
    }

    /// <summary>
    /// Neither box has a rigidbody, so their full overlap must raise nothing.
    /// </summary>
    [Fact]
    public void StaticColliderInStaticTrigger_IsNeverReported()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        scene.Box("Wall", Vector3.Zero, Vector3.One);
        int events = 0;
        using var d = zone.OnTriggerEnter.Subscribe(_ => events++);

        scene.Step(5);

        Assert.Equal(0, events);
    }

    [Fact]
    public void TriggerMadeSolid_StopsAFallingBody()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Box("Wall", Vector3.Zero, new Vector3(10f, 0.5f, 10f), trigger: true);
        var ball = scene.Body(scene.Sphere("Ball", new Vector3(0f, 3f, 0f)));
        Collider? exited = null;
        // The trigger turns solid from inside its own enter callback, so the change must be
        // handled while the ball already overlaps it.
        using var d = floor.OnTriggerEnter.Subscribe(_ => floor.IsTrigger = false);
        using var d2 = floor.OnTriggerExit.Subscribe(c => exited = c);

        scene.Step(200);

        Assert.False(floor.IsTrigger);
        // The floor's top is at 0.25, so a ball of radius 0.5 rests near 0.75; the range allows
        // for settling. Turning solid ends the trigger contact without an exit event.
        Assert.InRange(ball.Position.Y, 0.4f, 1.1f);
        Assert.Null(exited);
    }

    [Fact]
    public void ColliderDisabledInsideTrigger_LeavesWithoutExitAndEntersAgainWhenEnabled()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var ball = scene.Sphere("Ball", Vector3.Zero);
        scene.Body(ball, kinematic: true);
        var log = new List<string>();
        using var d1 = zone.OnTriggerEnter.Subscribe(_ => log.Add("enter"));
        using var d2 = zone.OnTriggerExit.Subscribe(_ => log.Add("exit"));

        scene.Step(2);
        // Deactivating the object drops the contact silently. Because it is forgotten,
        // reactivating in the same place counts as a fresh entry, which gives two enters and no
        // exit.
        ball.SceneObject.SetActive(false);
        scene.Step(2);
        ball.SceneObject.SetActive(true);
        scene.Step(2);

        Assert.Equal(new[] { "enter", "enter" }, log);
    }

    [Fact]
    public void GrowingBall_EntersATriggerItsSizeNowReaches()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", new Vector3(2f, 0f, 0f), Vector3.One, trigger: true);
        var ball = scene.Sphere("Ball", Vector3.Zero);
        scene.Body(ball, kinematic: true);
        int enters = 0;
        using var d = zone.OnTriggerEnter.Subscribe(_ => enters++);

        scene.Step(2);
        Assert.Equal(0, enters);
        // The zone begins at X = 1.5. Scaling takes the ball's radius from 0.5 to 1.75, so it
        // reaches the zone without moving, and the new size must be picked up from the transform
        // alone.
        ball.Transform.LocalScale = new Vector3(3.5f);
        scene.Step(2);

        Assert.Equal(1, enters);
    }

    /// <summary>
    /// Eight pieces appear at once. Reserving room for 9 must leave the trigger phase free of
    /// allocation, while reserving none must show some, which proves that the measurement can
    /// detect it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(9, false)]
    public void ManyShowingUpInATriggerAtOnce_EnterOnce_AndGrowNothingWhenRoomWasReserved(int reserved, bool grows)
    {
        using var scene = new PhysicsScene();
        var trigger = scene.Box("Tree", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        trigger.ReserveOverlaps(reserved);
        // Another trigger full of bodies warms the world's own scratch lists first.
        scene.Box("Busy", new Vector3(20f, 0f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
        for (int i = 0; i < 12; i++)
        {
            scene.Body(scene.Sphere($"Inside{i}", new Vector3(18.6f + (0.2f * i), 0f, 0f), 0.1f), kinematic: true, gravity: false);
        }

        var pieces = new List<SphereCollider>();
        for (int i = 0; i < 8; i++)
        {
            // Still bodies without their collider, as hidden pieces wait in a level.
            pieces.Add(scene.Sphere($"Piece{i}", new Vector3(-1.4f + (0.4f * i), 0f, 0f), 0.2f));
            scene.Body(pieces[^1], kinematic: true, gravity: false);
            pieces[^1].Enabled = false;
        }

        var entered = new List<Collider>();
        using var d1 = trigger.OnTriggerEnter.Subscribe(entered.Add);
        // Room for 16 entries keeps this test's own list from growing inside the callback, where
        // its allocation would be counted against the trigger phase.
        entered.Capacity = 16;
        scene.Step(3);

        var profile = scene.Runtime.Profile;
        // Profiling starts only after the warm-up steps and stops before the checks, so just the
        // three steps that admit the pieces are measured.
        profile.Reset();
        profile.Enabled = true;
        pieces.ForEach(p => p.Enabled = true);
        scene.Step(3);
        profile.Enabled = false;

        // Sorting by index makes the order of arrival irrelevant, while a missing or repeated
        // piece still breaks the equality.
        Assert.Equal(pieces, entered.OrderBy(c => pieces.IndexOf((SphereCollider)c)));
        Assert.Equal(grows, profile.AllocatedBytes(ProfilePhase.PhysicsTriggers) > 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => trigger.ReserveOverlaps(-1));
    }
}
