using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z) axis. Cameras draw in
/// <see cref="Depth"/> order, each the layers of its <see cref="CullingMask"/>, to the screen or
/// into a <see cref="TargetTexture"/>. Screen points are in pixels from the lower-left corner of
/// the target (the screen of <see cref="EngineRuntime.Screen"/> or the texture); viewport points
/// run from 0 to 1 across the camera's <see cref="Rect"/>; their z is the distance in front of
/// the camera in world units.
/// </summary>
public sealed class Camera : Behaviour
{
    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private float _depth;
    private RectangleF _rect = new(0, 0, 1, 1);
    private bool _registered;

    internal long Sequence;

    /// <summary>The enabled camera tagged "MainCamera" of the running engine, or null.</summary>
    public static Camera? Main => EngineRuntime.Current.Rendering.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view is between 0 and 180 degrees.");
            }

            _fieldOfView = value;
        }
    }

    public float NearClipPlane
    {
        get => _near;
        set
        {
            if (!(value > 0f) || value >= _far)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The near plane is above 0 and below the far plane ({_far}).");
            }

            _near = value;
        }
    }

    public float FarClipPlane
    {
        get => _far;
        set
        {
            if (!(value > _near) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The far plane is beyond the near plane ({_near}).");
            }

            _far = value;
        }
    }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Draw order among cameras: lower first, so higher ones draw over them.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            _depth = value;
            if (_registered)
            {
                SceneObject.Runtime.Rendering.MarkCamerasDirty();
            }
        }
    }

    /// <summary>Layer bits this camera draws; -1 draws every layer, 0 none.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Whether the camera's depth is kept for shaders; no built-in drawing reads it.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>
    /// When set, the camera copies this texture (what another camera drew into it), scaled to its
    /// viewport, after clearing and before drawing its own layers: how a reduced-resolution
    /// picture reaches the screen.
    /// </summary>
    public RenderTexture? PresentedTexture { get; set; }

    /// <summary>The part of the target the camera draws to, from 0 to 1, from the lower left.</summary>
    public RectangleF Rect
    {
        get => _rect;
        set
        {
            if (!(value.Width > 0f) || !(value.Height > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A camera viewport has a positive size.");
            }

            _rect = value;
        }
    }

    /// <summary>The viewport in pixels of the target, from the lower left.</summary>
    public RectangleF PixelRect
    {
        get
        {
            var size = TargetSize;
            return new RectangleF(_rect.X * size.X, _rect.Y * size.Y, _rect.Width * size.X, _rect.Height * size.Y);
        }
    }

    /// <summary>Pixel size of what the camera draws to: its texture, or the screen.</summary>
    public Vector2 TargetSize => TargetTexture != null
        ? new Vector2(TargetTexture.Width, TargetTexture.Height)
        : SceneObject.Runtime.Screen.Size;

    public float Aspect
    {
        get
        {
            var rect = PixelRect;
            return rect.Height > 0f ? rect.Width / rect.Height : 1f;
        }
    }

    /// <summary>
    /// World to view space, in which the camera looks along -Z with +X right and +Y up (the
    /// convention of GPU projection matrices). Row vectors: <c>Vector3.Transform(p, matrix)</c>.
    /// </summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var rotation = Transform.Rotation;
            var position = Transform.Position;
            return Matrix4x4.CreateTranslation(-position)
                * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation))
                * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space (depth -1 at the near plane, 1 at the far plane). Row vectors.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(_fieldOfView * MathF.PI / 360f);
            float n = _near, fr = _far;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (fr + n) / (n - fr), -1,
                0, 0, 2f * fr * n / (n - fr), 0);
        }
    }

    /// <summary>A world point as (x, y) from 0 to 1 across the viewport and z its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        float depth = -view.Z;
        float tanHalf = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float d = MathF.Abs(depth) < 1e-12f ? 1e-12f : depth;
        float ndcX = view.X / (d * tanHalf * Aspect);
        float ndcY = view.Y / (d * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, depth);
    }

    /// <summary>
    /// The viewport rectangle (0 to 1 across the viewport) that a sphere's silhouette fills, exactly,
    /// perspective included; false when the camera is inside the sphere or it reaches behind the camera.
    /// </summary>
    public bool TryGetViewportRectOfSphere(Vector3 centre, float radius, out RectangleF rect)
    {
        var view = Vector3.Transform(centre, WorldToCameraMatrix);
        return TryGetViewportRectOfSphere(new Vector3(view.X, view.Y, -view.Z), radius, _fieldOfView, Aspect, out rect);
    }

    /// <summary>
    /// The viewport rectangle a sphere at <paramref name="viewCentre"/> fills, for a camera of vertical
    /// <paramref name="fieldOfView"/> (degrees) and <paramref name="aspect"/>; the centre is in the
    /// camera's frame: x right, y up, z its distance in front. False when it does not lie wholly in front.
    /// </summary>
    public static bool TryGetViewportRectOfSphere(Vector3 viewCentre, float radius, float fieldOfView, float aspect, out RectangleF rect)
    {
        float z = viewCentre.Z;
        float r = MathF.Abs(radius);
        float depth2 = (z * z) - (r * r);
        if (!(z > r) || !(depth2 > 0f) || !(aspect > 0f))
        {
            rect = default;
            return false;
        }

        // The planes through the eye that touch the sphere: their slopes bound the silhouette on each axis.
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var (left, right) = TangentSlopes(viewCentre.X, z, r, depth2);
        var (bottom, top) = TangentSlopes(viewCentre.Y, z, r, depth2);
        float xMin = ((left / (tanHalf * aspect)) + 1f) * 0.5f;
        float xMax = ((right / (tanHalf * aspect)) + 1f) * 0.5f;
        float yMin = ((bottom / tanHalf) + 1f) * 0.5f;
        float yMax = ((top / tanHalf) + 1f) * 0.5f;
        rect = new RectangleF(xMin, yMin, xMax - xMin, yMax - yMin);
        return true;
    }

    private static (float Low, float High) TangentSlopes(float offset, float z, float r, float depth2)
    {
        float spread = r * MathF.Sqrt((offset * offset) + depth2);
        return (((offset * z) - spread) / depth2, ((offset * z) + spread) / depth2);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(_fieldOfView * MathF.PI / 360f);
        float depth = viewport.Z;
        var local = new Vector3(
            ((viewport.X * 2f) - 1f) * depth * tanHalf * Aspect,
            ((viewport.Y * 2f) - 1f) * depth * tanHalf,
            depth);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>A world point in target pixels from the lower left, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var rect = PixelRect;
        return new Vector3(rect.X + (v.X * rect.Width), rect.Y + (v.Y * rect.Height), v.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var rect = PixelRect;
        return new Vector3((screen.X - rect.X) / rect.Width, (screen.Y - rect.Y) / rect.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var rect = PixelRect;
        return new Vector3(rect.X + (viewport.X * rect.Width), rect.Y + (viewport.Y * rect.Height), viewport.Z);
    }

    /// <summary>The ray from the near plane through the viewport point (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(viewport with { Z = _near });
        var far = ViewportToWorldPoint(viewport with { Z = _near + 1f });
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through the screen pixel (x, y); z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Whether the object's layer is one this camera draws.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void OnEnabled()
    {
        SceneObject.Runtime.Rendering.Add(this);
        _registered = true;
    }

    protected internal override void OnDisabled()
    {
        SceneObject.Runtime.Rendering.Remove(this);
        _registered = false;
    }
}
