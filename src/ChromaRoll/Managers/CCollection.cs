using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Reactive;
using ChromaRoll.Managers.Collection;
using R3;

namespace ChromaRoll.Managers;

/// <summary>The skins collection manager's contract in <c>App.Common</c>.</summary>
public sealed class CCollection : Contract<CCollection>
{
    /// <summary>Buys a random locked skin on the page with this number.</summary>
    [Input]
    public ReactiveCommand<int> BuyRandomSkinItem { get; } = new();

    /// <summary>Opens the collection screen on the first page the player can afford.</summary>
    [Input]
    public ReactiveCommand<Unit> OpenIfAvailable { get; } = new();

    /// <summary>One collection per page, in page order.</summary>
    [Output]
    public List<ReactiveCollection<CollectionItem>> Items { get; } = new();

    /// <summary>The item whose id is the selected skin id, or empty when there is none.</summary>
    [Output]
    public ReactiveProperty<CollectionItem?> SelectedItem { get; } = new();

    /// <summary>Executed by the collection manager when a purchase has succeeded.</summary>
    [Output]
    public ReactiveCommand<CollectionItem> OnItemBought { get; } = new();

    /// <summary>Executed once the unlock has been shown; the data manager saves the unlock on it.</summary>
    [Output]
    public ReactiveCommand<CollectionItem> OnItemUnlocked { get; } = new();

    /// <summary>A new list of every locked item, page after page.</summary>
    public List<CollectionItem> GetLockedItems()
    {
        var locked = new List<CollectionItem>();
        foreach (var page in Items)
        {
            foreach (var item in page)
            {
                if (!item.IsUnlocked)
                {
                    locked.Add(item);
                }
            }
        }

        return locked;
    }

    /// <summary>The item with this id, or null.</summary>
    public CollectionItem? GetItem(int id)
    {
        foreach (var page in Items)
        {
            foreach (var item in page)
            {
                if (item.Id == id)
                {
                    return item;
                }
            }
        }

        return null;
    }
}
