using ChromaRoll.Engine.UI.Events;
using R3;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// A selectable switch, flipped by a click. <see cref="IsOnProperty"/> follows every change of state;
/// <see cref="OnValueChanged"/> reports changes except those made with <see cref="SetIsOnWithoutNotify"/>.
/// The check-mark <see cref="Graphic"/> is shown exactly while the toggle is on. Streams complete on destruction.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private readonly ReactiveProperty<bool> _isOn = new(false);
    private readonly Subject<bool> _onValueChanged = new();
    private ToggleGroup? _group;
    private Graphic? _graphic;

    public bool IsOn
    {
        get => _isOn.Value;
        set => Set(value, notify: true);
    }

    public ReadOnlyReactiveProperty<bool> IsOnProperty => _isOn;

    public Observable<bool> OnValueChanged => _onValueChanged;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            UpdateGraphic();
        }
    }

    /// <summary>The group this toggle belongs to, if any.</summary>
    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Remove(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.Add(this);
                if (IsOn)
                {
                    _group.NotifyToggleOn(this, notify: true);
                }
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        _group?.Add(this);
        UpdateGraphic();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        _group?.Remove(this);
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        _onValueChanged.Dispose();
        _isOn.Dispose();
    }

    private void Set(bool value, bool notify)
    {
        if (IsDestroyed || _isOn.Value == value)
        {
            return;
        }

        if (!value && _group != null && !_group.CanTurnOff(this))
        {
            return;
        }

        _isOn.Value = value;
        if (value && _group != null && IsActiveAndEnabled)
        {
            _group.NotifyToggleOn(this, notify);
        }

        UpdateGraphic();
        if (notify)
        {
            _onValueChanged.OnNext(value);
        }
    }

    private void UpdateGraphic()
    {
        if (_graphic is { IsDestroyed: false })
        {
            _graphic.Enabled = _isOn.Value;
        }
    }
}
