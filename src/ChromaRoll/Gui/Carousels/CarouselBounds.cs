using System.Numerics;

namespace ChromaRoll.Gui.Carousels;

/// <summary>A box in a carousel scroller's view space.</summary>
public readonly record struct CarouselBounds(Vector2 Min, Vector2 Max)
{
    public Vector2 Size => Max - Min;

    public Vector2 Center => (Min + Max) / 2f;
}
