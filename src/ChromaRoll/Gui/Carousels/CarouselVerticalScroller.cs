using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;

namespace ChromaRoll.Gui.Carousels;

/// <summary>A carousel scroller along y; the content hangs from the view's top unless the list loops.</summary>
public class CarouselVerticalScroller : CarouselScroller
{
    public CarouselScrollbar? VerticalScrollbar { get; set; }

    protected override CarouselScrollbar? AxisScrollbar => VerticalScrollbar;

    protected override int ScrollAxis => 1;

    /// <summary>Where a list that does not loop is pinned: the view's top, so the content hangs down from it.</summary>
    protected virtual Vector2 ContentEdge => new(0.5f, 1f);

    protected override void ApplyCreationLayout(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Looped)
        {
            base.ApplyCreationLayout(content);
            return;
        }

        PinContent(content, ContentEdge);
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

    /// <summary>The list runs downwards: past the top end the backward handler runs, past the bottom end the forward one.</summary>
    protected override Vector2? TrySwap(Vector2 viewMin, Vector2 viewMax) =>
        TrySwapAtEnds(viewMin, viewMax, ContentPadding.Bottom, ContentPadding.Top, SwapBackwardHandler, SwapForwardHandler);

    protected override Vector2 CalculateOffset(Vector2 delta) => VerticalOffset(delta);
}
