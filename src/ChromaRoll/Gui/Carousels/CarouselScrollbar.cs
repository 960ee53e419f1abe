using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Gui.Carousels;

/// <summary>
/// A scrollbar for a carousel scroller: a handle whose length is <see cref="Size"/> of the bar and
/// whose place along it is <see cref="Value"/>. Dragging on the bar moves the value and reports it
/// through <see cref="OnValueChanged"/>; values set by code report nothing.
/// </summary>
public sealed class CarouselScrollbar : UIBehaviour, IBeginDragHandler, IDragHandler, IPointerDownHandler
{
    private readonly Subject<float> _onValueChanged = new();
    private float _size = 1f;
    private float _value;

    /// <summary>0 along x (0 at the left), 1 along y (0 at the bottom), as the scroller's normalised positions run.</summary>
    public int Axis { get; set; }

    public RectTransform? Handle { get; set; }

    /// <summary>The handle's share of the bar, 0 to 1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(value, 0f, 1f);
            PlaceHandle();
        }
    }

    /// <summary>The handle's place along the bar, 0 to 1.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            PlaceHandle();
        }
    }

    public Observable<float> OnValueChanged => _onValueChanged;

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData);

    public void OnBeginDrag(PointerEventData eventData) => MoveTo(eventData);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData);

    protected override void OnDestroyed() => _onValueChanged.Dispose();

    private void MoveTo(PointerEventData eventData)
    {
        var bar = RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(bar, eventData.Position, out var local))
        {
            return;
        }

        var rect = bar.Rect;
        float length = Axis == 0 ? rect.Width : rect.Height;
        float free = length * (1f - _size);
        if (free <= 0f)
        {
            return;
        }

        float along = Axis == 0 ? local.X - rect.X : local.Y - rect.Y;
        Value = (along - (length * _size / 2f)) / free;
        _onValueChanged.OnNext(_value);
    }

    private void PlaceHandle()
    {
        if (Handle is not { IsDestroyed: false } handle)
        {
            return;
        }

        float start = (1f - _size) * _value;
        if (Axis == 0)
        {
            handle.AnchorMin = new Vector2(start, 0f);
            handle.AnchorMax = new Vector2(start + _size, 1f);
        }
        else
        {
            handle.AnchorMin = new Vector2(0f, start);
            handle.AnchorMax = new Vector2(1f, start + _size);
        }

        handle.OffsetMin = Vector2.Zero;
        handle.OffsetMax = Vector2.Zero;
    }
}
