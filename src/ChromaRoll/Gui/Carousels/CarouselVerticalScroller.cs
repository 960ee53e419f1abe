using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;

namespace ChromaRoll.Gui.Carousels;

/// <summary>A carousel scroller along y; the content hangs from the view's top unless the list loops.</summary>
public class CarouselVerticalScroller : CarouselScroller
{
    private CarouselScrollbar? _verticalScrollbar;

    public CarouselScrollbar? VerticalScrollbar
    {
        get => _verticalScrollbar;
        set => _verticalScrollbar = value;
    }

    protected override CarouselScrollbar? AxisScrollbar => _verticalScrollbar;

    protected override int ScrollAxis => 1;

    protected override void ApplyCreationLayout(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Looped)
        {
            base.ApplyCreationLayout(content);
            return;
        }

        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchorMin = new Vector2(0.5f, 1f);
        content.AnchorMax = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
    }

    protected override void ScrollContentToRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (Content is { } content)
        {
            content.AnchoredPosition = content.AnchoredPosition with { Y = ((rect.Pivot.Y - 1f) * rect.Rect.Height) - rect.AnchoredPosition.Y };
        }
    }

    protected override Vector2 GetScrollDelta(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        return new Vector2(0f, eventData.ScrollDelta.Y);
    }

    protected override void CorrectAnchoredPosition(ref Vector2 position)
    {
        if (Content is { } content)
        {
            position.X = content.AnchoredPosition.X;
        }
    }

    protected override Vector2? TrySwap(Vector2 viewMin, Vector2 viewMax)
    {
        if (Content is not { } content)
        {
            return null;
        }

        float h = content.Rect.Height;
        if (h <= ViewRect.Rect.Height)
        {
            return null;
        }

        float p = content.AnchoredPosition.Y;
        float pv = content.Pivot.Y;
        var padding = ContentPadding;
        if (viewMax.Y > p - padding.Bottom + (h * (1f - pv)))
        {
            return SwapBackwardHandler?.Invoke() is { } size ? new Vector2(0f, size.Y) : null;
        }

        if (viewMin.Y < p + padding.Top - (h * pv))
        {
            return SwapForwardHandler?.Invoke() is { } size ? new Vector2(0f, -size.Y) : null;
        }

        return null;
    }

    protected override Vector2 CalculateOffset(Vector2 delta) => VerticalOffset(delta);
}
