using System.Collections;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Awaitables;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Common.SceneObjects;

/// <summary>
/// Base of the program's scene-object components: cached look-ups, calls deferred by time, frames
/// or loop phase, and a static trigger event that every live instance hears. Owns the creation and
/// destruction hooks; derived classes use <see cref="OnComponentCreation"/> and <see cref="OnComponentDestruction"/>.
/// </summary>
public abstract class BaseSceneObject : Behaviour
{
    private static event Action<TriggerMark>? _onTrigger;

    private SceneObject? _cachedSceneObject;
    private Transform? _cachedTransform;
    private Dictionary<Type, Component>? _cachedComponents;
    private Action<TriggerMark>? _triggerHandler;

    /// <summary>The component's scene object, looked up once.</summary>
    public SceneObject CachedSceneObject => _cachedSceneObject ??= SceneObject;

    /// <summary>The component's transform, looked up once.</summary>
    public Transform CachedTransform => _cachedTransform ??= Transform;

    /// <summary>The object's rectangle transform, if it is an interface object.</summary>
    public RectTransform? CachedRectTransform => GetCached<RectTransform>();

    /// <summary>The object's animator, if any.</summary>
    public Animator? CachedAnimator => GetCached<Animator>();

    /// <summary>The object's physics body, if any.</summary>
    public Rigidbody? CachedRigidbody => GetCached<Rigidbody>();

    /// <summary>How many instances hear <see cref="Trigger"/> right now.</summary>
    internal static int TriggerListenerCount => _onTrigger?.GetInvocationList().Length ?? 0;

    /// <summary>Raises the trigger event: every live instance receives the mark in <see cref="ReceiveTriggerMark"/>.</summary>
    public static void Trigger(TriggerMark mark) => _onTrigger?.Invoke(mark);

    /// <summary>
    /// The component of type <typeparamref name="T"/> on this object, looked up on first use and
    /// kept while it lives. A missing one is looked up again next time.
    /// </summary>
    public T? GetCached<T>() where T : Component
    {
        if (_cachedComponents != null && _cachedComponents.TryGetValue(typeof(T), out var cached) && cached.IsAlive)
        {
            return (T)cached;
        }

        var found = GetComponent<T>();
        if (found != null)
        {
            (_cachedComponents ??= new Dictionary<Type, Component>())[typeof(T)] = found;
        }

        return found;
    }

    /// <summary>Runs <paramref name="a"/> after <paramref name="t"/> seconds of game time, counted from the next frame; at once when the object is inactive.</summary>
    /// <returns>The routine's handle, or null when <paramref name="a"/> ran at once.</returns>
    public Routine? Call(float t, Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (!CanDefer)
        {
            a();
            return null;
        }

        return StartRoutine(CallAfter(t, a));
    }

    /// <summary>Runs <paramref name="a"/> at the end of the next frame; at once when the object is inactive.</summary>
    public Routine? OnNextFrame(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (!CanDefer)
        {
            a();
            return null;
        }

        return AwaitedCall.Start(this, a, static () => Awaitable.EndOfFrame(), skipFrame: true);
    }

    /// <summary>Runs <paramref name="a"/> at the end of this frame; at once when the object is inactive.</summary>
    public Routine? OnEndOfFrame(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        if (!CanDefer)
        {
            a();
            return null;
        }

        return AwaitedCall.Start(this, a, static () => Awaitable.EndOfFrame(), skipFrame: false);
    }

    /// <summary>Runs <paramref name="a"/> after the next fixed physics step; at once when the object is inactive. A missing action is skipped.</summary>
    public Routine? OnFixedUpdate(Action? a)
    {
        if (a == null)
        {
            return null;
        }

        if (!CanDefer)
        {
            a();
            return null;
        }

        return AwaitedCall.Start(this, a, static () => Awaitable.FixedStep(), skipFrame: false);
    }

    /// <summary>Runs <paramref name="a"/> after <paramref name="count"/> frames; at once when the object is inactive.</summary>
    public Routine? WaitForFrames(int count, Action a)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentNullException.ThrowIfNull(a);
        if (!CanDefer)
        {
            a();
            return null;
        }

        return StartRoutine(AfterFrames(count, a));
    }

    /// <summary>
    /// Logs <paramref name="o"/>, then runs <paramref name="a"/> once the reference is seen to be set,
    /// checking once per frame. The reference is taken now: a missing or destroyed one can never become
    /// set, so nothing is started for it.
    /// </summary>
    public Routine? WaitingForInitialize(object? o, Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        TarveloLog.Log(o);
        if (o == null || o is Component { IsDestroyed: true } || o is SceneObject { IsDestroyed: true })
        {
            return null;
        }

        return StartRoutine(UntilSet(o, a));
    }

    /// <summary>Hears <see cref="Trigger"/>; does nothing by default.</summary>
    protected virtual void ReceiveTriggerMark(TriggerMark mark)
    {
    }

    /// <summary>When the component is created, after it has joined the trigger event.</summary>
    protected virtual void OnComponentCreation()
    {
    }

    /// <summary>When the component is destroyed, before it leaves the trigger event.</summary>
    protected virtual void OnComponentDestruction()
    {
    }

    protected sealed override void OnCreated()
    {
        // Controllers fire triggers their animators may not have; that is not worth a warning.
        if (CachedAnimator is { } animator)
        {
            animator.LogWarnings = false;
        }

        _triggerHandler ??= ReceiveTriggerMark;
        _onTrigger += _triggerHandler;
        OnComponentCreation();
    }

    protected sealed override void OnDestroyed()
    {
        try
        {
            OnComponentDestruction();
        }
        finally
        {
            _onTrigger -= _triggerHandler;
        }
    }

    private bool CanDefer => IsAlive && SceneObject.ActiveInHierarchy;

    private static IEnumerator CallAfter(float t, Action a)
    {
        yield return null;
        yield return new WaitForSeconds(t);
        a();
    }

    private static IEnumerator AfterFrames(int count, Action a)
    {
        for (int i = 0; i < count; i++)
        {
            yield return null;
        }

        a();
    }

    private static IEnumerator UntilSet(object o, Action a)
    {
        while (!IsSet(o))
        {
            yield return null;
        }

        a();
    }

    private static bool IsSet(object o) => o switch
    {
        Component component => component.IsAlive,
        SceneObject sceneObject => !sceneObject.IsDestroyed,
        _ => true,
    };
}
