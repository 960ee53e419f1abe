using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;

namespace ChromaRoll.Gui.Pooling;

/// <summary>
/// One <see cref="Pool"/> per template, created on first request, with free copies kept under the
/// registry's own object. The registry is created on first use and survives scene loads.
/// </summary>
public sealed class PoolRegistry : Component
{
    public const string c_ObjectName = "PoolRegistry";

    private static PoolRegistry? s_instance;

    private readonly Dictionary<Template, Pool> _pools = new();

    /// <summary>The registry; a new one when there is none or the last one was destroyed.</summary>
    public static PoolRegistry GetInstance()
    {
        if (s_instance is not { IsAlive: true })
        {
            var host = new SceneObject(c_ObjectName);
            SceneObject.DontDestroyOnLoad(host);
            s_instance = host.AddComponent<PoolRegistry>();
        }

        return s_instance;
    }

    /// <summary>An active copy of <paramref name="template"/>.</summary>
    public static SceneObject Spawn(Template template) => GetInstance().SpawnInternal(template);

    /// <summary>Gives <paramref name="go"/> back to its pool; an object that never came from one is destroyed.</summary>
    public static void Unspawn(SceneObject go) => GetInstance().UnspawnInternal(go);

    /// <summary>The pool for <paramref name="template"/>, created on first request.</summary>
    public static Pool GetPool(Template template) => GetInstance().GetPoolInternal(template);

    private SceneObject SpawnInternal(Template template) => GetPoolInternal(template).Spawn();

    private void UnspawnInternal(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var marker = go.GetComponent<PoolComponent>();
        if (marker?.Pool == null)
        {
            SceneObject.Destroy(go);
            return;
        }

        marker.Pool.Unspawn(go);
    }

    private Pool GetPoolInternal(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new Pool(template, Transform);
            _pools.Add(template, pool);
        }

        return pool;
    }
}
