using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// Something drawn on a canvas: an image or a text. Graphics are what pointers hit; a graphic with
/// <see cref="RaycastTarget"/> off lets pointers through.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    /// <summary>The material input that greys a graphic out: 0 full colour, 1 fully grey.</summary>
    public const string c_DesaturateProperty = "_Desaturate";

    private Canvas? _scaleCanvas;

    /// <summary>The colour the graphic is drawn with (multiplied by its tint and its groups' alpha).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The material drawn with; null is the plain UI look. Drawers read its "_Desaturate" input.</summary>
    public Material? Material { get; set; }

    /// <summary>How grey the graphic is drawn, 0 to 1: its material's "_Desaturate" (0 without a live material).</summary>
    public float Desaturation
    {
        get
        {
            if (Material is not { IsDestroyed: false } material)
            {
                return 0f;
            }

            float amount = material.GetFloat(c_DesaturateProperty);
            return float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        }
    }

    /// <summary>Whether pointers can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by a button's colour transition; white when none is in force.</summary>
    public Color TintColor { get; internal set; } = Color.White;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="TintColor"/>, before group alpha.</summary>
    public Color DrawColor => Color * TintColor;

    /// <summary>Whether <paramref name="screenPoint"/> hits this graphic (inside its rectangle).</summary>
    public virtual bool Raycast(Vector2 screenPoint) => RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint);

    /// <summary>Screen pixels per canvas unit of the canvas this graphic is under (1 outside any).</summary>
    internal float CanvasScale()
    {
        if (_scaleCanvas is not { IsDestroyed: false } canvas || !Transform.IsChildOf(canvas.Transform))
        {
            // Every canvas of a tree shares its root's factor, so any canvas above will do.
            _scaleCanvas = Canvas;
        }

        return _scaleCanvas?.ScaleFactor ?? 1f;
    }

    /// <summary>
    /// Records the graphic's commands, after layout. Group alpha and clips are already open on the
    /// list; <paramref name="canvasScale"/> is screen pixels per canvas unit.
    /// </summary>
    protected internal abstract void OnPaint(UIDrawList drawList, float canvasScale);
}
