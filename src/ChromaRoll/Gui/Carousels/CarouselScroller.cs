using System.Numerics;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Engine.UI.Layout;
using ChromaRoll.Gui.Pooling;
using R3;

namespace ChromaRoll.Gui.Carousels;

/// <summary>
/// A scroll view for lists whose items are recycled. It moves <see cref="Content"/> inside its own
/// rectangle (the view) by dragging and by the wheel, with elastic edges and inertia; when the
/// view runs past an end of the content it asks its owner (a carousel) to move an item from one
/// end to the other, then shifts the content by that item's size so nothing visibly jumps.
/// Motion runs in the late step on unscaled frame time; velocities are canvas units per second.
/// Main thread only.
/// </summary>
public abstract partial class CarouselScroller : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    // Swapping until nothing more moves is bounded, so a handler that always answers cannot hang a frame.
    private const int c_MaxSwapsPerScroll = 4096;

    private readonly Subject<Vector2> _valueChangedEvent = new();
    private readonly ConditionalFloat _inertia = new(true, 0.135f);
    private readonly Action _onLayoutPass;
    private RectTransform? _content;
    private RectOffset _contentPadding;
    private float _elasticity = 0.1f;
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private bool _dragging;
    private Vector2? _dragCursor;
    private RectTransform? _viewRect;
    private Vector2? _savedPosition;
    private bool _resetSavedPositionOnDrag;
    private CarouselBounds _contentBounds;
    private CarouselBounds _viewBounds;
    private Vector2 _prevPosition;
    private CarouselBounds _prevContentBounds;
    private CarouselBounds _prevViewBounds;
    private bool _hasRebuiltLayout;
    private bool _rebuilding;
    private Func<Vector2?>? _swapForwardHandler;
    private Func<Vector2?>? _swapBackwardHandler;
    private CancellationTokenSource? _scrollRoutine;
    private Action? _scrollCallback;
    private bool _firstTime = true;

    protected CarouselScroller()
    {
        _onLayoutPass = OnLayoutPass;
    }

    /// <summary>How the content behaves at its edges.</summary>
    public enum MovementType
    {
        /// <summary>No limit.</summary>
        Unrestricted = 0,

        /// <summary>May be dragged past the edge with rubber resistance, then springs back.</summary>
        Elastic = 1,

        /// <summary>Never past the edge.</summary>
        Clamped = 2,
    }

    /// <summary>The moving content, a child of the view; its children are the items.</summary>
    public RectTransform? Content
    {
        get => _content is { IsDestroyed: false } ? _content : null;
        set => _content = value;
    }

    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>The spring-back smoothing time in seconds.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _elasticity = value;
        }
    }

    /// <summary>Keeps moving after a drag is let go, slowing by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia
    {
        get => _inertia.Condition;
        set => _inertia.Condition = value;
    }

    /// <summary>The share of velocity left after one second of inertia.</summary>
    public float DecelerationRate
    {
        get => _inertia.Value;
        set => _inertia.Value = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Leaves the content's pivot and anchors as authored when the scroller is created.</summary>
    public bool MaintainTransform { get; set; }

    /// <summary>The list loops endlessly (read by the carousel).</summary>
    public bool Looped { get; set; }

    /// <summary>Drags and the wheel are ignored while set.</summary>
    public bool Locked { get; set; }

    /// <summary>The normalised position after every change worth reporting.</summary>
    public Observable<Vector2> ValueChangedEvent => _valueChangedEvent;

    /// <summary>The view: the scroller's own rectangle.</summary>
    public RectTransform ViewRect
    {
        get
        {
            if (_viewRect is not { IsDestroyed: false })
            {
                _viewRect = RectTransform;
            }

            return _viewRect;
        }
    }

    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Position of the view over the content, 0 to 1 per axis (x: 0 at the left; y: 0 at the bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>The padding of the content's layout group, taken when the scroller starts.</summary>
    protected RectOffset ContentPadding => _contentPadding;

    protected CarouselBounds ContentBounds => _contentBounds;

    protected CarouselBounds ViewBounds => _viewBounds;

    protected Func<Vector2?>? SwapForwardHandler => _swapForwardHandler;

    protected Func<Vector2?>? SwapBackwardHandler => _swapBackwardHandler;

    /// <summary>The scrollbar of the scroller's axis, if any.</summary>
    protected abstract CarouselScrollbar? AxisScrollbar { get; }

    /// <summary>0 for a horizontal scroller, 1 for a vertical one.</summary>
    protected abstract int ScrollAxis { get; }

    /// <summary>The owner's item-moving functions; each returns the size to shift by, or null when nothing moved.</summary>
    public void SetSwapHandlers(Func<Vector2?>? swapForward, Func<Vector2?>? swapBackward)
    {
        _swapForwardHandler = swapForward;
        _swapBackwardHandler = swapBackward;
    }

    /// <summary>Brings <paramref name="rect"/> to the start of the view at the end of the frame, then calls <paramref name="callback"/>; nothing at all while the scroller's object is inactive.</summary>
    public void ScrollTo(RectTransform rect, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _scrollCallback = callback;
        StopScrollRoutine();
        var routine = new CancellationTokenSource();
        _scrollRoutine = routine;
        _ = RunScrollTo(rect, routine);
    }

    /// <summary>Removes every item: pooled ones go back to their pool, others are destroyed.</summary>
    public void Clear()
    {
        if (Content is not { } content)
        {
            return;
        }

        var transform = content.Transform;
        for (int i = transform.ChildCount - 1; i >= 0; i--)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.GetComponent<PoolComponent>() is { Pool: not null } pooled)
            {
                pooled.Unspawn();
            }
            else
            {
                child.Transform.SetParent(null, false);
                SceneObject.Destroy(child);
            }
        }
    }

    public void SavePosition(bool resetSavedPositionOnDrag)
    {
        if (Content is { } content)
        {
            _savedPosition = content.AnchoredPosition;
            _resetSavedPositionOnDrag = resetSavedPositionOnDrag;
        }
    }

    public void RestorePosition(bool clearAfter)
    {
        if (_savedPosition is { } saved && Content is { } content)
        {
            content.AnchoredPosition = saved;
            UpdateBounds();
            if (clearAfter)
            {
                _savedPosition = null;
            }
        }
    }

    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>Shifts the content after an item has moved from one end to the other; a drag goes on from where the finger is.</summary>
    public void OnCarouselItemSwap(Vector2 contentDelta)
    {
        if (Content is not { } content)
        {
            return;
        }

        content.AnchoredPosition += contentDelta;
        _contentStartPosition = content.AnchoredPosition;
        if (_dragging && _dragCursor is { } cursor)
        {
            _pointerStartLocalCursor = cursor;
        }

        UpdateBounds();
        UpdatePrevData();
    }

    public void UpdatePrevData()
    {
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Locked || Content is not { } content || !IsActiveAndEnabled)
        {
            return;
        }

        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.PressPosition, out _pointerStartLocalCursor))
        {
            return;
        }

        _contentStartPosition = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (_resetSavedPositionOnDrag)
        {
            _savedPosition = null;
        }

        if (!_dragging || Locked || Content is not { } content || !IsActiveAndEnabled)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var cursor))
        {
            return;
        }

        _dragCursor = cursor;
        UpdateBounds();
        var position = _contentStartPosition + (cursor - _pointerStartLocalCursor);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            position -= UIMath.RubberDelta(offset, _viewBounds.Size);
        }

        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        _dragCursor = null;
    }

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Locked || Content is not { } content || !IsActiveAndEnabled)
        {
            return;
        }

        EnsureLayout();
        UpdateBounds();
        var delta = GetScrollDelta(eventData);
        var position = content.AnchoredPosition + (new Vector2(delta.X, -delta.Y) * ScrollSensitivity);
        if (Movement == MovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Aligns the content so that <paramref name="rect"/> sits at the start of the view.</summary>
    protected abstract void ScrollContentToRect(RectTransform rect);

    /// <summary>The wheel's delta on the scroller's axis.</summary>
    protected abstract Vector2 GetScrollDelta(PointerEventData eventData);

    /// <summary>Keeps the axis the scroller does not move as it is.</summary>
    protected abstract void CorrectAnchoredPosition(ref Vector2 position);

    /// <summary>Given the view's edges in the content's anchored frame, asks for a swap; the shift to apply, or null.</summary>
    protected abstract Vector2? TrySwap(Vector2 viewMin, Vector2 viewMax);

    /// <summary>The correction that keeps the content, moved by <paramref name="delta"/>, covering the view.</summary>
    protected abstract Vector2 CalculateOffset(Vector2 delta);

    /// <summary>Lays the content out when the scroller is created (unless its transform is kept as authored).</summary>
    protected virtual void ApplyCreationLayout(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        PinContent(content, new Vector2(0.5f, 0.5f));
    }

    /// <summary>Puts the content's pivot and both anchors on <paramref name="point"/> of the view, and the content there.</summary>
    protected static void PinContent(RectTransform content, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Pivot = point;
        content.AnchorMin = point;
        content.AnchorMax = point;
        content.AnchoredPosition = Vector2.Zero;
    }

    protected virtual void UpdateScrollbars(Vector2 offset)
    {
        if (AxisScrollbar is not { IsDestroyed: false } bar)
        {
            return;
        }

        int axis = ScrollAxis;
        float contentSize = _contentBounds.Size[axis];
        bar.Size = contentSize > 0f ? Math.Clamp((_viewBounds.Size[axis] - MathF.Abs(offset[axis])) / contentSize, 0f, 1f) : 1f;
        bar.Value = GetNormalizedPosition(axis);
    }

    /// <summary>
    /// The swap on the scroller's axis, only for a content longer than the view: when the view's max
    /// edge runs past the content's far end (less <paramref name="paddingAtMax"/>) <paramref name="atMax"/>
    /// runs and the content shifts by +size; else, past the near end, <paramref name="atMin"/> runs and it
    /// shifts by −size. Null when nothing moved.
    /// </summary>
    protected Vector2? TrySwapAtEnds(Vector2 viewMin, Vector2 viewMax, float paddingAtMax, float paddingAtMin, Func<Vector2?>? atMax, Func<Vector2?>? atMin)
    {
        if (Content is not { } content)
        {
            return null;
        }

        int axis = ScrollAxis;
        float length = content.Rect.Size[axis];
        if (length <= ViewRect.Rect.Size[axis])
        {
            return null;
        }

        float p = content.AnchoredPosition[axis];
        float pv = content.Pivot[axis];
        if (viewMax[axis] > p - paddingAtMax + (length * (1f - pv)))
        {
            return atMax?.Invoke() is { } size ? UIMath.WithAxis(Vector2.Zero, axis, size[axis]) : null;
        }

        if (viewMin[axis] < p + paddingAtMin - (length * pv))
        {
            return atMin?.Invoke() is { } size ? UIMath.WithAxis(Vector2.Zero, axis, -size[axis]) : null;
        }

        return null;
    }

    /// <summary>The horizontal correction: keeps the content's left and right edges beyond the view's.</summary>
    protected Vector2 HorizontalOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        float min = _contentBounds.Min.X + delta.X;
        float max = _contentBounds.Max.X + delta.X;
        if (min > _viewBounds.Min.X)
        {
            return new Vector2(_viewBounds.Min.X - min, 0f);
        }

        return max < _viewBounds.Max.X ? new Vector2(_viewBounds.Max.X - max, 0f) : Vector2.Zero;
    }

    /// <summary>The vertical correction: keeps the content's top and bottom edges beyond the view's.</summary>
    protected Vector2 VerticalOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted)
        {
            return Vector2.Zero;
        }

        float min = _contentBounds.Min.Y + delta.Y;
        float max = _contentBounds.Max.Y + delta.Y;
        if (max < _viewBounds.Max.Y)
        {
            return new Vector2(0f, _viewBounds.Max.Y - max);
        }

        return min > _viewBounds.Min.Y ? new Vector2(0f, _viewBounds.Min.Y - min) : Vector2.Zero;
    }

    protected override void OnCreated()
    {
        if (!MaintainTransform && Content is { } content)
        {
            ApplyCreationLayout(content);
        }
    }

    protected override void OnStarted()
    {
        if (Content?.SceneObject.GetComponent<LayoutGroup>() is { } group)
        {
            _contentPadding = group.Padding;
        }
    }

    protected override void OnEnabled()
    {
        if (AxisScrollbar is { IsDestroyed: false } bar)
        {
            _scrollbarSubscription = bar.OnValueChanged.Subscribe(this, static (value, self) => self.SetNormalizedPosition(value, self.ScrollAxis));
        }

        UI.CanvasesUpdated += _onLayoutPass;
    }

    protected override void OnDisabled()
    {
        _scrollbarSubscription?.Dispose();
        _scrollbarSubscription = null;
        UI.CanvasesUpdated -= _onLayoutPass;
        _hasRebuiltLayout = false;
        _dragging = false;
        _dragCursor = null;
        StopScrollRoutine();
    }

    protected override void OnDestroyed()
    {
        StopScrollRoutine();
        _valueChangedEvent.Dispose();
    }
}
