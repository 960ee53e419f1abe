/*
 * Turns drags, wheel steps and positions set from code into writes to the content's anchored
 * position, and leaves springing, coasting and change reports to the late step. A drag runs from
 * OnInitializePotentialDrag through OnBeginDrag, which records where pointer and content started,
 * to OnDrag and OnEndDrag; the velocity measured meanwhile is what coasts afterwards. Edge
 * handling works on cached view and content bounds, so UpdateBounds has to run before
 * CalculateOffset reads them. The late step compares those bounds and the position with the last
 * snapshot, so several moves within a frame give a single report.
 */
using System.Numerics;
using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// Moves a content rectangle inside a view rectangle by dragging and by the wheel, with elastic or
/// clamped edges and inertia. Clipping is the view's business: give it a <see cref="RectMask2D"/>.
/// Runs in the late step on unscaled frame time; velocities are canvas units per second.
/// <see cref="OnValueChanged"/> carries the normalised position and completes on destruction.
/// </summary>
public sealed class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly Subject<Vector2> _onValueChanged = new();
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer and content positions at the start of the drag, the first in the view's local space.
    /// OnDrag measures from these two and not from the previous event.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private Bounds _viewBounds;
    private Bounds _contentBounds;
    private Bounds _prevViewBounds;
    private Bounds _prevContentBounds;
    private Vector2 _prevPosition;
    /// <summary>
    /// False until a late step has taken a first snapshot, and again after a disable. While false
    /// there is nothing to compare with, so no move is reported.
    /// </summary>
    private bool _hasPrevData;
    private float _elasticity = 0.1f;
    private float _decelerationRate = 0.135f;

    /// <summary>The moving rectangle, normally a child of the view.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The view rectangle; the scroll rectangle's own when unset.</summary>
    public RectTransform Viewport
    {
        // A destroyed view counts as unset, so the bounds fall back to this object's own
        // rectangle.
        get => _viewport is { IsDestroyed: false } ? _viewport : RectTransform;
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Spring-back smoothing time in seconds for elastic edges.</summary>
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
    public bool Inertia { get; set; } = true;

    /// <summary>The share of velocity left after one second of inertia, 0 to 1.</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public Observable<Vector2> OnValueChanged => _onValueChanged;

    /// <summary>Position of the view over the content, 0 to 1 per axis (x: 0 at the left; y: 0 at the bottom).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // Each axis is set by itself and ignores the Horizontal and Vertical switches, so code
            // can place an axis that dragging cannot move.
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

    /// <summary>The content's size in canvas units (zero without content).</summary>
    public Vector2 ContentSize => Content is { IsDestroyed: false } content ? content.Rect.Size : Vector2.Zero;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// A press halts coasting at once, before it is known whether a drag will follow.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is not { IsDestroyed: false } content)
        {
            return;
        }

        UpdateBounds();
        // Measured from the press position, so the distance the pointer covered before the drag
        // was recognised counts as movement too. If the point cannot be mapped into the view, the
        // drag does not start and later OnDrag calls are ignored.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.PressPosition, out _pointerStartLocalCursor))
        {
            return;
        }

        _contentStartPosition = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content is not { IsDestroyed: false } content)
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Viewport, eventData.Position, out var cursor))
        {
            return;
        }

        UpdateBounds();
        // Rebuilt from the drag's start every time, so edge corrections do not pile up from event
        // to event.
        var position = _contentStartPosition + (cursor - _pointerStartLocalCursor);
        // The cached bounds belong to the content's current position, so the offset is asked for
        // the step from there, not from the drag's start. With the left edges aligned, a pull to x
        // = 30 gives an offset of -30 and the position returns to 0; only elastic edges then let
        // part of the pull through.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            position -= UIMath.RubberDelta(offset, _viewBounds.Size);
        }

        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity is kept: the late step coasts on it, and HorizontalScrollSnap reads it to
    /// recognise a flick.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is not { IsDestroyed: false } content)
        {
            return;
        }

        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Local y points up, so a positive wheel step lowers the content and brings its upper part
        // into view.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0f;
        }

        // With one axis enabled, the stronger wheel direction drives it. On a horizontal-only view
        // a wheel step of (0, 1) has become (0, -1) above, turns into (-1, 0) here, and moves the
        // content left by ScrollSensitivity.
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0f;
        }

        var position = content.AnchoredPosition + (delta * ScrollSensitivity);
        // Elastic content may be wheeled past an edge here; the late step springs it back.
        if (MovementType == ScrollMovementType.Clamped)
        {
            position += CalculateOffset(position - content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
    }

    /// <summary>Late step: spring back, coast with inertia, track the drag's velocity and report moves.</summary>
    protected internal override void OnLateStep()
    {
        if (Content is not { IsDestroyed: false } content)
        {
            return;
        }

        UpdateBounds();
        // The first step after a start or a disable only records a baseline, so it neither moves
        // the content nor reports.
        if (!_hasPrevData)
        {
            UpdatePrevData(content);
            return;
        }

        float dt = SceneObject.Runtime.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A non-zero offset is enough to enter without any velocity, for instance when the content
        // has shrunk. Elastic edges then spring back over time, while clamped ones are corrected
        // in full below.
        if (dt > 0f && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = _velocity[axis];
                float spring = MovementType == ScrollMovementType.Elastic ? offset[axis] : 0f;
                // FreeMotion takes the velocity by reference and changes it; the result is stored
                // back per axis after the arrival check.
                position = UIMath.WithAxis(position, axis, UIMath.FreeMotion(position[axis], spring, ref v, _elasticity, Inertia, _decelerationRate, dt));

                // A spring-back this slow has arrived.
                if (spring != 0f && MathF.Abs(v) < 1f)
                {
                    v = 0f;
                }

                _velocity = UIMath.WithAxis(_velocity, axis, v);
            }

            if (MovementType == ScrollMovementType.Clamped)
            {
                position += CalculateOffset(position - content.AnchoredPosition);
            }

            SetContentAnchoredPosition(position);
        }

        // Uses the position of the last snapshot, so it must come before UpdatePrevData. With
        // Inertia off a drag is not measured and leaves no speed to coast or flick with.
        if (_dragging && Inertia && dt > 0f)
        {
            _velocity = UIMath.DragVelocity(_velocity, content.AnchoredPosition - _prevPosition, dt);
        }

        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            // Subscribers run before the snapshot is taken, so a handler that sets the normalised
            // position does not cause another report in the next step.
            _onValueChanged.OnNext(NormalizedPosition);
            UpdatePrevData(content);
        }
    }

    protected internal override void OnDisabled()
    {
        // Ends a drag in progress; OnDrag does nothing after re-enabling until a new drag begins.
        _dragging = false;
        _velocity = Vector2.Zero;
        _hasPrevData = false;
    }

    protected internal override void OnDestroyed() => _onValueChanged.Dispose();

    /// <summary>The correction that keeps the content, moved by <paramref name="delta"/>, covering the view; zero when unrestricted.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = _viewBounds.Max.X - max.X;
            float minOffset = _viewBounds.Min.X - min.X;
            // With a view from 0 to 100 and content from 0 to 300, a delta of 20 leaves a gap at
            // the left and gives -20; a delta of -220 puts the right edge at 80 and gives 20. The
            // tolerance of 0.001 keeps rounding errors from counting as gaps.
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.Max.Y - max.Y;
            float minOffset = _viewBounds.Min.Y - min.Y;
            // The top is tested first, where the horizontal case starts with the left, so content
            // starts from the top left if both ends show a gap.
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { IsDestroyed: false } content)
        {
            return;
        }

        var current = content.AnchoredPosition;
        // A switched-off axis keeps its current value, which lets callers compute both axes
        // without checking the switches.
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
            // The late step compares and reports from the cached bounds after moving, so they must
            // follow the content.
            UpdateBounds();
        }
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        return UIMath.NormalizedPosition(_viewBounds.Min[axis], _viewBounds.Size[axis], _contentBounds.Min[axis], _contentBounds.Size[axis], 0.001f);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { IsDestroyed: false } content)
        {
            return;
        }

        UpdateBounds();
        float contentMin = UIMath.ContentMinAt(value, _viewBounds.Min[axis], _viewBounds.Size[axis], _contentBounds.Size[axis]);
        var anchored = content.AnchoredPosition;
        // Shifts the anchored position by the distance the content's lower edge has to travel. If
        // that edge is at -40 and should be at -100, an anchored value of 10 becomes -50.
        float target = anchored[axis] + contentMin - _contentBounds.Min[axis];
        if (MathF.Abs(anchored[axis] - target) > 0.01f)
        {
            content.AnchoredPosition = UIMath.WithAxis(anchored, axis, target);
            // Stops this axis only, so leftover inertia does not carry the content away from the
            // position just set.
            _velocity = UIMath.WithAxis(_velocity, axis, 0f);
            UpdateBounds();
        }
    }

    /// <summary>The view's rectangle and the content's corners, both in the view's local space; a short content is widened by its pivot.</summary>
    private void UpdateBounds()
    {
        var view = Viewport;
        var viewRect = view.Rect;
        _viewBounds = new Bounds(viewRect.Min, viewRect.Max);
        if (Content is not { IsDestroyed: false } content)
        {
            _contentBounds = default;
            return;
        }

        UIMath.ContentBoundsInView(view, _viewBounds.Size, content, out var min, out var max);
        _contentBounds = new Bounds(min, max);
    }

    private void UpdatePrevData(RectTransform content)
    {
        _prevPosition = content.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
        _hasPrevData = true;
    }

    /// <summary>
    /// Being a record struct, it compares by value, which the late step's change test relies on.
    /// </summary>
    private readonly record struct Bounds(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
