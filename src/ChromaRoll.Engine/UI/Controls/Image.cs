using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// A sprite (or a plain rectangle without one) over the object's rectangle: stretched, nine-sliced
/// by the sprite's border, or partly filled by <see cref="FillMethod"/> and <see cref="FillAmount"/>.
/// Its layout size is the sprite's size (the border's for sliced images).
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private FillOrigin _fillOrigin = FillOrigin.Bottom;

    public Sprite? Sprite { get; set; }

    public ImageMode Type { get; set; } = ImageMode.Simple;

    /// <summary>How a filled image fills; changing it resets an origin the new method cannot start from.</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set
        {
            _fillMethod = value;
            if (!ImageFill.IsValidOrigin(value, _fillOrigin))
            {
                _fillOrigin = value == FillMethod.Horizontal ? FillOrigin.Left : FillOrigin.Bottom;
            }
        }
    }

    /// <summary>Where the fill starts; must suit <see cref="FillMethod"/> (horizontal: left or right; vertical: bottom or top).</summary>
    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (!ImageFill.IsValidOrigin(_fillMethod, value))
            {
                throw new ArgumentException($"A {_fillMethod} fill cannot start at {value}; set the fill method first.", nameof(value));
            }

            _fillOrigin = value;
        }
    }

    /// <summary>How much of a filled image shows, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills sweep clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Simple and filled images keep the sprite's aspect, fitted inside the rectangle by the pivot.</summary>
    public bool PreserveAspect { get; set; }

    public float MinWidth => 0f;

    public float PreferredWidth => Sprite == null ? 0f : Type == ImageMode.Sliced ? Sprite.Border.Left + Sprite.Border.Right : Sprite.Width;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => Sprite == null ? 0f : Type == ImageMode.Sliced ? Sprite.Border.Bottom + Sprite.Border.Top : Sprite.Height;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>Makes the rectangle the sprite's size (in canvas units).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
        {
            RectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, Sprite.Width);
            RectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, Sprite.Height);
        }
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnPaint(UIDrawList drawList, float canvasScale)
    {
        var rect = RectTransform.GetScreenRect();
        var color = DrawColor;
        var sprite = Sprite;
        if (PreserveAspect && sprite != null && Type != ImageMode.Sliced)
        {
            rect = FitAspect(rect, sprite.Width / sprite.Height);
        }

        switch (Type)
        {
            case ImageMode.Sliced when sprite != null:
                drawList.DrawSlicedImage(rect, color, sprite, canvasScale);
                break;
            case ImageMode.Filled:
                drawList.DrawFilledImage(rect, color, sprite, _fillMethod, _fillAmount, _fillOrigin, FillClockwise);
                break;
            default:
                drawList.DrawImage(rect, color, sprite);
                break;
        }
    }

    private RectangleF FitAspect(RectangleF rect, float spriteRatio)
    {
        if (!(spriteRatio > 0f) || !float.IsFinite(spriteRatio) || !(rect.Height > 0f))
        {
            return rect;
        }

        var pivot = RectTransform.Pivot;
        float rectRatio = rect.Width / rect.Height;
        if (spriteRatio > rectRatio)
        {
            float height = rect.Width / spriteRatio;
            return new RectangleF(rect.X, rect.Y + ((rect.Height - height) * pivot.Y), rect.Width, height);
        }

        float width = rect.Height * spriteRatio;
        return new RectangleF(rect.X + ((rect.Width - width) * pivot.X), rect.Y, width, rect.Height);
    }
}
