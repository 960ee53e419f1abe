/*
 * Answers what size an object wants, for the groups and fitters that distribute space. The size
 * getters go through GetLayoutProperty, which resolves one property across the object's
 * components. It only reads the elements' current values and calculates nothing, so the input step
 * of the layout pass must have run for the axis in question. IsLive decides for the whole layout
 * pass which components count.
 */
namespace ChromaRoll.Engine.UI.Layout;

/// <summary>
/// Reads the sizes an object asks layout for, from its live <see cref="ILayoutElement"/>s: the highest
/// priority with an opinion wins, and the largest value among equals. Preferred is never below min.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0f);

    /// <summary>
    /// Min and preferred are resolved separately and may come from different elements, so the
    /// larger is taken: a min of 80 and a preferred of 50 give 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0f), GetLayoutProperty(rect, static e => e.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0f), GetLayoutProperty(rect, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0f);

    /// <summary>The value of <paramref name="property"/> for the object, or <paramref name="defaultValue"/> when no element has one.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(property);
        float value = defaultValue;
        int priority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !IsLive(components[i]))
            {
                continue;
            }

            float candidate = property(element);
            // Only negative values mean no opinion; zero is a real answer and can override an
            // element of lower priority.
            if (candidate < 0f)
            {
                continue;
            }

            // A higher priority replaces the value even when its own is smaller. With a group at
            // priority 0 asking for 120 and a LayoutElement at priority 1 asking for 50, the
            // result is 50; if the LayoutElement holds -1, it was skipped above and 120 stands.
            if (element.LayoutPriority > priority)
            {
                priority = element.LayoutPriority;
                value = candidate;
            }
            else if (element.LayoutPriority == priority && candidate > value)
            {
                value = candidate;
            }
        }

        return value;
    }

    /// <summary>Whether the object takes part in its parent's layout: active and not ignoring layout.</summary>
    public static bool TakesPartInLayout(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!rect.SceneObject.ActiveInHierarchy)
        {
            return false;
        }

        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // One live ignorer is enough to take the object out, while a disabled one has no
            // effect.
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && IsLive(components[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Components that are not behaviours have no enabled state to check, so for them not being
    /// destroyed is enough.
    /// </summary>
    internal static bool IsLive(Objects.Component component) =>
        !component.IsDestroyed && (component is not Objects.Behaviour behaviour || behaviour.IsActiveAndEnabled);
}
