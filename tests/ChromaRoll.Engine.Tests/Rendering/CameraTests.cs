/*
 * Checks the camera's conversions between world, viewport and screen space against each other and
 * against values worked out by hand. The tests share a camera on a 540 × 960 screen, placed off
 * the axes and tilted so that mistakes in rotation or sign show up. A test that needs simpler
 * numbers moves the camera or changes its rectangle first. The Z of a screen or viewport point is
 * the distance in front of the camera, and the way back to world space depends on it.
 */
using System.Numerics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public CameraTests()
    {
        // A tall screen, so width and height cannot be swapped unnoticed: the centre is (270, 480)
        // and the aspect 0.5625.
        _host.Runtime.Screen.Resize(540, 960);
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(1, 5, -10);
        _camera.Transform.LookAt(new Vector3(0, 0, 10));
        _camera.FieldOfView = 50;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, -2f, 0f)]
    [InlineData(-4f, 6f, 30f)]
    public void WorldToScreen_ThenBack_GivesThePoint(float x, float y, float z)
    {
        var world = new Vector3(x, y, z);
        var screen = _camera.WorldToScreenPoint(world);
        var back = _camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
        // A positive Z means that the point lies in front of the camera.
        Assert.True(screen.Z > 0f);
    }

    [Fact]
    public void ScreenCentre_IsStraightAhead_AndRightIsRight()
    {
        var ahead = _camera.Transform.Position + (_camera.Transform.Forward * 7f);
        var centre = _camera.WorldToScreenPoint(ahead);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        // Depth is in world units along the forward axis, not a value scaled to 0..1.
        Assert.Equal(7f, centre.Z, 3);

        var right = _camera.WorldToScreenPoint(ahead + _camera.Transform.Right);
        var up = _camera.WorldToScreenPoint(ahead + _camera.Transform.Up);
        Assert.True(right.X > 270f);
        // Screen Y grows upwards, so moving along the camera's up axis must raise it.
        Assert.True(up.Y > 480f);
    }

    [Fact]
    public void ProjectionMatrix_AgreesWithViewportPoints()
    {
        var world = new Vector3(2, 1, 12);
        // Vectors are rows here, so the camera matrix comes first and the projection second.
        var clip = Vector4.Transform(new Vector4(world, 1), _camera.WorldToCameraMatrix * _camera.ProjectionMatrix);
        var viewport = _camera.WorldToViewportPoint(world);
        // Dividing by W gives -1..1, and (x + 1) / 2 brings that to the viewport's 0..1.
        Assert.Equal(viewport.X, ((clip.X / clip.W) + 1f) / 2f, 4);
        Assert.Equal(viewport.Y, ((clip.Y / clip.W) + 1f) / 2f, 4);

        var onNear = Vector4.Transform(new Vector4(_camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, _camera.NearClipPlane)), 1), _camera.WorldToCameraMatrix * _camera.ProjectionMatrix);
        var onFar = Vector4.Transform(new Vector4(_camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, _camera.FarClipPlane)), 1), _camera.WorldToCameraMatrix * _camera.ProjectionMatrix);
        // The projection maps the near plane to depth -1 and the far plane to 1, so code that
        // expects 0..1 cannot use this matrix as it is.
        Assert.Equal(-1f, onNear.Z / onNear.W, 3);
        Assert.Equal(1f, onFar.Z / onFar.W, 3);
    }

    [Fact]
    public void ViewportCorners_SpanTheFieldOfViewAndAspect()
    {
        _camera.Transform.Rotation = Quaternion.Identity;
        _camera.Transform.Position = Vector3.Zero;
        var top = _camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 1f));
        var right = _camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 1f));
        // The field of view of 50 degrees is vertical, so half of it is 25. At distance 1 the top
        // edge lies at tan 25° ≈ 0.466, and the right edge at 0.466 × 540 / 960 ≈ 0.262.
        Assert.Equal(MathF.Tan(25f * MathF.PI / 180f), top.Y, 4);
        Assert.Equal(MathF.Tan(25f * MathF.PI / 180f) * 540f / 960f, right.X, 4);
        Assert.Equal(1f, right.Z, 4);
    }

    [Fact]
    public void ScreenPointToRay_StartsOnTheNearPlane_AndPassesThroughThePoint()
    {
        var target = new Vector3(-3, 2, 15);
        var screen = _camera.WorldToScreenPoint(target);
        var ray = _camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.Origin;
        // A cross product near zero only shows that the two directions are parallel; the dot
        // product below rules out a ray pointing backwards.
        Assert.True(Vector3.Cross(Vector3.Normalize(toTarget), ray.Direction).Length() < 1e-4f);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0f);
        Assert.Equal(_camera.NearClipPlane, _camera.WorldToViewportPoint(ray.Origin).Z, 3);
    }

    [Fact]
    public void PixelRect_FollowsTheViewportRect_AndTheTargetTexture()
    {
        _camera.Rect = new RectangleF(0.5f, 0f, 0.5f, 0.5f);
        // The rectangle is given in fractions of the target: 0.5 × 540 = 270 and 0.5 × 960 = 480.
        Assert.Equal(new RectangleF(270, 0, 270, 480), _camera.PixelRect);
        Assert.Equal(270f / 480f, _camera.Aspect, 5);

        _camera.TargetTexture = new RenderTexture(200, 100);
        // The texture's 200 × 100 now replaces the screen size.
        Assert.Equal(new RectangleF(100, 0, 100, 50), _camera.PixelRect);
        var ahead = _camera.Transform.Position + (_camera.Transform.Forward * 3f);
        var screen = _camera.WorldToScreenPoint(ahead);
        // The centre of that rectangle is 100 + 100 / 2 = 150 across and 50 / 2 = 25 up, so screen
        // points include the rectangle's offset.
        Assert.Equal(150f, screen.X, 2);
        Assert.Equal(25f, screen.Y, 2);
    }

    [Fact]
    public void InvalidSettings_AreRejected()
    {
        // Half the angle goes into a tangent, which is 0 at 0 degrees and has no limit at 180, so
        // both ends are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.FieldOfView = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.FieldOfView = 180);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.NearClipPlane = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.FarClipPlane = 0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.Rect = new RectangleF(0, 0, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }
}
