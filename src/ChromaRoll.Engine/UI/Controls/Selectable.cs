using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Engine.UI.Events;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// Base of the controls a pointer works: an interactable switch (combined with the canvas groups
/// above) and a state (normal, highlighted, pressed, disabled) shown by tinting a target graphic.
/// The UI system re-evaluates the state after every late step, so a group turning interaction off
/// shows at once.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private readonly Func<Vector4> _getTint;
    private readonly Action<Vector4> _setTint;
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _targetResolved;
    private Tween? _tintTween;
    private Graphic? _tinted;

    protected Selectable()
    {
        _getTint = () => (_tinted?.TintColor ?? Color.White).ToVector4();
        _setTint = v =>
        {
            if (_tinted != null)
            {
                _tinted.TintColor = Color.FromVector4(v);
            }
        };
    }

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
        _tintTween?.Kill();
        _tintTween = null;
        _tinted = graphic;
        if (instant || colors.FadeDuration <= 0f)
        {
            graphic.TintColor = target;
            return;
        }

        _tintTween = SceneObject.Runtime.Tweens.To(_getTint, _setTint, target.ToVector4(), colors.FadeDuration)
            .SetEase(Ease.Linear)
            .SetUpdate(TweenUpdate.Unscaled)
            .SetTarget(graphic);
    }

    private void ClearTint()
    {
        _tintTween?.Kill();
        _tintTween = null;
        if (_tinted is { IsDestroyed: false })
        {
            _tinted.TintColor = Color.White;
        }

        _tinted = null;
    }
}
