/*
 * Decides cheaply whether an object's bounding sphere can touch what a camera sees. The
 * constructor precomputes the slopes and normal lengths of the side planes, and MayShow moves a
 * sphere into view space and measures it against them.
 */
using System.Numerics;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>A camera's view volume for sphere tests, in the camera's view space (looking along -Z).</summary>
internal readonly struct ViewFrustum
{
    private readonly Matrix4x4 _worldToView;
    private readonly float _near;
    private readonly float _far;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _normX;
    private readonly float _normY;

    public ViewFrustum(in Matrix4x4 worldToView, float verticalFovDegrees, float aspect, float near, float far)
    {
        _worldToView = worldToView;
        _near = near;
        _far = far;
        // Dividing by 360 halves the angle while converting to radians: 60 degrees gives tan 30,
        // about 0.577.
        _tanY = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        _tanX = _tanY * aspect;
        _normX = 1f / MathF.Sqrt(1f + (_tanX * _tanX));
        _normY = 1f / MathF.Sqrt(1f + (_tanY * _tanY));
    }

    /// <summary>Whether a sphere of local <paramref name="radius"/> around the matrix's origin may be seen.</summary>
    public bool MayShow(in Matrix4x4 model, float radius)
    {
        float sx = (model.M11 * model.M11) + (model.M12 * model.M12) + (model.M13 * model.M13);
        float sy = (model.M21 * model.M21) + (model.M22 * model.M22) + (model.M23 * model.M23);
        float sz = (model.M31 * model.M31) + (model.M32 * model.M32) + (model.M33 * model.M33);
        // The largest axis scale is used, so a stretched object is never given too small a sphere.
        float r = radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        var view = Vector3.Transform(new Vector3(model.M41, model.M42, model.M43), _worldToView);
        float depth = -view.Z;
        if (depth + r < _near || depth - r > _far)
        {
            return false;
        }

        // Signed distance to the nearer side plane: with _tanX 1, depth 10 and X 12 it is about
        // -1.41, so radius 2 passes and radius 1 fails.
        return ((_tanX * depth) - MathF.Abs(view.X)) * _normX >= -r
            && ((_tanY * depth) - MathF.Abs(view.Y)) * _normY >= -r;
    }
}
