using System.Numerics;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Gui.Carousels;

/// <summary>
/// A carousel for message histories: the newest record is at index 0, and new messages can be
/// inserted while the list is on screen without making new item views.
/// </summary>
public sealed class ChatCarousel<TData> : Carousel<TData>
{
    private readonly int _extraItemWidth = 400;
    private float _takenWidth;
    private float _takenMinHeight;
    private float _addedWidth;
    private float _addedMinHeight;

    public ChatCarousel(CarouselScroller scroller, ICarouselFactory<TData> itemFactory, Action<ICarouselItem<TData>>? environmentInitializer = null, Vector2? overrideSwapSize = null, int extraItemsCount = 1, int extraItemWidth = 400)
        : base(scroller, itemFactory, environmentInitializer, overrideSwapSize, extraItemsCount)
    {
        _extraItemWidth = extraItemWidth;
    }

    /// <summary>The width and layout minimum height of the last item taken by a backward swap.</summary>
    public (float Width, float MinHeight) LastTaken => (_takenWidth, _takenMinHeight);

    /// <summary>The width and layout minimum height of the last item re-added by a backward swap.</summary>
    public (float Width, float MinHeight) LastAdded => (_addedWidth, _addedMinHeight);

    /// <summary>Puts <paramref name="itemData"/> first; an overflowing list keeps its item views and shows it in the first.</summary>
    public void InsertNewMessage(TData itemData)
    {
        float size = CalcSize();
        Data.Insert(0, itemData);
        foreach (var slot in LiveSlots)
        {
            slot.Index++;
        }

        if (size - ContainerSize >= _extraItemWidth)
        {
            if (LiveSlots.Last is { } last && IndexOfSlot(last.Value) is { } lastIndex && lastIndex > LiveSlots.Count)
            {
                return;
            }

            if (LiveSlots.First is not { } first || IndexOfSlot(first.Value) is not { } index)
            {
                return;
            }

            foreach (var slot in LiveSlots)
            {
                slot.Index = index - 1;
                slot.Item.Init(Data[slot.Index]);
                index++;
            }

            return;
        }

        InitItems(0, null, true);
    }

    public void UpdateData(TData oldData, TData newData)
    {
        int index = Data.IndexOf(oldData);
        if (index < 0)
        {
            return;
        }

        Data[index] = newData;
        if (FindLive(oldData) is { } slot)
        {
            slot.Item.Init(newData);
        }
    }

    /// <summary>Replaces the records without touching the items.</summary>
    public void UpdateDataHistory(IList<TData> newData)
    {
        ArgumentNullException.ThrowIfNull(newData);
        ReplaceList(newData);
    }

    /// <summary>The record of the first live item.</summary>
    public TData? GetFirstVisibleElement() => LiveSlots.First is { } first ? first.Value.Item.Data : default;

    public void SkipItem() => _ = SwapForward();

    /// <summary>As the base swap, sized by the first item taken, and steadied so messages of different heights do not make the list jump.</summary>
    protected override Vector2? SwapBackward()
    {
        var result = SwapBackwardCore(true);
        if (result != null && Scroller.Content is { } content)
        {
            content.AnchoredPosition += new Vector2(0f, _takenMinHeight - _addedMinHeight);
        }

        return result;
    }

    protected override void OnTaken(ICarouselItem<TData> item)
    {
        _takenWidth = item.Rect.Rect.Width;
        _takenMinHeight = LayoutUtility.GetMinHeight(item.Rect);
    }

    protected override void OnAdded(ICarouselItem<TData> item)
    {
        _addedWidth = item.Rect.Rect.Width;
        _addedMinHeight = LayoutUtility.GetMinHeight(item.Rect);
    }
}
