/*
 * Checks that SplineFollower moves its object along a Spline in fixed steps, with offsets, an end,
 * pausing and physics triggers. NewFollower builds a running follower on a given runtime, and a
 * test adjusts it before stepping a HeadlessHost of its own. Distance grows by speed times the
 * fixed step of 0.02 s, which gives the expected numbers: speed 10 covers 0.2 m a step. The tests
 * then compare Distance with the transform or body position.
 */
using System.Numerics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Splines;
using R3;

namespace ChromaRoll.Engine.Tests.Splines;

public sealed class SplineFollowerTests
{
    [Fact]
    public void FollowerAtSpeedTen_OnAStraight100mPath_Covers10mPerSecondOfFixedSteps()
    {
        using var host = new HeadlessHost(frameTime: 1f / 60f);
        var follower = NewFollower(host.Runtime, new Spline(new[] { Vector3.Zero, new Vector3(0f, 0f, 100f) }), speed: 10f);

        host.StepFor(1.0);
        // Takes the step count from the fixed clock, because 60 frames of 1/60 s end right at the
        // edge of the 50th step and rounding may put it on either side.
        int steps = (int)Math.Round(host.Runtime.Clock.FixedTime / host.Runtime.Clock.FixedDeltaTime);
        Assert.Equal(steps * 0.2f, follower.Distance, 3);
        Assert.Equal(follower.Distance, follower.Transform.Position.Z, 3);

        host.StepFor(2.0);
        steps = (int)Math.Round(host.Runtime.Clock.FixedTime / host.Runtime.Clock.FixedDeltaTime);
        // Three seconds hold 150 steps of 0.02 s, and 150 times 0.2 m gives the 30 m expected
        // next.
        Assert.Equal(150, steps);
        Assert.Equal(30f, follower.Distance, 3);
        Assert.Equal(30f, follower.Transform.Position.Z, 3);
        Assert.Equal(0f, follower.Transform.Position.X);
    }

    [Fact]
    public void FollowerOnACurvedPath_KeepsItsOffsetInThePathsFrame_AndItsRotationOffset()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // Half a circle of radius 20 in thirteen points, rising 0.2 m per point, so that the
        // path's right, up and tangent all change along the way. The 100 steps of 0.14 m cover 14
        // m, well short of the end.
        var arc = new List<Vector3>();
        for (int i = 0; i <= 12; i++)
        {
            float a = i * MathF.PI / 12f;
            arc.Add(new Vector3(20f * (1f - MathF.Cos(a)), 0.2f * i, 20f * MathF.Sin(a)));
        }

        var spline = new Spline(arc.ToArray());
        var follower = NewFollower(host.Runtime, spline, speed: 7f);
        follower.MotionOffset = new Vector2(1.5f, 0.75f);
        follower.RotationOffset = new Vector3(30f, 0f, 0f);

        for (int i = 0; i < 100; i++)
        {
            host.Step();
            var s = spline.Evaluate(follower.Distance);
            var offset = follower.Transform.Position - s.Position;
            // Projecting the offset onto the path's own axes must give back MotionOffset whatever
            // the heading; a zero along the tangent means the offset does not shift the follower
            // forwards or back.
            Assert.Equal(1.5f, Vector3.Dot(offset, s.Right), 3);
            Assert.Equal(0.75f, Vector3.Dot(offset, s.Up), 3);
            Assert.Equal(0f, Vector3.Dot(offset, s.Tangent), 3);

            // Pitched 30 degrees about the path's right axis.
            var forward = follower.Transform.Forward;
            Assert.Equal(MathF.Cos(MathF.PI / 6f), Vector3.Dot(forward, s.Tangent), 3);
            Assert.Equal(0f, Vector3.Dot(forward, s.Right), 3);
        }
    }

    [Fact]
    public void FollowerAtTheEndOfAnOpenPath_StopsThereAndSaysSoOnce()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var follower = NewFollower(host.Runtime, new Spline(new[] { Vector3.Zero, new Vector3(10f, 0f, 0f) }), speed: 10f);
        // Must be set before the first step to count as the start. From 8 m, ten steps of 0.2 m
        // reach the end at 10 m; from 0, twenty steps would reach only 4 m.
        follower.StartPosition = 8f;
        int ends = 0;
        using var d = follower.OnEndReached.Subscribe(_ => ends++);

        host.Step(20);

        Assert.Equal(1, ends);
        Assert.True(follower.IsAtEnd);
        // Arrival clears Follow, which keeps the remaining steps from reporting the end again.
        // Distance is clamped to the length, so the comparison below needs no tolerance.
        Assert.False(follower.Follow);
        Assert.Equal(10f, follower.Distance);
        Assert.Equal(new Vector3(10f, 0f, 0f), follower.Transform.Position);

        // Returns to StartPosition rather than to 0, so one step later the distance is 8.2. Follow
        // is set again because arrival had cleared it.
        follower.Restart();
        follower.Follow = true;
        host.Step();
        Assert.Equal(8.2f, follower.Distance, 4);
    }

    [Fact]
    public void FollowerSwitchedOffOrDisabled_LeavesItsObjectAlone()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var follower = NewFollower(host.Runtime, new Spline(new[] { Vector3.Zero, new Vector3(0f, 0f, 100f) }), speed: 10f);
        host.Step(5);
        float reached = follower.Distance;

        follower.Follow = false;
        host.Step(5);
        Assert.Equal(reached, follower.Distance);
        follower.Follow = true;
        follower.Enabled = false;
        host.Step(5);
        Assert.Equal(reached, follower.Distance);
        follower.Enabled = true;
        host.Step(5);
        // Five steps add 1 m. The ten frames spent switched off or disabled are not made up for,
        // which would have added 2 m more.
        Assert.Equal(reached + 1f, follower.Distance, 4);
    }

    [Fact]
    public void FollowerOnAKinematicBody_DrivesItThroughTheTriggersOnThePath()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var runtime = host.Runtime;
        var gates = new List<BoxCollider>();
        for (int i = 1; i <= 3; i++)
        {
            var gate = new SceneObject(runtime, $"Gate{i}");
            gate.Transform.Position = new Vector3(0f, 0f, i * 10f);
            var box = gate.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 4f, 0.05f);
            box.IsTrigger = true;
            gates.Add(box);
        }

        // At 40 m/s the body moves 0.8 m a step, more than the 0.65 m over which the sphere (0.6 m
        // across) can touch a gate 0.05 m thick. Around Gate1 it stands at 9.6 and then 10.4,
        // touching at neither, so triggers must be found along the motion and not only where a
        // step ends.
        var follower = NewFollower(runtime, new Spline(new[] { Vector3.Zero, new Vector3(0f, 0f, 50f) }), speed: 40f);
        follower.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        var body = follower.SceneObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var entered = new List<string>();
        var exited = new List<string>();
        using var d1 = body.OnTriggerEnter.Subscribe(c => entered.Add(c.Name));
        using var d2 = body.OnTriggerExit.Subscribe(c => exited.Add(c.Name));

        // The 50 m path takes 63 steps at 0.8 m each, so the last steps run with the follower
        // stopped, and the body's velocity has to be back at zero.
        host.Step(75);

        Assert.Equal(new[] { "Gate1", "Gate2", "Gate3" }, entered);
        Assert.Equal(entered, exited);
        Assert.Equal(50f, body.Position.Z, 3);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// Takes the runtime explicitly, as the tests here own their hosts. Nothing moves until the
    /// host steps, so callers can still change settings or add components to the result.
    /// </summary>
    private static SplineFollower NewFollower(EngineRuntime runtime, Spline spline, float speed)
    {
        var obj = new SceneObject(runtime, "Follower");
        var follower = obj.AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.FollowSpeed = speed;
        follower.Follow = true;
        return follower;
    }
}
