using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// Something drawn on a canvas: an image or a text. Graphics are what pointers hit; a graphic with
/// <see cref="RaycastTarget"/> off lets pointers through.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private Canvas? _scaleCanvas;

    /// <summary>The colour the graphic is drawn with (multiplied by its tint and its groups' alpha).</summary>
    public Color Color { get; set; } = Color.White;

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
