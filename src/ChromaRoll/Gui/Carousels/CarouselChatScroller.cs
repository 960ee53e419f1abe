using System.Numerics;

namespace ChromaRoll.Gui.Carousels;

/// <summary>A vertical carousel scroller for message lists: the content stands on the view's bottom and grows upwards.</summary>
public sealed class CarouselChatScroller : CarouselVerticalScroller
{
    protected override Vector2 ContentEdge => new(0.5f, 0f);
}
