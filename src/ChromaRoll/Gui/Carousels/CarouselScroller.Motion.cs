/*
 * Moves the content each late step and keeps the bounds that swapping, scrollbars and normalised
 * positions rely on. OnLateStep makes sure a layout pass has run, measures, applies spring and
 * inertia, then compares the result with the previously recorded state; a large enough change
 * updates the scrollbar, notifies listeners and asks for one item swap. Position writes are
 * followed by UpdateBounds, because the offset and swap calculations work from the cached boxes.
 * RunScrollTo is the other route to swapping: it jumps to an item at the end of the frame and
 * swaps repeatedly until the handlers have nothing left to move.
 */
using System.Numerics;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Carousels;

/// <summary>The late step's motion, the bounds, the normalised position and the scroll-to routine.</summary>
public abstract partial class CarouselScroller
{
    /// <summary>
    /// Held from OnEnabled to OnDisabled; it carries the user's drags on the scrollbar to
    /// SetNormalizedPosition.
    /// </summary>
    private IDisposable? _scrollbarSubscription;

    /// <summary>Late step: spring back, coast with inertia, track the drag's velocity, report moves and swap.</summary>
    protected override void OnLateStep()
    {
        if (_firstTime)
        {
            _firstTime = false;
            return;
        }

        if (Content is not { } content || content.Transform.ChildCount == 0)
        {
            return;
        }

        EnsureLayout();
        UpdateBounds();
        float dt = SceneObject.Runtime.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0f && !_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Velocity[axis];
                // Only elastic movement springs back; the other modes pass 0 here and move by
                // velocity alone.
                float spring = Movement == MovementType.Elastic ? offset[axis] : 0f;
                position = UIMath.WithAxis(position, axis, UIMath.FreeMotion(position[axis], spring, ref v, _elasticity, _inertia.Condition, _inertia.Value, dt));
                Velocity = UIMath.WithAxis(Velocity, axis, v);
            }

            if (Velocity != Vector2.Zero)
            {
                if (Movement == MovementType.Clamped)
                {
                    // The offset is worked out for the whole proposed move, so a step that would
                    // overshoot the edge is cut back before it is written.
                    position += CalculateOffset(position - content.AnchoredPosition);
                }

                SetContentAnchoredPosition(position);
            }
        }

        if (_dragging && _inertia.Condition && dt > 0f)
        {
            Velocity = UIMath.DragVelocity(Velocity, content.AnchoredPosition - _prevPosition, dt);
        }

        // The distance is squared, so a move must exceed about 0.32 units. Smaller moves add up,
        // since the recorded position stays put until the test passes: 0.2 gives 0.04 and is held
        // back, a further 0.2 gives 0.16 and is reported.
        if (_viewBounds != _prevViewBounds || _contentBounds.Size != _prevContentBounds.Size
            || Vector2.DistanceSquared(content.AnchoredPosition, _prevPosition) > 0.1f)
        {
            UpdateScrollbars(offset);
            _valueChangedEvent.OnNext(NormalizedPosition);
            TrySwapOnce();
            // Recorded after the swap, so that the swap's own shift does not count as movement in
            // the next step.
            UpdatePrevData();
        }
    }

    /// <summary>Writes the content's position on the scroller's axis only, and only when it changed.</summary>
    protected void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } content)
        {
            return;
        }

        CorrectAnchoredPosition(ref position);
        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The view's rectangle and the content's corners, both in the view's local space; a short content is widened by its pivot.</summary>
    protected void UpdateBounds()
    {
        var view = ViewRect;
        var viewRect = view.Rect;
        _viewBounds = new CarouselBounds(viewRect.Min, viewRect.Max);
        if (Content is not { } content)
        {
            _contentBounds = default;
            return;
        }

        UIMath.ContentBoundsInView(view, _viewBounds.Size, content, out var min, out var max);
        _contentBounds = new CarouselBounds(min, max);
    }

    private float GetNormalizedPosition(int axis)
    {
        // Reading the position refreshes the cached bounds as a side effect.
        UpdateBounds();
        return UIMath.NormalizedPosition(_viewBounds.Min[axis], _viewBounds.Size[axis], _contentBounds.Min[axis], _contentBounds.Size[axis], 0f);
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { } content)
        {
            return;
        }

        EnsureLayout();
        UpdateBounds();
        float contentMin = UIMath.ContentMinAt(value, _viewBounds.Min[axis], _viewBounds.Size[axis], _contentBounds.Size[axis]);
        float delta = contentMin - _contentBounds.Min[axis];
        if (MathF.Abs(delta) > 0.01f)
        {
            content.AnchoredPosition = UIMath.WithAxis(content.AnchoredPosition, axis, content.AnchoredPosition[axis] + delta);
            // Stops coasting on this axis only, otherwise leftover inertia would carry the content
            // away from the requested place.
            Velocity = UIMath.WithAxis(Velocity, axis, 0f);
            UpdateBounds();
        }
    }

    /// <summary>One swap at most: the view's edges in the content's anchored frame go to <see cref="TrySwap"/>.</summary>
    private bool TrySwapOnce()
    {
        if (Content is not { } content)
        {
            return false;
        }

        var s = _viewBounds.Size;
        var anchorMin = content.AnchorMin;
        var anchorMax = content.AnchorMax;
        // The edges are measured from the content's anchors: in a view 300 wide, centred anchors
        // give -150 and 150, left anchors give 0 and 300.
        var viewMin = new Vector2(-s.X * anchorMin.X, -s.Y * anchorMin.Y);
        var viewMax = new Vector2(s.X * (1f - anchorMax.X), s.Y * (1f - anchorMax.Y));
        if (TrySwap(viewMin, viewMax) is not { } shift)
        {
            return false;
        }

        // By now the handler has already moved the item, so the shift must be applied to keep the
        // visible items in place.
        OnCarouselItemSwap(shift);
        return true;
    }

    private void EnsureLayout()
    {
        // The second flag stops a nested call from starting another canvas update while one is
        // running.
        if (!_hasRebuiltLayout && !_rebuilding)
        {
            _rebuilding = true;
            try
            {
                UI.UpdateCanvases();
            }
            finally
            {
                _rebuilding = false;
            }
        }
    }

    private void OnLayoutPass()
    {
        if (IsDestroyed)
        {
            return;
        }

        UpdateBounds();
        UpdateScrollbars(Vector2.Zero);
        UpdatePrevData();
        // Stays set until the scroller is disabled, so EnsureLayout forces no further passes until
        // then.
        _hasRebuiltLayout = true;
    }

    private async Task RunScrollTo(RectTransform rect, CancellationTokenSource routine)
    {
        try
        {
            await Awaitable.EndOfFrame(routine.Token);
        }
        catch (OperationCanceledException)
        {
            // StopScrollRoutine has already disposed the source, and the stored callback may
            // belong to a newer scroll, so neither is touched.
            return;
        }

        try
        {
            if (!rect.IsDestroyed && !IsDestroyed)
            {
                ScrollContentToRect(rect);
                UpdateBounds();
                // A jump can leave the view several items past an end, and each pass moves one
                // item or row.
                for (int i = 0; i < c_MaxSwapsPerScroll && TrySwapOnce(); i++)
                {
                }
            }
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }

        if (ReferenceEquals(_scrollRoutine, routine))
        {
            _scrollRoutine = null;
        }

        routine.Dispose();
        var callback = _scrollCallback;
        // Cleared before the call, so a callback that starts another scroll does not have its new
        // callback wiped. It runs even when the target was destroyed or the scroll threw.
        _scrollCallback = null;
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }

    private void StopScrollRoutine()
    {
        // Leaves the stored callback alone, because ScrollTo saves the new one before calling
        // this.
        if (_scrollRoutine != null)
        {
            _scrollRoutine.Cancel();
            _scrollRoutine.Dispose();
            _scrollRoutine = null;
        }
    }
}
