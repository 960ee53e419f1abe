using System.Numerics;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>
/// Hangs a drop-down panel (its rectangle, pivoted at its upper right corner) just below the button
/// that opens it, right edges in line, and shrinks it when the room below the button, or
/// <see cref="HeightShare"/> of its parent's height, cannot hold it. It follows the button whenever
/// the button's band moves or scales, as it does when the window changes shape.
/// </summary>
public sealed class DropDownFit : BaseSceneObject
{
    public const float c_DefaultMargin = 30f;

    public const float c_DefaultMinScale = 0.45f;

    private RectTransform? _rect;
    private RectangleF _lastParent;
    private Vector2 _lastCorner;

    /// <summary>The rectangle the panel hangs from: the button's place, which its press squash leaves alone.</summary>
    public RectTransform? Below { get; set; }

    /// <summary>Design units between the button and the panel.</summary>
    public float Gap { get; set; } = 40f;

    /// <summary>Design units the panel keeps from its parent's lower and left edges.</summary>
    public float Margin { get; set; } = c_DefaultMargin;

    /// <summary>The share of the parent's height the panel may take.</summary>
    public float HeightShare { get; set; } = 1f;

    /// <summary>The smallest scale it goes down to.</summary>
    public float MinScale { get; set; } = c_DefaultMinScale;

    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Where a panel of <paramref name="size"/> hangs, in its parent's local space, below a button whose
    /// lower right corner is <paramref name="corner"/>: the panel's upper right corner and its scale.
    /// </summary>
    public static (Vector2 Corner, float Scale) Place(RectangleF parent, Vector2 corner, Vector2 size, float gap, float margin, float heightShare, float minScale)
    {
        float below = corner.Y - parent.Y - margin;
        float left = corner.X - parent.X - margin;
        float scale = MathF.Min(parent.Height * heightShare / size.Y, MathF.Min(below / (size.Y + gap), left / size.X));
        scale = Math.Clamp(scale, minScale, 1f);
        return (new Vector2(corner.X, corner.Y - (gap * scale)), scale);
    }

    protected override void OnEnabled() => Fit();

    protected override void OnLateStep() => Fit();

    private void Fit()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect?.Parent is not { } parent || Below is not { IsAlive: true } below)
        {
            return;
        }

        var button = below.GetScreenRect();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(button.XMax, button.Y), out var corner))
        {
            return;
        }

        var area = parent.Rect;
        if (area == _lastParent && corner == _lastCorner)
        {
            return;
        }

        _lastParent = area;
        _lastCorner = corner;
        var (top, scale) = Place(area, corner, _rect.SizeDelta, Gap, Margin, HeightShare, MinScale);
        Scale = scale;
        _rect.AnchorMin = new Vector2(0.5f, 0.5f);
        _rect.AnchorMax = new Vector2(0.5f, 0.5f);
        _rect.Pivot = Vector2.One;

        // The parent's local space has its pivot at the origin; the anchors at its middle.
        _rect.AnchoredPosition = top - area.Center;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
