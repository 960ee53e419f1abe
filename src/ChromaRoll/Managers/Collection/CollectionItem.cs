using ChromaRoll.Common.Collections;

namespace ChromaRoll.Managers.Collection;

/// <summary>A skin of the collection in memory; drawn by <see cref="Weight"/> when a page is bought.</summary>
public sealed class CollectionItem : IWeighted
{
    /// <summary>The running number across all pages; also the skin's index in <see cref="CData.SkinItemsData"/>.</summary>
    public int Id { get; init; }

    /// <summary>The name of the skin's preview picture, as configured.</summary>
    public string Preview { get; init; } = string.Empty;

    public int Weight { get; init; }

    public bool IsUnlocked { get; set; }
}
