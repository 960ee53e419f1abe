using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Common.Events;

/// <summary>
/// A bus keyed by integer event code whose listeners take <see cref="EventParams"/>. Besides the
/// global listeners it keeps listeners per scene object, so an event can go to one object.
/// Created on first use and kept for the process. Main thread only.
/// </summary>
public sealed partial class Broadcaster
{
#pragma warning disable IDE1006 // The broadcaster keeps its fields' historical names.
    private static Broadcaster? _instance;

    private readonly InternalEventCollection m_DefaultEventCollection = new();

    // Keyed by the object itself (the engine has no instance ids); a destroyed object's collection is dropped with it.
    private readonly Dictionary<SceneObject, InternalEventCollection> m_SceneObjectEventCollection = new(ReferenceEqualityComparer.Instance);
#pragma warning restore IDE1006

    private Broadcaster()
    {
    }

    public static Broadcaster Instance => _instance ??= new Broadcaster();

    /// <summary>The global listeners.</summary>
    public InternalEventCollection DefaultEvents => m_DefaultEventCollection;

    /// <summary>How many scene objects have a collection of their own.</summary>
    public int SceneObjectCollectionCount => m_SceneObjectEventCollection.Count;

    public void AddListener(int eventCode, Action<EventParams> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_DefaultEventCollection.Add(eventCode, listener);
    }

    public void RemoveListener(int eventCode, Action<EventParams> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_DefaultEventCollection.Remove(eventCode, listener);
    }

    public void SetListener(bool isSubscribe, int eventCode, Action<EventParams> listener)
    {
        if (isSubscribe)
        {
            AddListener(eventCode, listener);
        }
        else
        {
            RemoveListener(eventCode, listener);
        }
    }

    public void AddListener(SceneObject? sceneObject, int eventCode, Action<EventParams> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (sceneObject == null || sceneObject.IsDestroyed)
        {
            TarveloLog.LogError("Trying to add listener, but target game object in null");
            return;
        }

        if (!m_SceneObjectEventCollection.TryGetValue(sceneObject, out var collection))
        {
            collection = new InternalEventCollection();
            m_SceneObjectEventCollection.Add(sceneObject, collection);
            sceneObject.Destroyed += OnSceneObjectDestroyed;
        }

        collection.Add(eventCode, listener);
    }

    public void RemoveListener(SceneObject? sceneObject, int eventCode, Action<EventParams> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (sceneObject == null || sceneObject.IsDestroyed)
        {
            TarveloLog.LogError("Trying to remove listener, but target game object in null");
            return;
        }

        if (!m_SceneObjectEventCollection.TryGetValue(sceneObject, out var collection))
        {
            return;
        }

        collection.Remove(eventCode, listener);
        if (collection.Count == 0)
        {
            Forget(sceneObject);
        }
    }

    /// <summary>Calls the global listeners of the code; nobody listening does nothing.</summary>
    public void Invoke(int eventCode, EventParams args = default) => m_DefaultEventCollection.Invoke(eventCode, args);

    /// <summary>Calls the listeners of the code registered for the component's scene object.</summary>
    public void Invoke(Component? component, int eventCode, bool requireReceiver, EventParams args = default)
    {
        if (component == null || !component.IsAlive)
        {
            TarveloLog.LogError("Target component is null");
            return;
        }

        Invoke(component.SceneObject, eventCode, requireReceiver, args);
    }

    /// <summary>Calls the listeners of the code registered for that scene object; a missing receiver is logged when required.</summary>
    public void Invoke(SceneObject? sceneObject, int eventCode, bool requireReceiver, EventParams args = default)
    {
        if (sceneObject == null || sceneObject.IsDestroyed)
        {
            TarveloLog.LogError("Target game object is null");
            return;
        }

        if (m_SceneObjectEventCollection.TryGetValue(sceneObject, out var collection))
        {
            if (!collection.Invoke(eventCode, args) && requireReceiver)
            {
                TarveloLog.LogErrorFormat("Unable to find any event with code {0} that is registered for game object {1}", eventCode, sceneObject.Name);
            }
        }
        else if (requireReceiver)
        {
            TarveloLog.LogErrorFormat("Target game object {0} doesn't registered", sceneObject.Name);
        }
    }

    /// <summary>Forgets every listener, global and per object.</summary>
    public void ClearAndRemoveAllListeners()
    {
        m_DefaultEventCollection.Clear();
        foreach (var (sceneObject, collection) in m_SceneObjectEventCollection)
        {
            collection.Clear();
            sceneObject.Destroyed -= OnSceneObjectDestroyed;
        }

        m_SceneObjectEventCollection.Clear();
    }

    /// <summary>Logs each global listener of the code as "declaring type.method", the placeholder included.</summary>
    public void PrintListenersFor(int eventCode)
    {
        if (!m_DefaultEventCollection.TryGetEvent(eventCode, out var internalEvent))
        {
            TarveloLog.LogErrorFormat("No listeners for event with code {0}", eventCode);
            return;
        }

        foreach (var listener in Delegate.EnumerateInvocationList(internalEvent.Listeners))
        {
            TarveloLog.LogErrorFormat("{0}.{1}", listener.Method.DeclaringType?.FullName, listener.Method.Name);
        }
    }

    /// <summary>The listeners registered for one scene object, if it has any collection.</summary>
    public InternalEventCollection? GetSceneObjectEvents(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return m_SceneObjectEventCollection.GetValueOrDefault(sceneObject);
    }

    private void OnSceneObjectDestroyed(SceneObject sceneObject)
    {
        if (m_SceneObjectEventCollection.Remove(sceneObject, out var collection))
        {
            collection.Clear();
        }
    }

    private void Forget(SceneObject sceneObject)
    {
        m_SceneObjectEventCollection.Remove(sceneObject);
        sceneObject.Destroyed -= OnSceneObjectDestroyed;
    }
}
