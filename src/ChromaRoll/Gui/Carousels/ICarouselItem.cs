using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Carousels;

/// <summary>An item view of a carousel: shows one record and is recycled for others.</summary>
public interface ICarouselItem<TData> : IDisposable
{
    /// <summary>The record shown.</summary>
    TData Data { get; set; }

    /// <summary>The item's rectangle, a child of the scroller's content.</summary>
    RectTransform Rect { get; }

    /// <summary>Shows <paramref name="data"/>.</summary>
    void Init(TData data);

    /// <summary>Empties the view before it is reused.</summary>
    void Clear();
}
