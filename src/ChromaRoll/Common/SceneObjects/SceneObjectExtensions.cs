using System.Numerics;
using System.Text;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.Templates;

namespace ChromaRoll.Common.SceneObjects;

/// <summary>Operations on scene objects and their transforms.</summary>
public static class SceneObjectExtensions
{
    /// <summary>Instantiates the template under <paramref name="parent"/>, active, at zero local position, identity rotation and unit scale.</summary>
    public static SceneObject InstantiateInParent(this Template template, Transform? parent) =>
        template.InstantiateInParent(parent, saveOffests: false);

    /// <summary>
    /// As <see cref="InstantiateInParent(Template, Transform)"/>; with <paramref name="saveOffests"/> an
    /// interface clone keeps the rectangle offsets the template built it with, which resetting its
    /// local position would otherwise move.
    /// </summary>
    public static SceneObject InstantiateInParent(this Template template, Transform? parent, bool saveOffests)
    {
        ArgumentNullException.ThrowIfNull(template);
        var clone = template.Instantiate(parent);
        var rect = saveOffests ? clone.GetComponent<RectTransform>() : null;
        var (offsetMin, offsetMax) = rect != null ? (rect.OffsetMin, rect.OffsetMax) : default;
        clone.SetActive(true);
        clone.Transform.InitializeParent(parent);
        if (rect != null)
        {
            rect.OffsetMin = offsetMin;
            rect.OffsetMax = offsetMax;
        }

        return clone;
    }

    public static SceneObject InstantiateInParent(this Template template, SceneObject? parent) =>
        template.InstantiateInParent(parent?.Transform);

    /// <summary>As <see cref="InstantiateInParent(Template, Transform)"/>, returning the clone's component of type <typeparamref name="T"/>.</summary>
    public static T? InstantiateInParent<T>(this Template template, Transform? parent) where T : class =>
        template.InstantiateInParent(parent).GetComponent<T>();

    public static T? InstantiateInParent<T>(this Template template, SceneObject? parent) where T : class =>
        template.InstantiateInParent(parent?.Transform).GetComponent<T>();

    /// <summary>Reparents and resets local position, rotation and scale.</summary>
    public static void InitializeParent(this Transform transform, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SetParent(parent, false);
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>The names from the root down to the object, joined by <paramref name="separator"/>; a missing transform is logged and gives null.</summary>
    public static string? GetFullHierarchyName(this Transform? objTransform, string separator)
    {
        if (objTransform == null || !objTransform.IsAlive)
        {
            TarveloLog.LogError("Target transrom is null");
            return null;
        }

        var names = new Stack<string>();
        for (var t = objTransform.Parent; t != null; t = t.Parent)
        {
            names.Push(t.Name);
        }

        var text = new StringBuilder();
        foreach (var name in names)
        {
            text.Append(name).Append(separator);
        }

        return text.Append(objTransform.Name).ToString();
    }

    /// <summary>For each live direct child, from the last to the first, that passes <paramref name="predicate"/> (all without one), calls <paramref name="action"/>.</summary>
    public static void GetChildren(this Transform transform, Func<Transform, bool>? predicate, Action<Transform> action)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(action);
        var children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count)
            {
                continue;
            }

            var child = children[i];
            if (!child.IsDestroyed && (predicate == null || predicate(child)))
            {
                action(child);
            }
        }
    }

    /// <summary>As <see cref="GetChildren(Transform, Func{Transform, bool}, Action{Transform})"/>, over each child's component of type <typeparamref name="T"/>.</summary>
    public static void GetChildren<T>(this Transform transform, Func<T, bool>? predicate, Action<T> action) where T : class
    {
        ArgumentNullException.ThrowIfNull(action);
        transform.GetChildren(null, child =>
        {
            var component = child.GetComponent<T>();
            if (component != null && (predicate == null || predicate(component)))
            {
                action(component);
            }
        });
    }

    /// <summary>Detaches and destroys every direct child that passes <paramref name="predicate"/> (all without one), last child first.</summary>
    public static void RemoveAllChildren(this Transform transform, Func<Transform, bool>? predicate = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.GetChildren(predicate, child =>
        {
            var sceneObject = child.SceneObject;

            // Detached at the root, a child of an inactive parent would wake up just before it dies.
            if (!sceneObject.ActiveInHierarchy)
            {
                sceneObject.SetActive(false);
            }

            child.SetParent(null);
            SceneObject.Destroy(sceneObject);
        });
    }

    /// <summary>The object's component of type <typeparamref name="T"/>, added when it has none.</summary>
    public static T EnsureComponent<T>(this SceneObject sceneObject) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        return sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();
    }

    /// <summary>Every component of type <typeparamref name="T"/> on the object and, depth first, on all its descendants, inactive ones included; empty for a missing object.</summary>
    public static List<T> GetComponentsInChildHierarchy<T>(this SceneObject? sceneObject) where T : class
    {
        var results = new List<T>();
        if (sceneObject != null && !sceneObject.IsDestroyed)
        {
            Collect(sceneObject, results);
        }

        return results;
    }

    /// <summary>A new empty object named <paramref name="name"/> under <paramref name="parent"/>, at zero local position and unit scale.</summary>
    public static SceneObject CreateEmptyChild(this Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var child = new SceneObject(parent.SceneObject.Runtime, name, parent);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalScale = Vector3.One;
        return child;
    }

    /// <summary>
    /// Destroys at once every per-object copy of a material ("(Clone)" or "(Instance)" in its name)
    /// that the renderers of the object and its descendants own. A renderer that still shares its
    /// material owns no copy, so none is made just to be destroyed.
    /// </summary>
    public static void ClearMaterials(this SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        foreach (var renderer in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            if (renderer.HasOwnMaterial)
            {
                DestroyIfCopy(renderer.Material);
            }
        }
    }

    /// <summary>As <see cref="ClearMaterials"/>, but inspects the materials as assigned, shared or not.</summary>
    public static void ClearSharedMaterials(this SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        foreach (var renderer in obj.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            DestroyIfCopy(renderer.SharedMaterial);
        }
    }

    /// <summary>Destroys the object's material copies (<see cref="ClearMaterials"/>), then the object.</summary>
    public static void DestroyWithMaterials(this SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }

        obj.ClearMaterials();
        SceneObject.Destroy(obj);
    }

    /// <summary>Whether the object is active in the hierarchy; false for a missing one.</summary>
    public static bool GetActive(this SceneObject? target) => target is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Returns its argument: the engine needs no per-object shader fix-up.</summary>
    public static SceneObject FixLocalShaders(this SceneObject source) => source;

    /// <summary>The object's rectangle transform when it is an interface object, else null.</summary>
    public static RectTransform? GetRectTransform(this SceneObject sceneObject) => sceneObject.GetComponent<RectTransform>();

    /// <summary>The component's rectangle transform when it is on an interface object, else null.</summary>
    public static RectTransform? GetRectTransform(this Component component) => component.GetComponent<RectTransform>();

    private static void DestroyIfCopy(Material? material)
    {
        if (material != null && (material.Name.Contains("(Clone)", StringComparison.Ordinal) || material.Name.Contains("(Instance)", StringComparison.Ordinal)))
        {
            material.Destroy();
        }
    }

    private static void Collect<T>(SceneObject sceneObject, List<T> results) where T : class
    {
        sceneObject.GetComponents(results);
        foreach (var child in sceneObject.Transform.Children)
        {
            Collect(child.SceneObject, results);
        }
    }
}
