using System.Numerics;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Carousels;

/// <summary>A vertical carousel scroller for message lists: the content stands on the view's bottom and grows upwards.</summary>
public sealed class CarouselChatScroller : CarouselVerticalScroller
{
    protected override void ApplyCreationLayout(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (Looped)
        {
            base.ApplyCreationLayout(content);
            return;
        }

        content.Pivot = new Vector2(0.5f, 0f);
        content.AnchorMin = new Vector2(0.5f, 0f);
        content.AnchorMax = new Vector2(0.5f, 0f);
        content.AnchoredPosition = Vector2.Zero;
    }
}
