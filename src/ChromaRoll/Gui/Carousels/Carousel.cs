using System.Numerics;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Gui.Carousels;

/// <summary>
/// Shows a list of records in a <see cref="CarouselScroller"/> with only as many item views as
/// fill the view plus a few spares. When the scroller reports that the view has run past an end,
/// the item (or row, in a grid) at the other end is moved over and filled with the next record.
/// Finite or looped, horizontal or vertical, a line or a grid. A plain object: its owner creates
/// it and calls <see cref="Clear"/> when done. Main thread only.
/// </summary>
public partial class Carousel<TData>
{
    private readonly CarouselScroller _scroller;
    private readonly ICarouselFactory<TData> _itemFactory;
    private readonly Action<ICarouselItem<TData>>? _environmentInitializer;
    private readonly LinkedList<Slot> _items = new();
    private readonly Stack<LinkedListNode<Slot>> _extraItems = new();
    private readonly List<LinkedListNode<Slot>> _moving = new();
    private readonly Func<Vector2?> _swapForward;
    private readonly Func<Vector2?> _swapBackward;
    private readonly float _containerSize;
    private readonly float _spacing;
    private readonly int _rowMultiplier = 1;
    private readonly bool _isHorizontal;
    private readonly Vector2? _overrideSwapSize;
    private readonly int _extraItemsCount;
    private IList<TData> _data = Array.Empty<TData>();
    private bool _reverseItems;

    public Carousel(CarouselScroller scroller, ICarouselFactory<TData> itemFactory, Action<ICarouselItem<TData>>? environmentInitializer = null, Vector2? overrideSwapSize = null, int extraItemsCount = 1)
    {
        ArgumentNullException.ThrowIfNull(scroller);
        ArgumentNullException.ThrowIfNull(itemFactory);
        ArgumentOutOfRangeException.ThrowIfNegative(extraItemsCount);
        var content = scroller.Content ?? throw new ArgumentException("The scroller has no content.", nameof(scroller));
        _scroller = scroller;
        _itemFactory = itemFactory;
        _environmentInitializer = environmentInitializer;
        _overrideSwapSize = overrideSwapSize;
        _extraItemsCount = extraItemsCount;
        _swapForward = SwapForward;
        _swapBackward = SwapBackward;
        _isHorizontal = scroller is CarouselHorizontalScroller;
        int axis = Axis;
        var view = scroller.ViewRect.Rect.Size;
        _containerSize = view[axis];
        if (content.SceneObject.GetComponent<HorizontalOrVerticalLayoutGroup>() is { } line)
        {
            _spacing = line.Spacing;
            return;
        }

        if (content.SceneObject.GetComponent<GridLayoutGroup>() is not { } grid)
        {
            return;
        }

        _spacing = grid.Spacing[axis];
        if (grid.Constraint != GridConstraint.Flexible)
        {
            _rowMultiplier = Math.Max(1, grid.ConstraintCount);
            return;
        }

        int across = 1 - axis;
        float b = view[across];
        float c = grid.CellSize[across];
        float s = grid.Spacing[across];
        int k = 1;
        while (c + (k * (c + s)) < b && k < 10_000)
        {
            k++;
        }

        _rowMultiplier = k;
    }

    /// <summary>Called after every swap, whether or not an item moved.</summary>
    public Action? swapUpdate;

    /// <summary>Called when the view runs past the end of a finite list.</summary>
    public Action? swapEnd;

    /// <summary>Items per row (1 unless the content is a grid).</summary>
    public int RowMultiplier => _rowMultiplier;

    /// <summary>The records shown, in order.</summary>
    public IList<TData> Data => _data;

    /// <summary>The live items in display order.</summary>
    public IEnumerable<ICarouselItem<TData>> Items
    {
        get
        {
            foreach (var slot in _items)
            {
                yield return slot.Item;
            }
        }
    }

    public int LiveCount => _items.Count;

    public int SpareCount => _extraItems.Count;

    protected CarouselScroller Scroller => _scroller;

    protected float ContainerSize => _containerSize;

    protected float Spacing => _spacing;

    protected bool IsReversed => _reverseItems;

    protected LinkedList<Slot> LiveSlots => _items;

    protected Stack<LinkedListNode<Slot>> SpareSlots => _extraItems;

    protected Vector2? OverrideSwapSize => _overrideSwapSize;

    private bool _looped => _scroller.Looped;

    private int Axis => _isHorizontal ? 0 : 1;

    /// <summary>Shows <paramref name="data"/>; with <paramref name="idx"/>, scrolls to that record and then calls <paramref name="callback"/>.</summary>
    public void Init(IList<TData>? data, bool isReversed, Action? callback, int? idx = null)
    {
        _reverseItems = isReversed;
        if (isReversed)
        {
            _scroller.SetSwapHandlers(_swapBackward, _swapForward);
        }
        else
        {
            _scroller.SetSwapHandlers(_swapForward, _swapBackward);
        }

        if (data == null)
        {
            TarveloLog.LogError("Null argument: data");
            return;
        }

        _data = data;
        if (data.Count > 0)
        {
            InitItems(idx, callback, false);
        }
    }

    /// <summary>Stops the scroller and puts the content back at its origin.</summary>
    public void ResetScroller()
    {
        _scroller.StopMovement();
        if (_scroller.Content is { } content)
        {
            content.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The data index of the first live item's record, or null.</summary>
    public int? GetFirstIndex()
    {
        if (_data.Count == 0 || _items.First is not { } first)
        {
            return null;
        }

        return IndexOfSlot(first.Value);
    }

    public void ReplaceData(TData oldData, TData newData)
    {
        int index = _data.IndexOf(oldData);
        if (index >= 0)
        {
            _data[index] = newData;
        }

        if (FindLive(oldData) is { } slot)
        {
            slot.Item.Init(newData);
        }
    }

    public void UpdateItem(TData itemData)
    {
        if (FindLive(itemData) is { } slot)
        {
            slot.Item.Clear();
            slot.Item.Init(itemData);
        }
    }

    public void UpdateCurrentItems()
    {
        foreach (var slot in _items)
        {
            var data = slot.Item.Data;
            slot.Item.Clear();
            slot.Item.Init(data);
        }
    }

    /// <summary>Scrolls to the item showing <paramref name="data"/>, rebuilding the items around it when it is not shown; its rectangle, or null when the record is not in the list.</summary>
    public RectTransform? ScrollTo(TData data, Action? callback)
    {
        if (FindLive(data) is { } live)
        {
            _scroller.ScrollTo(live.Item.Rect, callback);
            return live.Item.Rect;
        }

        int index = _data.IndexOf(data);
        if (index < 0)
        {
            return null;
        }

        ClearItems();
        InitItems(index, callback, false);
        return FindLive(_data[index])?.Item.Rect;
    }

    /// <summary>Removes the scroller's swap handlers and every item.</summary>
    public void Clear()
    {
        _scroller.SetSwapHandlers(null, null);
        ClearItems();
    }

    /// <summary>Swaps the record list for another; the items keep what they show.</summary>
    protected void ReplaceList(IList<TData> data) => _data = data;

    protected int GetIndex(int i)
    {
        int count = _data.Count;
        if (i == 0 || count == 0)
        {
            return 0;
        }

        return i > 0 ? i % count : (count + (i % count)) % count;
    }

    /// <summary>The length of the live rows along the axis, with the spacing between them.</summary>
    protected float CalcSize()
    {
        int m = _rowMultiplier;
        int axis = Axis;
        float size = 0f;
        int position = 0;
        foreach (var slot in _items)
        {
            if (position % m == 0)
            {
                size += slot.Item.Rect.Rect.Size[axis];
            }

            position++;
        }

        int rows = (_items.Count + m - 1) / m;
        if (rows >= 2)
        {
            size += _spacing * (rows - 1);
        }

        return size;
    }

    protected Vector2 SizeOf(ICarouselItem<TData> item) => _overrideSwapSize ?? item.Rect.Rect.Size;

    protected Vector2 WithSpacing(Vector2 size) => size + new Vector2(_spacing, _spacing);

    protected static void Show(ICarouselItem<TData> item, bool visible) => item.Rect.SceneObject.SetActive(visible);

    /// <summary>Makes the item the first in display order (the last sibling when reversed).</summary>
    protected void PlaceFirst(ICarouselItem<TData> item)
    {
        if (_reverseItems)
        {
            item.Rect.SetAsLastSibling();
        }
        else
        {
            item.Rect.SetAsFirstSibling();
        }
    }

    protected void PlaceLast(ICarouselItem<TData> item)
    {
        if (_reverseItems)
        {
            item.Rect.SetAsFirstSibling();
        }
        else
        {
            item.Rect.SetAsLastSibling();
        }
    }

    /// <summary>Where the slot's record is in the data: the tracked index while it still holds that record, else a search.</summary>
    protected int? IndexOfSlot(Slot slot)
    {
        var comparer = EqualityComparer<TData>.Default;
        if (slot.Index >= 0 && slot.Index < _data.Count && comparer.Equals(_data[slot.Index], slot.Item.Data))
        {
            return slot.Index;
        }

        int found = _data.IndexOf(slot.Item.Data);
        return found >= 0 ? found : null;
    }

    protected Slot? FindLive(TData data)
    {
        var comparer = EqualityComparer<TData>.Default;
        foreach (var slot in _items)
        {
            if (comparer.Equals(slot.Item.Data, data))
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>Every child of the content goes back to its pool or is destroyed; every item is disposed.</summary>
    protected void ClearItems()
    {
        _scroller.Clear();
        foreach (var slot in _items)
        {
            slot.Item.Dispose();
        }

        foreach (var node in _extraItems)
        {
            node.Value.Item.Dispose();
        }

        _items.Clear();
        _extraItems.Clear();
    }

    /// <summary>A live or spare item with the data index of the record it shows.</summary>
    protected sealed class Slot
    {
        public Slot(ICarouselItem<TData> item)
        {
            Item = item;
        }

        public ICarouselItem<TData> Item { get; }

        public int Index { get; set; } = -1;
    }
}
