using System.Collections;
using System.Reflection;
using ChromaRoll.Engine.Routines;

namespace ChromaRoll.Engine.Objects;

/// <summary>
/// A component with an enabled switch and the engine's lifecycle: created, enabled, started
/// (once, before its first step), fixed step, frame, late step, disabled, destroyed, quit.
/// Hooks are protected virtual; framework bases override them sealed and offer their own.
/// </summary>
public abstract class Behaviour : Component
{
    private static readonly Dictionary<Type, LifecycleHooks> s_hooksByType = new();

    private bool _enabled = true;

    internal bool Created;
    internal bool Live;
    internal bool Started;
    internal bool StartQueued;
    internal int FixedSlot = -1;
    internal int FrameSlot = -1;
    internal int LateSlot = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed)
            {
                return;
            }

            _enabled = value;
            SceneObject.Runtime.Lifecycle.Refresh(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy, with its enable hook run.</summary>
    public bool IsActiveAndEnabled => Live;

    internal LifecycleHooks Hooks => HooksOf(GetType());

    /// <summary>
    /// Starts a frame-stepped routine; its first step runs at once. It ends when this behaviour is
    /// destroyed or its object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Runtime.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops the routines this behaviour started; other behaviours' routines go on.</summary>
    public void StopAllRoutines() => SceneObject.Runtime.Routines.StopAllStartedBy(this);

    /// <summary>Once, when the component exists and its object is active (before the first enable).</summary>
    protected internal virtual void OnCreated()
    {
    }

    /// <summary>Each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnabled()
    {
    }

    /// <summary>Once, at the start of the first frame (or fixed step) after the first enable.</summary>
    protected internal virtual void OnStarted()
    {
    }

    /// <summary>Fixed step, before physics.</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>Once per frame.</summary>
    protected internal virtual void OnFrame()
    {
    }

    /// <summary>Once per frame, after every frame hook, routine and tween.</summary>
    protected internal virtual void OnLateStep()
    {
    }

    /// <summary>Each time the component stops being enabled and active, and before destruction.</summary>
    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, when a created component is destroyed (end of frame, or scene unload).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>When the application quits, before objects are destroyed.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    private static LifecycleHooks HooksOf(Type type)
    {
        if (s_hooksByType.TryGetValue(type, out var hooks))
        {
            return hooks;
        }

        hooks = LifecycleHooks.None;
        if (Overrides(type, nameof(OnFixedStep)))
        {
            hooks |= LifecycleHooks.FixedStep;
        }

        if (Overrides(type, nameof(OnFrame)))
        {
            hooks |= LifecycleHooks.Frame;
        }

        if (Overrides(type, nameof(OnLateStep)))
        {
            hooks |= LifecycleHooks.LateStep;
        }

        s_hooksByType[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        if (info == null || info.DeclaringType == typeof(Behaviour))
        {
            return false;
        }

        // A sealed no-op that closes the hook to subclasses costs nothing per step.
        return !(info.IsFinal && info.IsDefined(typeof(ClosedHookAttribute), false));
    }
}
