using System.Numerics;

namespace ChromaRoll.Gui.Carousels;

/// <summary>Filling the view and moving items from one end to the other.</summary>
public partial class Carousel<TData>
{
    /// <summary>
    /// Creates items until the view is filled and the spare budget is used. A looped list grows
    /// around the start: records 0, 1, n−1, 2, n−2… with n−1 and n−2 before 0.
    /// <paramref name="specialInit"/> adds every item at the front and never scrolls.
    /// </summary>
    protected void InitItems(int? initialIndx, Action? callback, bool specialInit)
    {
        var content = _scroller.Content;
        if (content == null || _data.Count == 0)
        {
            return;
        }

        int m = _rowMultiplier;
        int count = _data.Count;
        int extra = 0;
        bool frontTurn = true;
        int idx = initialIndx ?? 0;
        bool goingBack = false;
        while (true)
        {
            bool counting = extra > 0 || (ScrollVolumeFilled() && (!_looped || !frontTurn));
            if (counting && extra >= _extraItemsCount * m)
            {
                break;
            }

            if (counting)
            {
                extra++;
            }

            bool spare = false;
            if (!_looped && (goingBack ? idx < 0 : idx >= count))
            {
                if (extra > 0)
                {
                    spare = true;
                }
                else if (!goingBack && initialIndx is > 0)
                {
                    goingBack = true;
                    idx = initialIndx.Value - 1;
                }
                else
                {
                    break;
                }
            }

            var item = _itemFactory.Create(content);
            _environmentInitializer?.Invoke(item);
            var slot = new Slot(item);
            if (spare)
            {
                Spare(new LinkedListNode<Slot>(slot));
                continue;
            }

            int j = _looped && frontTurn ? -idx : idx;
            slot.Index = GetIndex(j);
            item.Init(_data[slot.Index]);
            if ((_looped && frontTurn) || goingBack || specialInit)
            {
                PlaceFirst(item);
                _items.AddFirst(slot);
            }
            else
            {
                PlaceLast(item);
                _items.AddLast(slot);
            }

            if (_items.Count >= count)
            {
                break;
            }

            if (goingBack)
            {
                idx--;
            }
            else if (!_looped || frontTurn)
            {
                idx++;
            }

            frontTurn = !frontTurn;
        }

        if (initialIndx is { } initial && !specialInit && initial >= 0 && initial < count && FindLive(_data[initial]) is { } target)
        {
            _scroller.ScrollTo(target.Item.Rect, callback);
        }
    }

    /// <summary>The scroller's handler when the view passes the end: the first row moves to the back.</summary>
    protected Vector2? SwapForward()
    {
        if (_items.Last is not { } last || IndexOfSlot(last.Value) is not { } a)
        {
            swapUpdate?.Invoke();
            swapEnd?.Invoke();
            return null;
        }

        int count = _data.Count;
        if (!_looped && a >= count - 1)
        {
            swapUpdate?.Invoke();
            swapEnd?.Invoke();
            return null;
        }

        var size = Vector2.Zero;
        for (int k = 0; k < _rowMultiplier && _items.First is { } node; k++)
        {
            if (k == 0)
            {
                size = SizeOf(node.Value.Item);
            }

            _items.RemoveFirst();
            node.Value.Item.Clear();
            _moving.Add(node);
        }

        for (int j = 0; j < _moving.Count; j++)
        {
            var node = _moving[j];
            var slot = node.Value;
            PlaceLast(slot.Item);
            if (_looped || a + j < count - 1)
            {
                _items.AddLast(node);
                slot.Index = GetIndex(a + j + 1);
                slot.Item.Init(_data[slot.Index]);
            }
            else
            {
                Spare(node);
            }
        }

        return EndSwap(size);
    }

    /// <summary>The scroller's handler when the view passes the start: spares, or else the last row, come to the front.</summary>
    protected virtual Vector2? SwapBackward()
    {
        if (_items.Count == 0)
        {
            return null;
        }

        return SwapBackwardCore(false);
    }

    /// <summary>The backward swap; with <paramref name="sizeFromTaken"/> the size comes only from the first item taken.</summary>
    protected Vector2? SwapBackwardCore(bool sizeFromTaken)
    {
        int? first = _items.First is { } head ? IndexOfSlot(head.Value) : null;
        int a = first ?? 0;
        if (!(a > 0 || _looped) || (first == null && _items.Count > 0))
        {
            swapUpdate?.Invoke();
            return null;
        }

        var size = Vector2.Zero;
        for (int k = 0; k < _rowMultiplier; k++)
        {
            LinkedListNode<Slot> node;
            if (_extraItems.Count > 0)
            {
                node = _extraItems.Pop();
            }
            else if (_items.Last is { } tail)
            {
                node = tail;
                _items.RemoveLast();
                node.Value.Item.Clear();
            }
            else
            {
                break;
            }

            if (k == 0)
            {
                size = SizeOf(node.Value.Item);
            }

            OnTaken(node.Value.Item);
            _moving.Add(node);
        }

        bool sized = sizeFromTaken;
        for (int j = 0; j < _moving.Count; j++)
        {
            var node = _moving[j];
            var slot = node.Value;
            PlaceFirst(slot.Item);
            if (a - j > 0 || _looped)
            {
                Show(slot.Item, true);
                _items.AddFirst(node);
                slot.Index = GetIndex(a - j - 1);
                slot.Item.Init(_data[slot.Index]);
                if (!sized)
                {
                    size = SizeOf(slot.Item);
                    sized = true;
                }

                OnAdded(slot.Item);
            }
            else
            {
                Spare(node);
            }
        }

        return EndSwap(size);
    }

    /// <summary>An item taken for a backward swap.</summary>
    protected virtual void OnTaken(ICarouselItem<TData> item)
    {
    }

    /// <summary>An item re-added at the front by a backward swap.</summary>
    protected virtual void OnAdded(ICarouselItem<TData> item)
    {
    }

    /// <summary>Keeps an item that shows no record hidden among the spares.</summary>
    private void Spare(LinkedListNode<Slot> node)
    {
        node.Value.Index = -1;
        _extraItems.Push(node);
        Show(node.Value.Item, false);
    }

    /// <summary>The end of a swap that moved items: the scratch list is emptied, the update hook runs, and the shift is the moved size with spacing.</summary>
    private Vector2? EndSwap(Vector2 size)
    {
        _moving.Clear();
        swapUpdate?.Invoke();
        return WithSpacing(size);
    }

    private bool ScrollVolumeFilled() =>
        CalcSize() >= _containerSize && (_rowMultiplier < 2 || _items.Count % _rowMultiplier == 0);
}
