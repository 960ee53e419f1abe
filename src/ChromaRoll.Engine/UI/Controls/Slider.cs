/*
 * Turns pointer positions and assigned numbers into one stored value and mirrors it in the anchors
 * of two optional rectangles. Pointer presses and drags go through UpdateDrag to NormalizedValue
 * and then Value, so they meet the same clamping, rounding and notification in Set as an
 * assignment from code. Set stores the value, redraws through UpdateVisuals and only then
 * notifies. Changes to the range, direction or rectangles redraw as well, because they can move
 * the visuals while the value stays the same.
 */
using System.Numerics;
using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by a fill rectangle
/// (anchored from the start to the value) and a handle (anchored at the value), and set by pressing
/// or dragging along the handle's (or the fill's) parent. <see cref="OnValueChanged"/> completes on destruction.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private readonly Subject<float> _onValueChanged = new();
    private float _minValue;
    private float _maxValue = 1f;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public Observable<float> OnValueChanged => _onValueChanged;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            // The stored value is fitted to the new range at once, so the order of setting the
            // bounds shows: from the defaults, a minimum of 5 moves the value from 0 to 1 (range 1
            // to 5), and a maximum of 10 then moves it to 5, notifying each time.
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, notify: true);
            // Needed although Set redraws, since Set returns early on an unchanged value: at 0.5,
            // raising the maximum from 1 to 2 moves the fraction from 0.5 to 0.25.
            UpdateVisuals();
        }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        // The equality test avoids dividing by zero. Reversed bounds still work: 7 in a range from
        // 10 to 0 gives -3 / -10 = 0.3.
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = float.Lerp(_minValue, _maxValue, Math.Clamp(value, 0f, 1f));
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    /// <summary>
    /// Lets a drag begin without first covering the threshold distance, so the handle follows small
    /// movements.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        _onValueChanged.Dispose();
    }

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are ordered
        // first; NaN would pass through it and is replaced by the minimum.
        float value = float.IsNaN(input) ? _minValue : Math.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        if (_wholeNumbers)
        {
            // Midpoints round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
            value = MathF.Round(value);
        }

        if (value == _value)
        {
            return;
        }

        // Stored and drawn before notifying, so a subscriber that reads Value sees the new one.
        _value = value;
        UpdateVisuals();
        if (notify && !IsDestroyed)
        {
            _onValueChanged.OnNext(value);
        }
    }

    private void UpdateVisuals()
    {
        int axis = Axis;
        float n = NormalizedValue;
        if (_fillRect is { IsDestroyed: false } fill)
        {
            // Only the sliding axis changes; the other keeps spanning 0 to 1. At n = 0.25 the fill
            // covers 0 to 0.25, or 0.75 to 1 when reversed.
            var anchorMin = Vector2.Zero;
            var anchorMax = Vector2.One;
            if (Reversed)
            {
                anchorMin = With(anchorMin, axis, 1f - n);
            }
            else
            {
                anchorMax = With(anchorMax, axis, n);
            }

            fill.AnchorMin = anchorMin;
            fill.AnchorMax = anchorMax;
        }

        if (_handleRect is { IsDestroyed: false } handle)
        {
            float at = Reversed ? 1f - n : n;
            handle.AnchorMin = With(Vector2.Zero, axis, at);
            handle.AnchorMax = With(Vector2.One, axis, at);
        }
    }

    private void UpdateDrag(Vector2 screenPosition)
    {
        // Measured in the parent because the handle itself moves with the value; the handle's
        // parent wins over the fill's.
        var area = _handleRect?.Parent ?? _fillRect?.Parent ?? RectTransform;
        var rect = area.Rect;
        int axis = Axis;
        float length = rect.Size[axis];
        if (length <= 0f || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPosition, out var local))
        {
            return;
        }

        // With a minimum edge of -50 and a length of 200, a local position of 100 gives 0.75, or
        // 0.25 when reversed.
        float t = Math.Clamp((local[axis] - rect.Min[axis]) / length, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };
}
