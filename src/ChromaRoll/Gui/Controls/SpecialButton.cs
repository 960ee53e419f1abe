using System.Collections;
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gui.Pooling;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Sound;
using R3;

namespace ChromaRoll.Gui.Controls;

/// <summary>
/// The screens' button: squashes while pressed and springs back past its size on release (about
/// <see cref="AnimationPivot"/>), can be locked by several owners at once, can report a long press,
/// and after every click runs its feedback: the click itself, then the vibration, then the sound.
/// </summary>
public sealed class SpecialButton : Button, IPoolable
{
    private const float c_PressTime = 0.05f;
    private const float c_MinPositionChangeSqr = 0.001f;

    private readonly List<object> _locks = new();
    private readonly Subject<Unit> _onLongPress = new();
    private Action? _beforeClick;
    private bool _held;
    private CSound? _sound;
    private CVibrationsManager? _vibro;
    private Vector3 _minAnimationScale;
    private Vector3 _normalAnimationScale;
    private Vector3 _maxAnimationScale;
    private bool _pointerPressed;
    private Routine? _scaleAnimation;
    private Routine? _longPress;
    private IDisposable? _soundWait;
    private IDisposable? _vibroWait;

    /// <summary>A name a tutorial can address the button by.</summary>
    public string TutorialName { get; private set; } = string.Empty;

    public bool LockOnBatch { get; set; } = true;

    public bool DesaturateTextOnLock { get; set; }

    public bool HandlesLongPress { get; set; }

    /// <summary>Seconds of holding that make a press long.</summary>
    public float LongPressTimeout { get; set; } = 1f;

    public SoundType ClickSound { get; set; } = SoundType.ButtonClick;

    /// <summary>The vibration number sent with every click.</summary>
    public int VibroType { get; set; } = 5;

    /// <summary>The element that is scaled; the button's own rectangle when none is set at creation.</summary>
    public RectTransform? ScaleTarget { get; set; }

    /// <summary>Raised on a long press; the click of that press is then swallowed.</summary>
    public Observable<Unit> OnLongPressed => _onLongPress;

    public bool EnableAnimation { get; set; } = true;

    /// <summary>The point of the element, in its own normalised coordinates, that stays put while it scales.</summary>
    public Vector2 AnimationPivot { get; set; } = new(0.5f, 0.5f);

    public Vector3 SettingMinAnimationScale { get; set; } = new(0.95f);

    public Vector3 SettingNormalAnimationScale { get; set; } = Vector3.One;

    public Vector3 SettingMaxAnimationScale { get; set; } = new(1.05f);

    /// <summary>The owners holding the button locked.</summary>
    public IReadOnlyList<object> Locks => _locks;

    /// <summary>Whether a long press fired during the current press.</summary>
    public bool Held => _held;

    public bool IsPressAnimating => _pointerPressed;

    public bool IsScaleAnimationRunning => _scaleAnimation is { IsRunning: true };

    public void SetButtonName(string tutName) => TutorialName = tutName ?? string.Empty;

    /// <summary>Adds or removes <paramref name="lockOwner"/>'s lock; the button works only while nobody holds one.</summary>
    public void Lock(bool locked, object lockOwner)
    {
        ArgumentNullException.ThrowIfNull(lockOwner);
        if (locked && !_locks.Contains(lockOwner))
        {
            _locks.Add(lockOwner);
        }
        else if (!locked)
        {
            _locks.Remove(lockOwner);
        }

        Enabled = _locks.Count == 0;
    }

    public void AddBeforeClickListner(Action action) => _beforeClick += action;

    public void RemoveBeforeClickListner(Action action) => _beforeClick -= action;

    /// <summary>Puts a pressed element back at its normal scale and place at once.</summary>
    public void ResetPressed()
    {
        if (!_pointerPressed || ScaleTarget is not { IsAlive: true } target)
        {
            return;
        }

        StopScaleAnimation();
        target.AnchoredPosition = GetCorrectPositionByScale(target.Transform.LocalScale, _normalAnimationScale);
        target.Transform.LocalScale = _normalAnimationScale;
        _pointerPressed = false;
    }

    /// <summary>Scales the target from <paramref name="from"/> to <paramref name="to"/> over <paramref name="time"/> seconds of game time, keeping the animation pivot in place.</summary>
    public void StartScaleAnimation(Vector3 from, Vector3 to, float time, Action? onFinish)
    {
        StopScaleAnimation();
        if (ScaleTarget is not { IsAlive: true } target || !IsAlive || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        _scaleAnimation = StartRoutine(ScaleAnimation(target, from, to, time, onFinish));
    }

    public void StopScaleAnimation()
    {
        if (_scaleAnimation != null)
        {
            StopRoutine(_scaleAnimation);
            _scaleAnimation = null;
        }
    }

    public void OnLongPress()
    {
        _held = true;
        _onLongPress.OnNext(Unit.Default);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (HandlesLongPress)
        {
            _held = false;
            this.StopBehaviourTimer(ref _longPress);
            _longPress = this.StartBehaviourTimer(LongPressTimeout, OnLongPress);
        }

        base.OnPointerDown(eventData);
        if (!EnableAnimation || !IsInteractable() || ScaleTarget is not { IsAlive: true } target)
        {
            return;
        }

        _pointerPressed = true;
        if (_normalAnimationScale == Vector3.Zero)
        {
            _normalAnimationScale = SettingNormalAnimationScale * target.Transform.LocalScale;
            _minAnimationScale = SettingMinAnimationScale * _normalAnimationScale;
            _maxAnimationScale = SettingMaxAnimationScale * _normalAnimationScale;
        }

        StartScaleAnimation(_normalAnimationScale, _minAnimationScale, c_PressTime, null);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        this.StopBehaviourTimer(ref _longPress);
        base.OnPointerUp(eventData);

        // Without an animated press the absolute scales are still unknown (zero): nothing to spring back.
        if (!EnableAnimation || !IsInteractable() || _normalAnimationScale == Vector3.Zero)
        {
            return;
        }

        StartScaleAnimation(_minAnimationScale, _maxAnimationScale, c_PressTime, () =>
            StartScaleAnimation(_maxAnimationScale, _normalAnimationScale, c_PressTime, () => _pointerPressed = false));
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        this.StopBehaviourTimer(ref _longPress);
        base.OnPointerExit(eventData);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!HandlesLongPress || !_held)
        {
            _beforeClick?.Invoke();
            base.OnPointerClick(eventData);
        }

        // A click a long press swallowed still vibrates and sounds.
        _vibro?.PlayVibration.Execute(VibroType);
        _sound?.PlaySound.Execute(ClickSound);
    }

    public void OnSpawn()
    {
    }

    public void OnUnspawn()
    {
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        ScaleTarget ??= RectTransform;
        // The sound first, then the vibrations, each wait owned by the button until it is served.
        _soundWait = App.Common.ResolveAsync<CSound>().Subscribe(this, static (sound, self) =>
        {
            self._sound = sound;
            self._vibroWait = Modules.All.ResolveAsync<CVibrationsManager>().Subscribe(self, static (vibro, self) => self._vibro = vibro);
        });
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        if (SceneObject.Runtime.Platform.Quality.Current == 0)
        {
            EnableAnimation = false;
        }
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        this.StopBehaviourTimer(ref _longPress);
        ResetPressed();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        _beforeClick = null;
        _soundWait?.Dispose();
        _vibroWait?.Dispose();
        _soundWait = null;
        _vibroWait = null;
        _onLongPress.Dispose();
    }

    /// <summary>Where the target's anchored position goes when it scales from <paramref name="currentScale"/> to <paramref name="scale"/> so that the animation pivot stays put.</summary>
    private Vector2 GetCorrectPositionByScale(Vector3 currentScale, Vector3 scale)
    {
        var target = ScaleTarget!;
        var size = target.Rect.Size;
        var delta = new Vector2(currentScale.X - scale.X, currentScale.Y - scale.Y) * size;
        return target.AnchoredPosition + (delta * (AnimationPivot - target.Pivot));
    }

    private IEnumerator ScaleAnimation(RectTransform target, Vector3 from, Vector3 to, float time, Action? onFinish)
    {
        var current = target.Transform.LocalScale;
        var startPosition = GetCorrectPositionByScale(current, from);
        var endPosition = GetCorrectPositionByScale(current, to);
        bool move = Vector2.DistanceSquared(startPosition, endPosition) >= c_MinPositionChangeSqr;
        float t = 0f;
        float p = 0f;
        var clock = SceneObject.Runtime.Clock;
        while (p <= 1f)
        {
            p = time > 0f ? t / time : 2f;
            float k = Math.Clamp(p, 0f, 1f);
            target.Transform.LocalScale = Vector3.Lerp(from, to, k);
            if (move)
            {
                target.AnchoredPosition = Vector2.Lerp(startPosition, endPosition, k);
            }

            if (p > 1f)
            {
                break;
            }

            yield return null;
            t += clock.DeltaTime;
        }

        _scaleAnimation = null;
        onFinish?.Invoke();
    }
}
