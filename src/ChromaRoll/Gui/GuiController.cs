using System.Collections;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Canvases;
using R3;

namespace ChromaRoll.Gui;

/// <summary>
/// The base of every screen, dialog and panel. <see cref="Init"/> runs on every enable but the
/// first, which the GUI pool spends before the first display, so it runs on every display; the
/// subscriptions in <see cref="LifetimeDisposables"/> and <see cref="ButtonBindings"/> end when
/// the controller is disabled. A dialog sorts two above the highest stacked controller.
/// </summary>
public partial class GuiController : GuiControllerBase
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private readonly CompositeDisposable _buttonBindings = new();
    private readonly List<Animator> _animators = new();
    private readonly Action _openFinished;
    private readonly Action _crossFadeOpened;
    private readonly Action _crossFadeClosed;
    private readonly Action<string?> _gentleOpened;
    private readonly Action<string?> _gentleClosed;
    private GuiManager? _guiManager;
    private bool _isDialogOpened;
    private bool _closing;
    private bool _animationDisabled;
    private bool _firstEnable = true;
    private bool _openUnannounced;
    private Routine? _currentAnimationRoutine;

    public GuiController()
    {
        _openFinished = FinishOpen;
        _crossFadeOpened = () =>
        {
            _currentAnimationRoutine = null;
            FinishOpen();
        };
        _crossFadeClosed = () =>
        {
            _currentAnimationRoutine = null;
            OnClose();
        };
        _gentleOpened = _ => FinishOpen();
        _gentleClosed = _ => OnClose();
    }

    /// <summary>The open and close transition (authored).</summary>
    public AnimationType Transition { get; set; } = AnimationType.CrossFade;

    /// <summary>The frame sampler for <see cref="AnimationType.GentleAnimation"/>; found on the object or its first child that has one when not authored.</summary>
    public GentleAnimation? GentleAnimation { get; set; }

    /// <summary>The popper for <see cref="AnimationType.PopupTweener"/> (authored).</summary>
    public GuiPopupTweener? PopupTweener { get; set; }

    /// <summary>Alpha units per second of the cross-fade.</summary>
    public float CrossFadeSpeed { get; set; } = 4f;

    public float OpenSpeed { get; set; } = 1f;

    public float CloseSpeed { get; set; } = 1f;

    /// <summary>When set, the controller keeps the sorting order its own canvas was authored with.</summary>
    public bool ForceNoAutoSorting { get; set; }

    /// <summary>When true, a tap on the modal backdrop does not close this dialog.</summary>
    public bool IsModal { get; set; }

    /// <summary>Its place above the static canvas.</summary>
    public int SortingOrder { get; private set; }

    /// <summary>True once the open transition has finished, until the controller is disposed.</summary>
    public bool IsDialogOpened => _isDialogOpened;

    /// <summary>True from the start of the close transition until the controller is disposed.</summary>
    public bool IsClosing => _closing;

    public bool IsAnimationDisabled => _animationDisabled;

    /// <summary>True while it is on screen: alive, active and not closing.</summary>
    public virtual bool IsShown => IsAlive && !_closing && SceneObject.ActiveInHierarchy;

    /// <summary>True while parts of an opened controller are still coming in (pop-ins, delayed buttons).</summary>
    public virtual bool IsSettling => PopupTweener is { IsPopping: true };

    /// <summary>The manager that stacked it.</summary>
    protected GuiManager? GuiManager => _guiManager;

    /// <summary>Stream subscriptions, cleared when the controller is disabled.</summary>
    protected CompositeDisposable LifetimeDisposables => _lifetimeDisposables;

    /// <summary>Button-click subscriptions, cleared when the controller is disabled.</summary>
    protected CompositeDisposable ButtonBindings => _buttonBindings;

    /// <summary>The running transition, if any.</summary>
    protected Routine? CurrentAnimationRoutine => _currentAnimationRoutine;

    public void SetEnvironment(GuiManager manager)
    {
        _guiManager = manager;
        if (_openUnannounced)
        {
            _openUnannounced = false;
            manager.NotifyOpened(this);
        }
    }

    public override void Dispose()
    {
        ClearSubscriptions();
        _isDialogOpened = false;
        _closing = false;
    }

    public override void Setup(DisplayMode mode)
    {
        base.Setup(mode);
        if (!InOwnCanvas() || Canvas is not { } canvas)
        {
            return;
        }

        SortingOrder = canvas.SortingOrder;
        if (!ForceNoAutoSorting)
        {
            SortingOrder = (_guiManager?.GetCurrentMaxSortingOrder() ?? 0) + 2;
            canvas.OverrideSorting = true;
            canvas.SortingOrder = StaticSortingOrder() + SortingOrder;
        }

        if (GetComponent<GraphicRaycaster>() == null)
        {
            SceneObject.AddComponent<GraphicRaycaster>();
        }
    }

    /// <summary>Puts its canvas back at the static canvas's order + 2; <see cref="SortingOrder"/> stays.</summary>
    public void ResetSortingOrder()
    {
        if (Canvas is { IsAlive: true } canvas)
        {
            canvas.SortingOrder = StaticSortingOrder() + 2;
        }
    }

    public override void AnimateOpen()
    {
        // A controller comes back from the pool as its last close left it: a cross-fade out ends
        // at alpha 0, and only the cross-fade in drives the alpha up again.
        _closing = false;
        StopCurrentAnimationRoutine();
        if (Transition != AnimationType.CrossFade || _animationDisabled || !CanAnimate())
        {
            CanvasGroup.Alpha = 1f;
        }

        if (_animationDisabled || !CanAnimate())
        {
            FinishOpen();
            return;
        }

        switch (Transition)
        {
            case AnimationType.Animator:
                Animate("open", OpenSpeed, _openFinished);
                break;
            case AnimationType.GentleAnimation:
                if (KnownGentleAnimation() is { } gentle)
                {
                    gentle.Stop();
                    gentle.PlayClipByIndex((int)GentleAnimationType.Open, _gentleOpened);
                }
                else
                {
                    TarveloLog.LogWarningFormat("No GentleAnimation for {0}", GetType().FullName);
                    FinishOpen();
                }

                break;
            case AnimationType.CrossFade:
                CanvasGroup.Alpha = 0f;
                _currentAnimationRoutine = CrossFadeAlpha(1f, CrossFadeSpeed, 0f, _crossFadeOpened);
                break;
            case AnimationType.PopupTweener:
                if (PopupTweener is { IsAlive: true } popup)
                {
                    popup.StartOpenTween();
                }
                else
                {
                    TarveloLog.LogWarningFormat("No PopupFX for {0}", GetType().FullName);
                }

                FinishOpen();
                break;
            default:
                FinishOpen();
                break;
        }
    }

    public override void AnimateClose()
    {
        _closing = true;
        if (_animationDisabled || !CanAnimate())
        {
            StopCurrentAnimationRoutine();
            OnClose();
            return;
        }

        switch (Transition)
        {
            case AnimationType.Animator:
                if (_currentAnimationRoutine != null)
                {
                    StopCurrentAnimationRoutine();
                    OnClose();
                }
                else
                {
                    Animate("close", CloseSpeed, OnClose);
                }

                break;
            case AnimationType.GentleAnimation:
                StopCurrentAnimationRoutine();
                if (KnownGentleAnimation() is { } gentle)
                {
                    gentle.Stop();
                    gentle.PlayClipByIndex((int)GentleAnimationType.Close, _gentleClosed);
                }
                else
                {
                    TarveloLog.LogWarningFormat("No GentleAnimation for {0}", GetType().FullName);
                    OnClose();
                }

                break;
            case AnimationType.CrossFade:
            case AnimationType.PopupTweener:
                StopCurrentAnimationRoutine();
                CanvasGroup.Alpha = 1f;
                _currentAnimationRoutine = CrossFadeAlpha(0f, CrossFadeSpeed, 0f, _crossFadeClosed);
                break;
            default:
                OnClose();
                break;
        }
    }

    /// <summary>Screens and panels let the press go on; a dialog closes itself and consumes it.</summary>
    public override bool OnAndroidBackButton()
    {
        if (!InOwnCanvas())
        {
            return false;
        }

        Close();
        return true;
    }

    public override void Close()
    {
        if (_guiManager is { IsAlive: true } manager)
        {
            manager.Close(this, true);
        }
    }

    /// <summary>Drops the subscriptions, closes without animation and reports the close itself.</summary>
    public void CloseImmediate()
    {
        ClearSubscriptions();
        _guiManager?.Close(this, false);
        OnClose();
    }

    /// <summary>From now on opens and closes skip their transitions.</summary>
    public void DisableAnimation() => _animationDisabled = true;

    public void StopCurrentAnimationRoutine()
    {
        if (_currentAnimationRoutine != null)
        {
            StopRoutine(_currentAnimationRoutine);
            _currentAnimationRoutine = null;
        }

        StopFade();
    }

    /// <summary>
    /// Sets every active animator below to <paramref name="speed"/>, fires the trigger named
    /// <paramref name="animationName"/> where its clip exists, and gives the longest such clip's
    /// length at that speed.
    /// </summary>
    public float GetAnimationTime(string animationName, float speed, bool activateAnimation)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        float longest = 0f;
        _animators.Clear();
        SceneObject.GetComponentsInChildren(_animators);
        foreach (var animator in _animators)
        {
            if (!animator.IsActiveAndEnabled)
            {
                continue;
            }

            animator.Speed = speed;
            var clip = FindClip(animator, animationName);
            if (clip == null)
            {
                continue;
            }

            if (activateAnimation)
            {
                animator.SetTrigger(animationName);
            }

            longest = Math.Max(longest, clip.Length);
        }

        _animators.Clear();
        return speed > 0f ? longest / speed : longest;
    }

    /// <summary>Plays the animators' <paramref name="animationName"/> and calls <paramref name="done"/> when its longest clip has run.</summary>
    public void Animate(string animationName, float speed, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        StopCurrentAnimationRoutine();
        if (!CanAnimate())
        {
            done();
            return;
        }

        _currentAnimationRoutine = StartRoutine(Animating(animationName, speed, done));
    }

    /// <summary>Runs on every enable but the first; concrete controllers resolve their contracts and subscribe here.</summary>
    protected virtual void Init()
    {
    }

    protected sealed override void OnEnabled()
    {
        if (_firstEnable)
        {
            _firstEnable = false;
            return;
        }

        Init();
    }

    protected sealed override void OnStarted()
    {
        if (_closing || GentleAnimation != null)
        {
            return;
        }

        GentleAnimation = FindGentleAnimation();
    }

    protected sealed override void OnDisabled() => ClearSubscriptions();

    private static AnimationClip? FindClip(Animator animator, string name)
    {
        if (animator.Controller is not { } controller)
        {
            return null;
        }

        foreach (var clip in controller.AnimationClips)
        {
            if (clip.Name == name)
            {
                return clip;
            }
        }

        return null;
    }

    private static int StaticSortingOrder() => StaticCanvas.Instance?.CanvasObject?.SortingOrder ?? 0;

    // A controller is opened when it is shown, before its start has looked for the sampler, so
    // the open looks for it the same way rather than skipping its first transition.
    private GentleAnimation? KnownGentleAnimation()
    {
        if (GentleAnimation is not { IsAlive: true })
        {
            GentleAnimation = FindGentleAnimation();
        }

        return GentleAnimation;
    }

    private GentleAnimation? FindGentleAnimation() => GetComponent<GentleAnimation>() ?? FirstChildGentleAnimation();

    private GentleAnimation? FirstChildGentleAnimation()
    {
        foreach (var child in Transform.Children)
        {
            if (child.SceneObject.GetComponent<GentleAnimation>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // Nothing can run on an inactive or destroyed object; its transitions finish at once.
    private bool CanAnimate() => IsAlive && SceneObject.ActiveInHierarchy;

    private IEnumerator Animating(string animationName, float speed, Action done)
    {
        var wait = WaitScaled(GetAnimationTime(animationName, speed, true));
        while (wait.MoveNext())
        {
            yield return null;
        }

        _currentAnimationRoutine = null;
        done();
    }

    private void FinishOpen()
    {
        _isDialogOpened = true;
        OnOpen();

        // A first showing without a transition opens before the manager has set itself.
        if (_guiManager != null)
        {
            _guiManager.NotifyOpened(this);
        }
        else
        {
            _openUnannounced = true;
        }
    }

    private void ClearSubscriptions()
    {
        _lifetimeDisposables.Clear();
        _buttonBindings.Clear();
    }
}
