using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui.Pooling;

/// <summary>Tells every <see cref="IPoolable"/> of a tree that it was spawned or given back. The pools never call these themselves.</summary>
public static class PoolableUtils
{
    // A listener may spawn or return other trees, so each call takes its own list.
    private static readonly Stack<List<IPoolable>> s_lists = new();

    /// <summary>Calls <see cref="IPoolable.OnSpawn"/> on the root's components and its descendants', inactive ones included, in hierarchy order.</summary>
    public static void NotifySpawn(SceneObject root) => Notify(root, spawned: true);

    /// <summary>Calls <see cref="IPoolable.OnUnspawn"/> in the same way.</summary>
    public static void NotifyUnspawn(SceneObject root) => Notify(root, spawned: false);

    private static void Notify(SceneObject root, bool spawned)
    {
        ArgumentNullException.ThrowIfNull(root);
        var list = s_lists.Count > 0 ? s_lists.Pop() : new List<IPoolable>();
        try
        {
            root.GetComponentsInChildren(list, includeInactive: true);
            foreach (var poolable in list)
            {
                try
                {
                    if (spawned)
                    {
                        poolable.OnSpawn();
                    }
                    else
                    {
                        poolable.OnUnspawn();
                    }
                }
                catch (Exception e)
                {
                    TarveloLog.LogException(e);
                }
            }
        }
        finally
        {
            list.Clear();
            s_lists.Push(list);
        }
    }
}
