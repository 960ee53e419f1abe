/*
 * Checks the transform hierarchy: composing local poses into world poses, setting world values
 * through a parent, reparenting, sibling order, and the look and Euler angle conversions. Expected
 * values follow one convention: +Z is forward, +X right and +Y up, with angles in degrees for the
 * Euler helpers and radians for System.Numerics. Most tests move a parent or child and then read
 * the other end of the chain, which also exercises the cached world values. Results of float
 * arithmetic are compared through Approx, and exact equality is kept for cases where nothing may
 * change at all.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Objects;

public sealed class TransformTests : EngineTest
{
    private static readonly Quaternion s_yaw90 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    [Fact]
    public void ChildOfAMovedRotatedScaledParent_HasTheComposedWorldPose()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = s_yaw90;
        parent.LocalScale = new Vector3(2);
        var child = new SceneObject("Child", parent).Transform;
        // The parent scales first, then turns, then moves: (0, 0, 1) becomes (0, 0, 2), then (2,
        // 0, 0), then (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalRotation = s_yaw90;
        child.LocalScale = new Vector3(0.5f, 1, 3);

        // Yaw +90 turns forward (+Z) to the right (+X).
        Approx.Equal(new Vector3(12, 0, 0), child.Position);
        Approx.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), child.Rotation);
        // Scales multiply axis by axis: 2 * 0.5 = 1, 2 * 1 = 2 and 2 * 3 = 6.
        Approx.Equal(new Vector3(1, 2, 6), child.LossyScale);
        // Two quarter turns make a half turn, so forward ends up pointing backwards.
        Approx.Equal(-Vector3.UnitZ, child.Forward);
        Approx.Equal(child.Position, parent.TransformPoint(child.LocalPosition));

        // The child's world pose has been read by now, so this move must reach it without the
        // child being touched: (0, 5, 0) plus the turned and scaled offset (2, 0, 0).
        parent.LocalPosition = new Vector3(0, 5, 0);
        Approx.Equal(new Vector3(2, 5, 0), child.Position);
    }

    [Fact]
    public void CachedWorldRotationAndInverse_FollowEveryChangeAbove()
    {
        var root = new SceneObject("Root").Transform;
        var parent = new SceneObject("Parent", root).Transform;
        var child = new SceneObject("Child", parent).Transform;
        // With an offset from its parent, the child's world position depends on the turns and
        // scales above it and not on their positions alone.
        child.LocalPosition = new Vector3(0, 0, 1);
        var other = new SceneObject("Other").Transform;
        // The new parent has a pose of its own, so reparenting with the local pose kept has to
        // change the child's world pose.
        other.LocalRotation = s_yaw90;
        other.LocalPosition = new Vector3(0, 3, 0);

        // Read once so the caches fill, then change each level above in turn.
        var changes = new (string Name, Action Change)[]
        {
            ("root turned", () => root.LocalRotation = s_yaw90),
            ("parent moved", () => parent.Position = new Vector3(5, 0, 0)),
            ("parent set", () => parent.SetPositionAndRotation(new Vector3(1, 1, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f))),
            ("root scaled", () => root.LocalScale = new Vector3(2)),
            ("reparented", () => parent.SetParent(other, worldPositionStays: false)),
        };
        foreach (var (name, change) in changes)
        {
            _ = child.Rotation;
            _ = child.WorldToLocalMatrix;
            _ = parent.Rotation;
            change();
            // In a System.Numerics product the right-hand factor turns first, so the child's own
            // rotation is applied before the parent's.
            var expectedRotation = Quaternion.Normalize(parent.Rotation * child.LocalRotation);
            // For unit quaternions a dot product near 1 means the same rotation. The change's name
            // is the failure message, which tells which step left a stale value.
            Assert.True(Quaternion.Dot(expectedRotation, child.Rotation) > 0.99999f, name);
            Approx.Equal(child.LocalPosition, parent.InverseTransformPoint(child.Position));
            // A point at the child's own origin must map to zero, which holds only if its cached
            // inverse matches its current world matrix.
            Approx.Equal(Vector3.Zero, child.InverseTransformPoint(child.Position));
        }
    }

    [Fact]
    public void WorldSetters_RoundTripThroughTheParent()
    {
        var parent = new SceneObject("Parent").Transform;
        parent.SetPositionAndRotation(new Vector3(3, -2, 7), Quaternion.CreateFromYawPitchRoll(0.3f, -0.8f, 1.1f));
        // The scale differs on each axis, so a setter that divided by one common factor, or turned
        // and scaled in the wrong order, would miss the target position.
        parent.LocalScale = new Vector3(2, 3, 0.5f);
        var child = new SceneObject("Child", parent).Transform;
        var position = new Vector3(-4, 9, 1.5f);
        var rotation = Quaternion.CreateFromYawPitchRoll(-1.2f, 0.4f, 0.2f);

        // The world setters have to store local values. The position is checked twice, by reading
        // it back and by comparing the stored local one with the parent's inverse.
        child.Position = position;
        child.Rotation = rotation;

        Approx.Equal(position, child.Position);
        Approx.Equal(rotation, child.Rotation);
        Approx.Equal(child.LocalPosition, parent.InverseTransformPoint(position));
        Approx.Equal(Vector3.UnitX, child.InverseTransformDirection(child.TransformDirection(Vector3.UnitX)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsTheWorldPoseOrTheLocalOne(bool worldPositionStays)
    {
        var parent = new SceneObject("Parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = s_yaw90;
        parent.LocalScale = new Vector3(2);
        var child = new SceneObject("Child").Transform;
        child.LocalPosition = new Vector3(5, 0, 0);
        child.LocalScale = new Vector3(4);

        child.SetParent(parent, worldPositionStays);

        Assert.Same(parent, child.Parent);
        Assert.Same(child, parent.GetChild(0));
        if (worldPositionStays)
        {
            // Keeping the world pose means rewriting the local one: under a parent scaled by 2, a
            // world scale of 4 needs a local scale of 2.
            Approx.Equal(new Vector3(5, 0, 0), child.Position);
            Approx.Equal(Quaternion.Identity, child.Rotation);
            Approx.Equal(new Vector3(4), child.LossyScale);
        }
        else
        {
            Approx.Equal(new Vector3(5, 0, 0), child.LocalPosition);
            // Here the local numbers stay and the world pose moves: (5, 0, 0) is scaled to (10, 0,
            // 0), turned to (0, 0, -10) and moved by (1, 2, 3) to (1, 2, -7).
            Approx.Equal(new Vector3(1, 2, -7), child.Position);
            Approx.Equal(new Vector3(8), child.LossyScale);
        }

        // A null parent is allowed and makes the object a root of the active scene.
        child.SetParent(null);
        Assert.Null(child.Parent);
        Assert.Contains(child.SceneObject, Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void SetParent_UnderItsOwnDescendantOrADestroyedObject_Throws()
    {
        var root = new SceneObject("Root").Transform;
        var child = new SceneObject("Child", root).Transform;
        var dead = new SceneObject("Dead");
        SceneObject.DestroyImmediate(dead);

        // Going under its own child, or under itself, would close a loop in the tree, and a walk
        // up the parents would never end.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
        Assert.Throws<InvalidOperationException>(() => child.SetParent(dead.Transform));
        // The refused calls must leave the tree as it was, with the child still under the root.
        Assert.Same(root, child.Parent);
    }

    [Fact]
    public void SiblingIndex_OrdersChildrenAndRoots()
    {
        var parent = new SceneObject("Parent").Transform;
        var a = new SceneObject("A", parent).Transform;
        var b = new SceneObject("B", parent).Transform;
        var c = new SceneObject("C", parent).Transform;

        Assert.Equal([0, 1, 2], new[] { a, b, c }.Select(t => t.GetSiblingIndex()));
        c.SetAsFirstSibling();
        // After C moves to the front the order is C, A, B, so A already stands at index 1 and this
        // call must change nothing.
        a.SetSiblingIndex(1);
        Assert.Equal(["C", "A", "B"], parent.Children.Select(t => t.Name));
        c.SetAsLastSibling();
        Assert.Equal(["A", "B", "C"], parent.Children.Select(t => t.Name));
        Assert.Same(b, parent.Find("B"));

        var other = new SceneObject("Other").Transform;
        // Roots have sibling indexes too. Moving Other to the front pushes Parent from 0 to 1.
        other.SetAsFirstSibling();
        Assert.Equal(0, other.GetSiblingIndex());
        Assert.Equal(1, parent.GetSiblingIndex());
    }

    /// <summary>
    /// Each row is a direction followed by the pitch, yaw and roll expected for it. Positive pitch
    /// looks down, so (0, -1, 1) gives 45, while looking up by 45 is reported as 315 because angles
    /// come back without a sign.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, 0, 90, 0)]
    [InlineData(-1, 0, 0, 0, 270, 0)]
    [InlineData(0, 0, -1, 0, 180, 0)]
    [InlineData(0, -1, 1, 45, 0, 0)]
    [InlineData(0, 1, 1, 315, 0, 0)]
    public void LookRotation_TurnsForwardOntoTheDirection_KeepingUpUp(float x, float y, float z, float pitch, float yaw, float roll)
    {
        // The slanted rows have length 1.41. Without normalizing, they could not equal the turned
        // unit vector below.
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        var rotation = Transform.LookRotation(direction, Vector3.UnitY);

        Approx.Equal(direction, Vector3.Transform(Vector3.UnitZ, rotation));
        Assert.True(Vector3.Transform(Vector3.UnitY, rotation).Y > 0f);
        // The multiplication keeps only the Y part of the turned right axis. It must be zero, so
        // the right axis stays level and there is no roll.
        Approx.Equal(Vector3.Zero, Vector3.Transform(Vector3.UnitX, rotation) * new Vector3(0, 1, 0));
        Approx.EqualAngles(new Vector3(pitch, yaw, roll), EulerAngles.FromQuaternion(rotation));
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_AndIgnoresItsOwnPosition()
    {
        var eye = new SceneObject("Eye").Transform;
        eye.Position = new Vector3(1, 1, 1);

        eye.LookAt(new Vector3(1, 1, 5));
        Approx.Equal(Vector3.UnitZ, eye.Forward);
        Approx.Equal(Vector3.UnitY, eye.Up);
        Approx.Equal(Vector3.UnitX, eye.Right);

        // This target is straight overhead, where the direction runs along the up axis and leaves
        // the roll open, so only forward is checked.
        eye.LookAt(new Vector3(1, 10, 1));
        Approx.Equal(Vector3.UnitY, eye.Forward);

        var before = eye.Rotation;
        // Looking at its own position gives a direction of zero length. The rotation must stay
        // exactly as it was, hence the exact comparison.
        eye.LookAt(eye.Position);
        Assert.Equal(before, eye.Rotation);
    }

    /// <summary>
    /// Each row holds the angles, a vector and where it should end up. The last row fixes the
    /// order: pitch leaves +X alone and yaw then takes it to -Z, whereas yaw before pitch would end
    /// at +Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 1, 0, 0, 0, 0, -1)]
    public void EulerAngles_TurnAxesTheEngineWay(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        var rotation = EulerAngles.ToQuaternion(new Vector3(ex, ey, ez));

        Approx.Equal(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), rotation));
    }

    /// <summary>
    /// Negative angles come back from the other side, such as -30 as 330, so the comparison has to
    /// treat those as equal. At a pitch of 90 or -90, yaw and roll turn about the same axis and
    /// only their combination is fixed; those rows use a roll of 0, which is the split expected
    /// back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, 200, -10)]
    [InlineData(89, 10, 20)]
    [InlineData(10, 359, 180)]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 30, 0)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var euler = new Vector3(x, y, z);
        var rotation = EulerAngles.ToQuaternion(euler);
        var back = EulerAngles.FromQuaternion(rotation);

        Approx.EqualAngles(euler, back);
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 360f));
        var transform = new SceneObject("T").Transform;
        transform.LocalEulerAngles = euler;
        Approx.Equal(rotation, transform.LocalRotation);
    }

    [Fact]
    public void Rotate_TurnsInLocalSpace()
    {
        var transform = new SceneObject("T").Transform;
        transform.LocalEulerAngles = new Vector3(0, 90, 0);

        // About the world X axis this turn would leave forward at +X, because forward lies on that
        // axis. Only a turn about the object's own right axis brings it down.
        transform.Rotate(new Vector3(90, 0, 0));

        // Pitching down in local space after facing +X points forward straight down.
        Approx.Equal(-Vector3.UnitY, transform.Forward);
        // Up swings to where forward was before the turn.
        Approx.Equal(Vector3.UnitX, transform.Up);
    }
}
