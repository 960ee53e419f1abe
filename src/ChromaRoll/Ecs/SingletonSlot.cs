using ChromaRoll.Common.Logging;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Ecs;

/// <summary>
/// The process-wide state behind one singleton class: its instance and its shutdown flag. Both
/// belong to one engine runtime; the first use under a new runtime starts over, so runtimes that
/// follow each other (as tests create them) each get their own instance.
/// </summary>
internal static class SingletonSlot<T> where T : Behaviour, new()
{
    private static readonly Lock s_lock = new();
    private static EngineRuntime? s_runtime;
    private static T? s_instance;
    private static bool s_shuttingDown;

    /// <summary>The instance, found or created on an object named <paramref name="objectName"/>; null once shutting down.</summary>
    public static T? Get(string objectName)
    {
        var runtime = EngineRuntime.Current;
        lock (s_lock)
        {
            Follow(runtime);
            if (s_instance != null && !s_instance.IsAlive)
            {
                // Destroyed without its hook (never created): the same as a destroyed instance.
                s_shuttingDown = true;
            }

            if (s_shuttingDown || runtime.IsQuitting)
            {
                TarveloLog.LogWarning("[Singleton] Instance '" + typeof(T).Name + "' already destroyed. Returning null.");
                return null;
            }

            if (s_instance == null)
            {
                s_instance = SceneSearch.FindActive<T>(runtime) ?? Create(runtime, objectName);
            }

            return s_instance;
        }
    }

    /// <summary>The live instance of the running engine without creating one or logging; null when there is none.</summary>
    public static T? Peek()
    {
        if (!EngineRuntime.IsRunning)
        {
            return null;
        }

        lock (s_lock)
        {
            return ReferenceEquals(s_runtime, EngineRuntime.Current) && !s_shuttingDown && s_instance is { IsAlive: true } ? s_instance : null;
        }
    }

    public static void NotifyQuit(T component)
    {
        lock (s_lock)
        {
            if (Follow(component.SceneObject.Runtime))
            {
                s_shuttingDown = true;
            }
        }
    }

    public static void NotifyDestroyed(T component)
    {
        lock (s_lock)
        {
            if (Follow(component.SceneObject.Runtime) && ReferenceEquals(s_instance, component))
            {
                s_shuttingDown = true;
            }
        }
    }

    // Starts over for a runtime that is not the one the state belongs to; false for a stale runtime.
    private static bool Follow(EngineRuntime runtime)
    {
        if (runtime.IsDisposed)
        {
            return false;
        }

        if (!ReferenceEquals(s_runtime, runtime))
        {
            s_runtime = runtime;
            s_instance = null;
            s_shuttingDown = false;
        }

        return true;
    }

    private static T Create(EngineRuntime runtime, string objectName)
    {
        var host = new SceneObject(runtime, objectName);
        var component = host.AddComponent<T>();
        SceneObject.DontDestroyOnLoad(host);
        return component;
    }
}
