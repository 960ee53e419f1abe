/*
 * Listeners are kept in five tables, one for each listener shape, inside a scene component that
 * the static methods look up for the caller. Subscribing and raising go through Required, which
 * may search the scenes and create the tables; unsubscribing goes through Held, which settles for
 * the instance already found. Some raises spill over: an untyped value also reaches the
 * parameterless table, one typed value also reaches the untyped table, and raises of two or three
 * values stay in their own. Subscriptions belong to the instance, so they do not carry over when
 * another one takes its place.
 */
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Common.Events;

/// <summary>
/// A bus keyed by event name. Listeners take no value, an untyped value or typed values; a raise
/// calls them synchronously in subscription order. One active instance lives in the scene and is
/// found on first use. Main thread only.
/// </summary>
public sealed class EventManager : Component
{
    /// <summary>
    /// Raising this name without a value skips the trace line even with logging on; its listeners
    /// still run. A raise with a value still writes its own [P] or [T] line.
    /// </summary>
    private const string c_QuietEventName = "ResourceGenerated";

#pragma warning disable IDE1006 // The bus keeps its fields' historical names.
    /// <summary>
    /// Nothing here clears this when the component is destroyed, so each reader tests IsAlive
    /// before using it.
    /// </summary>
    private static EventManager? eventManager;

    /// <summary>
    /// A null value means the name once had listeners and the last one left; the key stays. The
    /// other tables follow the same rule.
    /// </summary>
    private Dictionary<string, Action?>? eventDictionary;
    private Dictionary<string, Action<object?>?>? eventParamDictionary;
    /// <summary>
    /// Values are stored as plain Delegate because the listener type differs from name to name: one
    /// may hold Action&lt;int&gt;, another Action&lt;string&gt;. Append keeps a single type per
    /// name, and Typed casts back when raising.
    /// </summary>
    private Dictionary<string, Delegate?>? oneParamDictionary;
    private Dictionary<string, Delegate?>? twoParamDictionary;
    private Dictionary<string, Delegate?>? threeParamDictionary;
#pragma warning restore IDE1006

    /// <summary>When set, every subscribe, unsubscribe and raise writes an error-level line to the engine log.</summary>
    public bool EnableLogging { get; set; }

    /// <summary>The instance in use: the held one while it lives, else the first active one in the loaded scenes.</summary>
    public static EventManager? Instance
    {
        get
        {
            if (eventManager is { IsAlive: true })
            {
                return eventManager;
            }

            // Stores the result even when it is null, which drops a dead instance. A failed search
            // is not remembered, so the next call searches and logs again.
            eventManager = Find(EngineRuntime.Current);
            if (eventManager == null)
            {
                EngineRuntime.Current.Log.LogError("There needs to be one active EventManager component on a scene object in the scene.");
                return null;
            }

            // Must run before the instance is handed out, since callers use the tables without a
            // null check.
            eventManager.Init();
            return eventManager;
        }
    }

    /// <summary>
    /// A live view, not a copy, and null until Init has run on this instance. Test the value rather
    /// than the key to learn whether a name has listeners.
    /// </summary>
    internal IReadOnlyDictionary<string, Action?> ParameterlessTable => eventDictionary!;

    internal IReadOnlyDictionary<string, Action<object?>?> UntypedTable => eventParamDictionary!;

    internal IReadOnlyDictionary<string, Delegate?> OneParamTable => oneParamDictionary!;

    // Parameterless listeners.

    public static void StartListening(string eventName, Action listener)
    {
        CheckArguments(eventName, listener);
        var instance = Required();
        instance.Trace("Subscribed to ", eventName);
        instance.eventDictionary!.TryGetValue(eventName, out var current);
        // Adding to a missing or null entry simply yields the listener. Duplicates are kept: after
        // subscribing A, B, A, a raise calls A, B, A.
        instance.eventDictionary[eventName] = current + listener;
    }

    public static void StopListening(string eventName, Action listener)
    {
        CheckArguments(eventName, listener);
        var instance = Held();
        if (instance == null)
        {
            return;
        }

        instance.Trace("Unsubscribed from ", eventName);
        if (instance.eventDictionary!.TryGetValue(eventName, out var current))
        {
            // Takes out only the last matching occurrence, so A, B, A becomes A, B. Removing the
            // sole listener stores null, and removing an unknown one changes nothing.
            instance.eventDictionary[eventName] = current - listener;
        }
    }

    public static void TriggerEvent(string eventName)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var instance = Required();
        if (eventName != c_QuietEventName)
        {
            instance.Trace("Firing ", eventName);
        }

        if (instance.eventDictionary!.TryGetValue(eventName, out var listeners))
        {
            // Delegates are immutable, so a listener that subscribes or unsubscribes during the
            // raise affects the next raise, not this one. An exception from one listener stops
            // those after it and reaches the caller.
            listeners?.Invoke();
        }
    }

    // Listeners of one untyped value.

    public static void StartListening(string eventName, Action<object?> listener)
    {
        // An Action<object?> argument binds to this overload rather than to the generic one,
        // unless the caller writes the type argument explicitly.
        CheckArguments(eventName, listener);
        var instance = Required();
        instance.Trace("[P] Subscribed to ", eventName);
        instance.eventParamDictionary!.TryGetValue(eventName, out var current);
        instance.eventParamDictionary[eventName] = current + listener;
    }

    public static void StopListening(string eventName, Action<object?> listener)
    {
        CheckArguments(eventName, listener);
        var instance = Held();
        if (instance == null)
        {
            return;
        }

        instance.Trace("[P] Unsubscribed from ", eventName);
        if (instance.eventParamDictionary!.TryGetValue(eventName, out var current))
        {
            instance.eventParamDictionary[eventName] = current - listener;
        }
    }

    /// <summary>Calls the untyped listeners of the name with the value, then its parameterless listeners.</summary>
    public static void TriggerEvent(string eventName, object? value)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var instance = Required();
        instance.Trace("[P] Firing ", eventName);
        if (instance.eventParamDictionary!.TryGetValue(eventName, out var listeners))
        {
            listeners?.Invoke(value);
        }

        // Looks the instance up again, after the untyped listeners have run, and writes a second
        // trace line. If one of those listeners throws, the parameterless ones are not reached.
        TriggerEvent(eventName);
    }

    // Listeners of one typed value; each name holds listeners of one delegate type.

    public static void StartListening<T>(string eventName, Action<T> listener)
    {
        CheckArguments(eventName, listener);
        var instance = Required();
        instance.Trace("[T] Subscribed to ", eventName);
        Append(instance.oneParamDictionary!, eventName, listener);
    }

    public static void StopListening<T>(string eventName, Action<T> listener)
    {
        CheckArguments(eventName, listener);
        var instance = Held();
        if (instance == null)
        {
            return;
        }

        instance.Trace("[T] Unsubscribed from ", eventName);
        RemoveLast(instance.oneParamDictionary!, eventName, listener);
    }

    /// <summary>Calls the typed listeners of the name, then its untyped listeners with the same value; never the parameterless ones.</summary>
    public static void TriggerEvent<T>(string eventName, T value)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var instance = Required();
        instance.Trace("[T] Firing ", eventName);
        // Throws on a type mismatch before the untyped listeners are called. With Action<int>
        // stored, raising the long 5L asks for Action<long> and fails here.
        Typed<Action<T>>(instance.oneParamDictionary!, eventName)?.Invoke(value);

        // Box only when someone listens untyped, so typed raises stay allocation-free.
        if (instance.eventParamDictionary!.TryGetValue(eventName, out var untyped) && untyped != null)
        {
            untyped(value);
        }
    }

    // Listeners of two typed values.

    public static void StartListening<T1, T2>(string eventName, Action<T1, T2> listener)
    {
        CheckArguments(eventName, listener);
        var instance = Required();
        instance.Trace("[T2] Subscribed to ", eventName);
        Append(instance.twoParamDictionary!, eventName, listener);
    }

    public static void StopListening<T1, T2>(string eventName, Action<T1, T2> listener)
    {
        CheckArguments(eventName, listener);
        var instance = Held();
        if (instance == null)
        {
            return;
        }

        instance.Trace("[T2] Unsubscribed from ", eventName);
        RemoveLast(instance.twoParamDictionary!, eventName, listener);
    }

    /// <summary>
    /// Reaches this table only; untyped and parameterless listeners of the same name are not
    /// called.
    /// </summary>
    public static void TriggerEvent<T1, T2>(string eventName, T1 value1, T2 value2)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var instance = Required();
        instance.Trace("[T2] Firing ", eventName);
        Typed<Action<T1, T2>>(instance.twoParamDictionary!, eventName)?.Invoke(value1, value2);
    }

    // Listeners of three typed values.

    public static void StartListening<T1, T2, T3>(string eventName, Action<T1, T2, T3> listener)
    {
        CheckArguments(eventName, listener);
        var instance = Required();
        instance.Trace("[T3] Subscribed to ", eventName);
        Append(instance.threeParamDictionary!, eventName, listener);
    }

    public static void StopListening<T1, T2, T3>(string eventName, Action<T1, T2, T3> listener)
    {
        CheckArguments(eventName, listener);
        var instance = Held();
        if (instance == null)
        {
            return;
        }

        instance.Trace("[T3] Unsubscribed from ", eventName);
        RemoveLast(instance.threeParamDictionary!, eventName, listener);
    }

    public static void TriggerEvent<T1, T2, T3>(string eventName, T1 value1, T2 value2, T3 value3)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        var instance = Required();
        instance.Trace("[T3] Firing ", eventName);
        Typed<Action<T1, T2, T3>>(instance.threeParamDictionary!, eventName)?.Invoke(value1, value2, value3);
    }

    /// <summary>
    /// Existing tables are kept, so a repeated call would not lose subscriptions. Ordinal
    /// comparison makes names case-sensitive and independent of culture.
    /// </summary>
    private void Init()
    {
        eventDictionary ??= new Dictionary<string, Action?>(StringComparer.Ordinal);
        eventParamDictionary ??= new Dictionary<string, Action<object?>?>(StringComparer.Ordinal);
        oneParamDictionary ??= new Dictionary<string, Delegate?>(StringComparer.Ordinal);
        twoParamDictionary ??= new Dictionary<string, Delegate?>(StringComparer.Ordinal);
        threeParamDictionary ??= new Dictionary<string, Delegate?>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Takes the prefix and name separately so that the string is joined only when logging is on.
    /// </summary>
    private void Trace(string prefix, string eventName)
    {
        if (EnableLogging)
        {
            SceneObject.Runtime.Log.LogError(prefix + eventName);
        }
    }

    // Subscribing and raising need an instance; without one the error line has been written, and this says why the call fails.
    private static EventManager Required() =>
        Instance ?? throw new InvalidOperationException("No active EventManager in the loaded scenes.");

    // Unsubscribing never searches: with no live instance there is nothing to remove from.
    private static EventManager? Held() => eventManager is { IsAlive: true } ? eventManager : null;

    private static void Append(Dictionary<string, Delegate?> table, string eventName, Delegate listener)
    {
        table.TryGetValue(eventName, out var current);
        // The types must match exactly, because Delegate.Combine rejects mixed ones; checking
        // first allows a message that names the event and both types. A name whose listeners have
        // all left holds null and accepts a new type.
        if (current != null && current.GetType() != listener.GetType())
        {
            throw new InvalidCastException(
                $"Event \"{eventName}\" already has listeners of type {current.GetType()}; cannot add a listener of type {listener.GetType()}.");
        }

        table[eventName] = Delegate.Combine(current, listener);
    }

    private static void RemoveLast(Dictionary<string, Delegate?> table, string eventName, Delegate listener)
    {
        if (!table.TryGetValue(eventName, out var current))
        {
            return;
        }

        // A listener of another type was never subscribed under this name: nothing to take out.
        if (current != null && current.GetType() != listener.GetType())
        {
            return;
        }

        // Yields null when the last listener goes, which frees the name for another delegate type.
        table[eventName] = Delegate.Remove(current, listener);
    }

    private static TDelegate? Typed<TDelegate>(Dictionary<string, Delegate?> table, string eventName)
        where TDelegate : Delegate
    {
        if (!table.TryGetValue(eventName, out var stored) || stored == null)
        {
            return null;
        }

        // The cast honours the contravariance of Action: a stored Action<object> can be raised
        // with a string. This does not extend to value types such as int.
        return stored as TDelegate ?? throw new InvalidCastException(
            $"Event \"{eventName}\" has listeners of type {stored.GetType()}; cannot raise it as {typeof(TDelegate)}.");
    }

    /// <summary>
    /// Runs before the instance lookup, so a null argument is reported even when no manager exists,
    /// and no table has been touched.
    /// </summary>
    private static void CheckArguments(string eventName, Delegate listener)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(listener);
    }

    /// <summary>
    /// Loaded scenes are searched in list order and the persistent scene last, so an instance in a
    /// loaded scene wins over a persistent one.
    /// </summary>
    private static EventManager? Find(EngineRuntime runtime)
    {
        foreach (var scene in runtime.Scenes.LoadedScenes)
        {
            var found = FindIn(scene.RootObjects);
            if (found != null)
            {
                return found;
            }
        }

        return FindIn(runtime.Scenes.PersistentScene.RootObjects);
    }

    private static EventManager? FindIn(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            var found = root.GetComponentInChildren<EventManager>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
