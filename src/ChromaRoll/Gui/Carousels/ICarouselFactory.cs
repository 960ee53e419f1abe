using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Carousels;

/// <summary>Makes the item views of a carousel.</summary>
public interface ICarouselFactory<TData>
{
    /// <summary>A new item whose rectangle is placed under <paramref name="parent"/>.</summary>
    ICarouselItem<TData> Create(RectTransform parent);
}
