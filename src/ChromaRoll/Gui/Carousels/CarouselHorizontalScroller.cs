using System.Numerics;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Gui.Carousels;

/// <summary>A carousel scroller along x; the content hangs from the view's left edge unless the list loops.</summary>
public sealed class CarouselHorizontalScroller : CarouselScroller
{
    public CarouselScrollbar? HorizontalScrollbar { get; set; }

    /// <summary>A short row of items stands in the middle of the view: the content is made at least as wide as the view.</summary>
    public bool AlignToCenter { get; set; }

    protected override CarouselScrollbar? AxisScrollbar => HorizontalScrollbar;

    protected override int ScrollAxis => 0;

    protected override void ApplyCreationLayout(RectTransform content)
    {
        if (Looped)
        {
            base.ApplyCreationLayout(content);
            return;
        }

        content.Pivot = new Vector2(0f, 0.5f);
        if (!AlignToCenter)
        {
            content.AnchorMin = new Vector2(0f, 0.5f);
            content.AnchorMax = new Vector2(0f, 0.5f);
        }
        else if (content.SceneObject.GetComponent<LayoutElement>() is { } element)
        {
            _ = WidenToView(element);
        }

        content.AnchoredPosition = Vector2.Zero;
    }

    protected override void ScrollContentToRect(RectTransform rect)
    {
        if (Content is { } content)
        {
            content.AnchoredPosition = content.AnchoredPosition with { X = (rect.Pivot.X * rect.Rect.Width) - rect.AnchoredPosition.X };
        }
    }

    protected override Vector2 GetScrollDelta(PointerEventData eventData)
    {
        var wheel = eventData.ScrollDelta;
        return new Vector2(MathF.Abs(wheel.X) > MathF.Abs(wheel.Y) ? wheel.X : wheel.Y, 0f);
    }

    protected override void CorrectAnchoredPosition(ref Vector2 position)
    {
        if (Content is { } content)
        {
            position.Y = content.AnchoredPosition.Y;
        }
    }

    /// <summary>Past the right end the forward handler runs, past the left end the backward one.</summary>
    protected override Vector2? TrySwap(Vector2 viewMin, Vector2 viewMax) =>
        TrySwapAtEnds(viewMin, viewMax, ContentPadding.Right, ContentPadding.Left, SwapForwardHandler, SwapBackwardHandler);

    protected override Vector2 CalculateOffset(Vector2 delta) => HorizontalOffset(delta);

    // At the end of the frame, when the view has its size.
    private async Task WidenToView(LayoutElement element)
    {
        await Awaitable.EndOfFrame();
        if (!element.IsDestroyed && !IsDestroyed)
        {
            element.MinWidth = ViewRect.Rect.Width;
            LayoutRebuilder.ForceRebuildLayoutImmediate(ViewRect);
        }
    }
}
