using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;

namespace ChromaRoll.Engine.UI;

/// <summary>
/// Order of objects in the hierarchy as it is drawn: parents before children, earlier siblings
/// before later ones, scenes in load order with the persistent scene last.
/// </summary>
internal static class HierarchyOrder
{
    public static int Compare(Transform a, Transform b, SceneManager scenes)
    {
        if (ReferenceEquals(a, b))
        {
            return 0;
        }

        int depthA = Depth(a);
        int depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }

        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }

        if (ReferenceEquals(x, y))
        {
            // One is an ancestor of the other: the ancestor comes first.
            return Depth(a) < Depth(b) ? -1 : 1;
        }

        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        if (x.Parent == null)
        {
            int sceneOrder = SceneIndex(x.SceneObject.Scene, scenes).CompareTo(SceneIndex(y.SceneObject.Scene, scenes));
            if (sceneOrder != 0)
            {
                return sceneOrder;
            }
        }

        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static int SceneIndex(Scene scene, SceneManager scenes)
    {
        if (ReferenceEquals(scene, scenes.PersistentScene))
        {
            return int.MaxValue;
        }

        var loaded = scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
        {
            if (ReferenceEquals(loaded[i], scene))
            {
                return i;
            }
        }

        return int.MaxValue - 1;
    }
}
