/*
 * Checks a perspective camera's projections against each other and against geometry worked out by
 * hand. The test framework builds a fresh instance per test case, so the constructor supplies a
 * new host, a 540 by 960 screen and a camera, and Dispose closes the host; tests may change the
 * camera without restoring it. Depth in the points is measured along the camera's forward
 * direction, not as distance from the eye.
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
        _host.Runtime.Screen.Resize(540, 960);
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        // Tilted and away from the origin, so a projection that skipped the view's rotation or
        // translation would miss the expected values.
        _camera.Transform.Position = new Vector3(1, 5, -10);
        _camera.Transform.LookAt(new Vector3(0, 0, 10));
        _camera.FieldOfView = 50;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The screen point's Z carries the depth; without it, X and Y would name a whole line of world
    /// points and the way back would have no single answer.
    /// </summary>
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
        Assert.True(screen.Z > 0f);
    }

    /// <summary>
    /// Straight ahead lands on the middle of the screen, (270, 480), with the 7 units walked as
    /// depth. Screen Y grows upwards.
    /// </summary>
    [Fact]
    public void ScreenCentre_IsStraightAhead_AndRightIsRight()
    {
        var ahead = _camera.Transform.Position + (_camera.Transform.Forward * 7f);
        var centre = _camera.WorldToScreenPoint(ahead);
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(7f, centre.Z, 3);

        var right = _camera.WorldToScreenPoint(ahead + _camera.Transform.Right);
        var up = _camera.WorldToScreenPoint(ahead + _camera.Transform.Up);
        Assert.True(right.X > 270f);
        Assert.True(up.Y > 480f);
    }

    // The bounds of the projected points where the lines from the eye touch the sphere.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f)]
    [InlineData(3f, -2f, 4f, 1.5f)]
    [InlineData(-4f, 6f, 30f, 3f)]
    [InlineData(1.5f, 4.5f, -8.5f, 0.6f)]
    public void SphereRect_BoundsItsSilhouette(float x, float y, float z, float radius)
    {
        var centre = new Vector3(x, y, z);
        Assert.True(_camera.TryGetViewportRectOfSphere(centre, radius, out var rect));

        // With d as the distance from eye to centre, the tangent lines touch the sphere on a
        // circle shifted r²/d towards the eye, with radius r·sqrt(1 − r²/d²). In the last case d²
        // = 2.75 and r = 0.6, so the shift is about 0.217 and the radius about 0.559.
        var eye = _camera.Transform.Position;
        var toEye = eye - centre;
        float d2 = toEye.LengthSquared();
        var axis = Vector3.Normalize(toEye);
        var rimCentre = centre + (axis * (radius * radius / MathF.Sqrt(d2)));
        float rimRadius = radius * MathF.Sqrt(1f - (radius * radius / d2));
        // Needs an eye that is not straight above or below the sphere, where this cross product
        // would be zero and have no direction.
        var u = Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY));
        var v = Vector3.Cross(axis, u);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Half-degree steps go once round the circle, fine enough for the three decimals compared.
        for (int i = 0; i < 720; i++)
        {
            float a = i * MathF.PI / 360f;
            var p = _camera.WorldToViewportPoint(rimCentre + (rimRadius * ((MathF.Cos(a) * u) + (MathF.Sin(a) * v))));
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        Assert.Equal(min.X, rect.X, 3);
        Assert.Equal(min.Y, rect.Y, 3);
        Assert.Equal(max.X, rect.XMax, 3);
        Assert.Equal(max.Y, rect.YMax, 3);
    }

    /// <summary>
    /// First the eye sits inside the sphere, so there is no outline to bound; then the whole sphere
    /// lies 4 to 6 units behind the eye.
    /// </summary>
    [Fact]
    public void SphereRect_IsNone_AroundTheEyeOrReachingBehindIt()
    {
        var eye = _camera.Transform.Position;
        Assert.False(_camera.TryGetViewportRectOfSphere(eye + (_camera.Transform.Forward * 0.5f), 1f, out _));
        Assert.False(_camera.TryGetViewportRectOfSphere(eye - (_camera.Transform.Forward * 5f), 1f, out _));
    }

    [Fact]
    public void ProjectionMatrix_AgreesWithViewportPoints()
    {
        var world = new Vector3(2, 1, 12);
        // System.Numerics treats vectors as rows, so the view matrix comes before the projection.
        var clip = Vector4.Transform(new Vector4(world, 1), _camera.WorldToCameraMatrix * _camera.ProjectionMatrix);
        var viewport = _camera.WorldToViewportPoint(world);
        Assert.Equal(viewport.X, ((clip.X / clip.W) + 1f) / 2f, 4);
        Assert.Equal(viewport.Y, ((clip.Y / clip.W) + 1f) / 2f, 4);

        // Depth after the divide by W runs from −1 on the near plane to 1 on the far plane.
        var onNear = Vector4.Transform(new Vector4(_camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, _camera.NearClipPlane)), 1), _camera.WorldToCameraMatrix * _camera.ProjectionMatrix);
        var onFar = Vector4.Transform(new Vector4(_camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, _camera.FarClipPlane)), 1), _camera.WorldToCameraMatrix * _camera.ProjectionMatrix);
        Assert.Equal(-1f, onNear.Z / onNear.W, 3);
        Assert.Equal(1f, onFar.Z / onFar.W, 3);
    }

    /// <summary>
    /// The field of view is vertical: at depth 1 the top edge is at tan 25°, about 0.466, and the
    /// right edge at that times 540/960, about 0.262.
    /// </summary>
    [Fact]
    public void ViewportCorners_SpanTheFieldOfViewAndAspect()
    {
        _camera.Transform.Rotation = Quaternion.Identity;
        _camera.Transform.Position = Vector3.Zero;
        var top = _camera.ViewportToWorldPoint(new Vector3(0.5f, 1f, 1f));
        var right = _camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, 1f));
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
        // The cross product of two unit vectors is as long as the sine of their angle, so near
        // zero means parallel; the dot product then rules out a ray pointing the opposite way.
        Assert.True(Vector3.Cross(Vector3.Normalize(toTarget), ray.Direction).Length() < 1e-4f);
        Assert.True(Vector3.Dot(toTarget, ray.Direction) > 0f);
        Assert.Equal(_camera.NearClipPlane, _camera.WorldToViewportPoint(ray.Origin).Z, 3);
    }

    /// <summary>
    /// The normalized rectangle scales with the target in use, screen or texture. Screen points
    /// include its offset, so the middle of (100, 0, 100, 50) is (150, 25).
    /// </summary>
    [Fact]
    public void PixelRect_FollowsTheViewportRect_AndTheTargetTexture()
    {
        _camera.Rect = new RectangleF(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal(new RectangleF(270, 0, 270, 480), _camera.PixelRect);
        Assert.Equal(270f / 480f, _camera.Aspect, 5);

        _camera.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal(new RectangleF(100, 0, 100, 50), _camera.PixelRect);
        var ahead = _camera.Transform.Position + (_camera.Transform.Forward * 3f);
        var screen = _camera.WorldToScreenPoint(ahead);
        Assert.Equal(150f, screen.X, 2);
        Assert.Equal(25f, screen.Y, 2);
    }

    /// <summary>
    /// The field of view must lie strictly between 0 and 180 degrees: at 0 the view has no height,
    /// and at 180 the tangent of the half angle has no finite value.
    /// </summary>
    [Fact]
    public void InvalidSettings_AreRejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.FieldOfView = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.FieldOfView = 180);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.NearClipPlane = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.FarClipPlane = 0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => _camera.Rect = new RectangleF(0, 0, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }
}
