using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.UI.Events;

/// <summary>
/// Sends a pointer event to the handlers of one object, or of the first object up a hierarchy that
/// has one. Only live components get events: enabled behaviours on active objects.
/// </summary>
public static class ExecuteEvents
{
    // One scratch list per nesting depth: a handler may send events of its own.
    private static readonly List<List<IEventSystemHandler>> s_scratch = new();
    private static int s_depth;

    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = static (h, e) => h.OnPointerEnter(e);

    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = static (h, e) => h.OnPointerExit(e);

    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = static (h, e) => h.OnPointerDown(e);

    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = static (h, e) => h.OnPointerUp(e);

    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = static (h, e) => h.OnPointerClick(e);

    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler { get; } = static (h, e) => h.OnInitializePotentialDrag(e);

    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = static (h, e) => h.OnBeginDrag(e);

    public static EventFunction<IDragHandler> DragHandler { get; } = static (h, e) => h.OnDrag(e);

    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = static (h, e) => h.OnEndDrag(e);

    public static EventFunction<IScrollHandler> ScrollHandler { get; } = static (h, e) => h.OnScroll(e);

    /// <summary>Calls <paramref name="function"/> on every live <typeparamref name="T"/> of <paramref name="target"/>; true if there was one.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(function);
        if (target == null || target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return false;
        }

        if (s_depth == s_scratch.Count)
        {
            s_scratch.Add(new List<IEventSystemHandler>(4));
        }

        var handlers = s_scratch[s_depth++];
        try
        {
            Collect<T>(target, handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                var handler = (T)handlers[i];
                if (handler is Component component && !ShouldSend(component))
                {
                    continue;
                }

                try
                {
                    function(handler, eventData);
                }
                catch (Exception e)
                {
                    target.Runtime.Log.LogException(e, handler as Component);
                }
            }

            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            s_depth--;
        }
    }

    /// <summary>Sends the event to the first object at or above <paramref name="root"/> that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData eventData, EventFunction<T> function)
        where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null)
        {
            Execute(target, eventData, function);
        }

        return target;
    }

    /// <summary>The first object at or above <paramref name="start"/> with a live <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start)
        where T : class, IEventSystemHandler
    {
        if (start == null || start.IsDestroyed)
        {
            return null;
        }

        for (var t = start.Transform; t != null; t = t.Parent)
        {
            if (CanHandle<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Whether <paramref name="sceneObject"/> has a live <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(SceneObject sceneObject)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (!sceneObject.ActiveInHierarchy || sceneObject.IsDestroyed)
        {
            return false;
        }

        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T && ShouldSend(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static void Collect<T>(SceneObject target, List<IEventSystemHandler> handlers)
        where T : class, IEventSystemHandler
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && ShouldSend(components[i]))
            {
                handlers.Add(handler);
            }
        }
    }

    private static bool ShouldSend(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);
}
