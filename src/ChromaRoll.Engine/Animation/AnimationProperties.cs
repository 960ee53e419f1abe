/*
 * Maps property names to delegates that write a float onto a scene object, so a clip can name what
 * it animates. Clip construction calls Require, which rejects unknown names, and ClipSampler later
 * fetches each delegate through Setter and keeps it. A custom property must therefore be
 * registered before a clip that uses it is built, and replacing a setter does not reach samplers
 * that already exist.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Animation;

/// <summary>
/// The properties clips can animate, by name. Transform properties are built in; other parts of
/// the engine (the UI's canvas groups, for alpha) register theirs.
/// </summary>
public static class AnimationProperties
{
    private static readonly Dictionary<string, Action<SceneObject, float>> s_setters = new(StringComparer.Ordinal);

    static AnimationProperties()
    {
        // Each single-axis setter reads the current vector and replaces one component, so curves
        // on x and y of the same object do not overwrite each other.
        RegisterTransform("localPosition.x", (t, v) => t.LocalPosition = t.LocalPosition with { X = v });
        RegisterTransform("localPosition.y", (t, v) => t.LocalPosition = t.LocalPosition with { Y = v });
        RegisterTransform("localPosition.z", (t, v) => t.LocalPosition = t.LocalPosition with { Z = v });
        RegisterTransform("localScale.x", (t, v) => t.LocalScale = t.LocalScale with { X = v });
        RegisterTransform("localScale.y", (t, v) => t.LocalScale = t.LocalScale with { Y = v });
        RegisterTransform("localScale.z", (t, v) => t.LocalScale = t.LocalScale with { Z = v });
        // Sets all three axes to the one value: 0.5 gives (0.5, 0.5, 0.5). Bindings apply in clip
        // order, so a later "localScale.x" still overrides X.
        RegisterTransform("localScale", (t, v) => t.LocalScale = new Vector3(v));
        RegisterTransform("localEulerAngles.x", (t, v) => t.LocalEulerAngles = t.LocalEulerAngles with { X = v });
        RegisterTransform("localEulerAngles.y", (t, v) => t.LocalEulerAngles = t.LocalEulerAngles with { Y = v });
        RegisterTransform("localEulerAngles.z", (t, v) => t.LocalEulerAngles = t.LocalEulerAngles with { Z = v });
    }

    /// <summary>Adds or replaces the setter of <paramref name="property"/>.</summary>
    public static void Register(string property, Action<SceneObject, float> setter)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(setter);
        s_setters[property] = setter;
    }

    public static bool IsKnown(string property) => s_setters.ContainsKey(property);

    internal static void Require(string property)
    {
        if (!IsKnown(property))
        {
            throw new ArgumentException($"No animatable property is named \"{property}\".", nameof(property));
        }
    }

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name; clips have already passed Require, and
    /// entries are never removed.
    /// </summary>
    internal static Action<SceneObject, float> Setter(string property) => s_setters[property];

    private static void RegisterTransform(string property, Action<Transform, float> setter) =>
        s_setters[property] = (o, v) => setter(o.Transform, v);
}
