using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.InfoSystems;

/// <summary>
/// A process-wide component of the info framework, found among the loaded objects or created on
/// first use on a persistent object named "{qualified class name} (Singleton)". After the
/// application quits, or once the instance is destroyed, <see cref="Instance"/> is null for the
/// rest of that engine runtime.
/// </summary>
/// <typeparam name="T">The derived class itself.</typeparam>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    private static readonly string s_objectName = typeof(T).FullName + " (Singleton)";

    public static T? Instance => SingletonSlot<T>.Get(s_objectName);

    protected sealed override void OnApplicationQuit() => SingletonSlot<T>.NotifyQuit((T)this);

    protected sealed override void OnDestroyed()
    {
        SingletonSlot<T>.NotifyDestroyed((T)this);
        OnSingletonDestroyed();
    }

    /// <summary>Releases what the singleton owns; runs once, when its object is destroyed.</summary>
    private protected virtual void OnSingletonDestroyed()
    {
    }
}
