/*
 * Checks that a fixed joint holds two bodies together, breaks under too much load, and lets go and
 * connects again as its bodies leave and rejoin the world. Each test builds its own PhysicsScene,
 * adds the joint to the object that carries the Rigidbody, sets ConnectedBody, and then steps
 * frames of 0.02 s before reading positions and joint state.
 */
using System.Numerics;
using ChromaRoll.Engine.Physics;
using R3;

namespace ChromaRoll.Engine.Tests.Physics;

public sealed class FixedJointTests
{
    /// <summary>
    /// The load is the weight of 1 kg, about 9.81 N: limits of infinity and 30 hold it, a limit of
    /// 5 gives way.
    /// </summary>
    [Theory]
    [InlineData(float.PositiveInfinity, false)]
    [InlineData(30f, false)]
    [InlineData(5f, true)]
    public void HangingBody_BreaksItsJointOnlyWhenItsWeightExceedsTheBreakForce(float breakForce, bool breaks)
    {
        using var scene = new PhysicsScene();
        var anchor = scene.Body(scene.Box("Anchor", new Vector3(0f, 5f, 0f), Vector3.One), kinematic: true);
        var hanging = scene.Body(scene.Box("Hanging", new Vector3(0f, 4f, 0f), Vector3.One));
        hanging.Mass = 1f;
        var joint = hanging.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchor;
        joint.BreakForce = breakForce;
        var broken = new List<float>();
        var worldBroken = new List<FixedJoint>();
        using var d1 = joint.OnJointBreak.Subscribe(broken.Add);
        using var d2 = scene.Physics.JointBroken.Subscribe(worldBroken.Add);

        scene.Step(100);

        Assert.Equal(breaks, joint.IsBroken);
        Assert.Equal(breaks ? 1 : 0, broken.Count);
        Assert.Equal(breaks ? new[] { joint } : Array.Empty<FixedJoint>(), worldBroken);
        if (breaks)
        {
            Assert.True(broken[0] > breakForce);
            // 100 steps are 2 s, in which a free fall covers some 19.6 m, so a broken joint leaves
            // the body far below zero.
            Assert.True(hanging.Position.Y < 0f);
            Assert.False(joint.IsConnected);
        }
        else
        {
            Assert.Equal(4f, hanging.Position.Y, 1);
            Assert.Equal(9.81f, joint.CurrentForce, 0);
        }
    }

    [Fact]
    public void JointBetweenFrozenBodies_HoldsOnceOneIsReleased_AndFormsAgainAfterABodyReturns()
    {
        using var scene = new PhysicsScene();
        var a = scene.Body(scene.Box("A", new Vector3(0f, 5f, 0f), Vector3.One), kinematic: true, gravity: false);
        var b = scene.Body(scene.Box("B", new Vector3(1f, 5f, 0f), Vector3.One), kinematic: true, gravity: false);
        var joint = b.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = a;
        scene.Step(10);

        b.IsKinematic = false;
        b.UseGravity = true;
        scene.Step(50);
        Assert.Equal(5f, b.Position.Y, 1);

        a.SceneObject.SetActive(false);
        Assert.False(joint.IsConnected);
        scene.Step(20);
        // 20 steps are 0.4 s, a free fall of roughly 0.78 m, which clears the 0.5 m margin.
        Assert.True(b.Position.Y < 5f - 0.5f, $"b at {b.Position.Y}");
        a.SceneObject.SetActive(true);
        scene.Step();
        Assert.True(joint.IsConnected);
    }

    [Fact]
    public void JointWithoutARigidbody_IsRefused()
    {
        using var scene = new PhysicsScene();
        var lonely = scene.Box("Static", Vector3.Zero, Vector3.One);

        var joint = lonely.SceneObject.AddComponent<FixedJoint>();

        Assert.False(joint.IsConnected);
        Assert.Throws<ArgumentOutOfRangeException>(() => joint.BreakForce = -1f);
    }
}
