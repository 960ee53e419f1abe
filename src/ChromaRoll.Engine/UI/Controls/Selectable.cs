using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Events;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// Base of the controls a pointer works: an interactable switch (combined with the canvas groups
/// above) and a state (normal, highlighted, pressed, disabled) shown by tinting a target graphic.
/// The UI system re-evaluates the state after every late step (so a group turning interaction off
/// shows at once) and fades the tint there, on unscaled time.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetResolved;
    private Graphic? _tinted;
    private Color _tintFrom;
    private Color _tintTo;
    private float _tintElapsed;
    private float _tintDuration;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (IsActiveAndEnabled)
            {
                UpdateState();
            }
        }
    }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by the transition; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetResolved)
            {
                _targetResolved = true;
                _targetGraphic ??= GetComponent<Graphic>();
            }

            return _targetGraphic;
        }

        set
        {
            _targetResolved = true;
            if (_tinted != null && _tinted != value)
            {
                ClearTint();
            }

            _targetGraphic = value;
            if (IsActiveAndEnabled)
            {
                UpdateState(instant: true);
            }
        }
    }

    public SelectionState CurrentState { get; private set; } = SelectionState.Normal;

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.Resolve(SceneObject).Interactable;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        IsPointerDown = true;
        UpdateState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        UpdateState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        UpdateState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        UpdateState();
    }

    /// <summary>Re-evaluates the state and starts its transition when it changed (or at once with <paramref name="instant"/>).</summary>
    internal void UpdateState(bool instant = false)
    {
        var state = !IsInteractable() ? SelectionState.Disabled
            : IsPointerDown ? SelectionState.Pressed
            : IsPointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (state == CurrentState && !instant)
        {
            return;
        }

        CurrentState = state;
        DoStateTransition(state, instant);
    }

    protected internal override void OnEnabled()
    {
        UI.Register(this);
        UpdateState(instant: true);
    }

    protected internal override void OnDisabled()
    {
        UI.Unregister(this);
        IsPointerDown = false;
        IsPointerInside = false;
        CurrentState = SelectionState.Normal;
        ClearTint();
    }

    protected internal override void OnDestroyed() => ClearTint();

    /// <summary>Shows <paramref name="state"/>; the base tints the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is not { IsDestroyed: false } graphic)
        {
            return;
        }

        var colors = Colors;
        var target = colors.ColorFor(state) * colors.ColorMultiplier;
        if (_tinted != null && _tinted != graphic)
        {
            ClearTint();
        }

        _tinted = graphic;
        _tintFrom = graphic.TintColor;
        _tintTo = target;
        _tintElapsed = 0f;
        _tintDuration = instant ? 0f : Math.Max(0f, colors.FadeDuration);
        if (_tintDuration <= 0f)
        {
            graphic.TintColor = target;
        }
    }

    /// <summary>Advances a running tint fade by <paramref name="unscaledDelta"/> seconds; called by the UI system after the late step.</summary>
    internal void AdvanceTint(float unscaledDelta)
    {
        if (_tinted == null || _tintElapsed >= _tintDuration)
        {
            return;
        }

        if (_tinted.IsDestroyed)
        {
            _tinted = null;
            return;
        }

        _tintElapsed = Math.Min(_tintDuration, _tintElapsed + unscaledDelta);
        _tinted.TintColor = Color.Lerp(_tintFrom, _tintTo, _tintElapsed / _tintDuration);
    }

    private void ClearTint()
    {
        if (_tinted is { IsDestroyed: false })
        {
            _tinted.TintColor = Color.White;
        }

        _tinted = null;
        _tintDuration = 0f;
    }
}
