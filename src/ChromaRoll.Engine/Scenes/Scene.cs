/*
 * Keeps the ordered roots of one scene and searches the hierarchy below them. Only roots are
 * stored here; descendants are reached through each Transform's children. The internal methods
 * change this list alone, so their caller must keep the object's own parent and scene in step.
 */
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Scenes;

/// <summary>A loaded scene: a name, a build index and the root objects it owns.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the start-up and persistent scenes.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>
    /// This is the live list, not a copy, so changing the roots while enumerating it throws.
    /// </summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject sceneObject)
    {
        if (!_roots.Contains(sceneObject))
        {
            _roots.Add(sceneObject);
        }
    }

    internal void RemoveRoot(SceneObject sceneObject) => _roots.Remove(sceneObject);

    /// <summary>
    /// Gives -1 when the object is not a root here.
    /// </summary>
    internal int RootIndexOf(SceneObject sceneObject) => _roots.IndexOf(sceneObject);

    internal void MoveRoot(SceneObject sceneObject, int index)
    {
        if (_roots.Remove(sceneObject))
        {
            // The object is already out, so Count means the end: moving A to 5 in A, B, C clamps
            // to 2 and gives B, C, A.
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
        }
    }

    /// <summary>The first object with this name, searched depth-first from the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => $"{Name} ({BuildIndex})";

    /// <summary>
    /// Tests the object before its children, so a parent wins over a descendant of the same name;
    /// inactive objects are not skipped.
    /// </summary>
    private static SceneObject? FindIn(SceneObject sceneObject, string name)
    {
        if (sceneObject.Name == name)
        {
            return sceneObject;
        }

        foreach (var child in sceneObject.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
