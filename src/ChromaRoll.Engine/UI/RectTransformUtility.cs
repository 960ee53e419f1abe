using System.Numerics;

namespace ChromaRoll.Engine.UI;

/// <summary>Conversions between screen pixels (lower-left origin) and rectangles' local spaces.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// Where the screen point lands in the rectangle's local space (pivot at the origin), seen
    /// straight along the view axis; false when the rectangle is edge-on.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Validate();
        var m = rect.Transform.LocalToWorldMatrix;
        if (m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f && m.M11 != 0f && m.M22 != 0f)
        {
            // Scaled and moved but not rotated, as nearly all UI is: no inverse needed.
            localPoint = new Vector2((screenPoint.X - m.M41) / m.M11, (screenPoint.Y - m.M42) / m.M22);
            return true;
        }

        var toLocal = rect.Transform.WorldToLocalMatrix;
        var near = Vector3.Transform(new Vector3(screenPoint, 0f), toLocal);
        var far = Vector3.Transform(new Vector3(screenPoint, 1f), toLocal);
        float dz = far.Z - near.Z;
        if (MathF.Abs(dz) < 1e-6f)
        {
            localPoint = default;
            return false;
        }

        float t = -near.Z / dz;
        var onPlane = near + ((far - near) * t);
        localPoint = new Vector2(onPlane.X, onPlane.Y);
        return true;
    }

    /// <summary>Whether the screen point lies inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.Rect.Contains(local);
}
