/*
 * Checks how a SpawnPool lends out instances of a template and takes them back. Spawn reuses a
 * free instance if there is one; Despawn deactivates it and parks it under the pool's root, which
 * lives in the persistent scene. The tests follow an instance through that cycle, through a scene
 * load and through lookup by name. The shared template only describes what to build, and each
 * test's instances come from its own runtime.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Pools;

public sealed class SpawnPoolTests : EngineTest
{
    /// <summary>
    /// The non-default position and scale let a test tell a restored built pose from a plain reset
    /// to zero and one. The listener sits on a child, so its events show that the pool also
    /// notifies below the instance's root.
    /// </summary>
    private static readonly Template s_coin = new("Coin", root =>
    {
        root.Transform.LocalPosition = new Vector3(0, 2, 0);
        root.Transform.LocalScale = new Vector3(0.5f);
        new SceneObject("Sparkle", root.Transform).AddComponent<SpawnListener>();
    });

    private SpawnPool Pool => Runtime.Pools["GuiPool"];

    [Fact]
    public void Spawn_ReusesADespawnedInstance_RestoringItsBuiltPose()
    {
        var parent = new SceneObject("Parent").Transform;
        var first = Pool.Spawn(s_coin, parent);
        // The pose is spoiled before the return, so the checks below fail if reuse does not
        // restore it.
        first.Transform.LocalPosition = new Vector3(9, 9, 9);
        first.Transform.LocalScale = Vector3.One;
        first.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        Assert.True(Pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Same(Pool.Root.Transform, first.Transform.Parent);
        Assert.Equal(1, Pool.FreeCount(s_coin));

        var second = Pool.Spawn(s_coin, parent);

        Assert.Same(first, second);
        Assert.True(second.ActiveInHierarchy);
        Assert.Same(parent, second.Transform.Parent);
        Assert.Equal(new Vector3(0, 2, 0), second.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), second.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, second.Transform.LocalRotation);
        Assert.Equal(0, Pool.FreeCount(s_coin));
        Assert.Same(Pool, second.GetComponent<PooledInstance>()?.Pool);
        Assert.Equal(["spawned", "despawned", "spawned"], second.GetComponentInChildren<SpawnListener>()!.Events);
    }

    [Fact]
    public void SpawnWithoutParent_PutsTheInstanceInTheActiveScene()
    {
        var coin = Pool.Spawn(s_coin);
        // The return moves the coin under the root in the persistent scene, so the next spawn has
        // to bring it back to the active one.
        Pool.Despawn(coin);
        var again = Pool.Spawn(s_coin);

        Assert.Null(again.Transform.Parent);
        Assert.Same(Runtime.Scenes.ActiveScene, again.Scene);
        Assert.Contains(again, Runtime.Scenes.ActiveScene.RootObjects);
        Assert.DoesNotContain(again, Runtime.Scenes.PersistentScene.RootObjects);
    }

    [Fact]
    public void DespawnAll_ReturnsEverySpawnedInstance()
    {
        var a = Pool.Spawn(s_coin);
        var b = Pool.Spawn(s_coin);

        Pool.DespawnAll();

        Assert.Empty(Pool.Spawned);
        Assert.Equal(2, Pool.FreeCount(s_coin));
        Assert.False(Pool.IsSpawned(a) || Pool.IsSpawned(b));
        // Returning an instance that is already free, or one the pool never made, gives false and
        // does not throw.
        Assert.False(Pool.Despawn(a));
        Assert.False(Runtime.Pools["LevelPool"].Despawn(new SceneObject("Stranger")));
    }

    [Fact]
    public void PoolRoot_AndItsFreeInstances_SurviveASceneLoad()
    {
        Runtime.Scenes.Register(new SceneDefinition("Level", 1, _ => { }));
        var free = Pool.Spawn(s_coin);
        var spawned = Pool.Spawn(s_coin);
        Pool.Despawn(free);
        var root = Pool.Root;

        // The free coin is kept by the pool's root, while the spawned one belongs to the scene
        // being replaced and is destroyed with it. The pool must then forget it, or it would still
        // be listed as spawned.
        Runtime.Scenes.LoadScene("Level");

        Assert.False(root.IsDestroyed);
        Assert.Same(Runtime.Scenes.PersistentScene, root.Scene);
        Assert.False(free.IsDestroyed);
        Assert.True(spawned.IsDestroyed);
        Assert.Empty(Pool.Spawned);
        Assert.Same(free, Pool.Spawn(s_coin));
    }

    [Fact]
    public void NamedPools_AreCreatedOnceOnFirstUse()
    {
        // TryGet only looks and does not create the pool; Get does that on first use.
        Assert.False(Runtime.Pools.TryGet("LevelPool", out _));
        var pool = Runtime.Pools.Get("LevelPool");

        Assert.Same(pool, Runtime.Pools["LevelPool"]);
        Assert.True(Runtime.Pools.TryGet("LevelPool", out var found));
        Assert.Same(pool, found);
        Assert.Throws<ArgumentException>(() => Runtime.Pools.Get(""));
    }

    [Fact]
    public void SpawnByName_UsesTheHeldTemplate_AndGivesNullForAnUnknownName()
    {
        Pool.AddTemplate(s_coin);
        // Adding the same template again changes nothing, but a different template under a name
        // already held throws, since lookup by name would be ambiguous.
        Pool.AddTemplate(s_coin);
        var parent = new SceneObject("Parent").Transform;

        var coin = Pool.Spawn("Coin", parent);

        Assert.NotNull(coin);
        Assert.Same(s_coin, coin.GetComponent<PooledInstance>()?.Template);
        Assert.Same(parent, coin.Transform.Parent);
        Assert.Null(Pool.Spawn("Gem"));
        Assert.Equal([s_coin], Pool.Templates);
        Assert.Throws<InvalidOperationException>(() => Pool.AddTemplate(new Template("Coin", _ => { })));
    }

    /// <summary>
    /// Keeps the callbacks in order, and the list survives reuse because the instance does.
    /// </summary>
    public sealed class SpawnListener : Behaviour, ISpawnListener
    {
        public List<string> Events { get; } = new();

        public void OnSpawned(SpawnPool pool) => Events.Add("spawned");

        public void OnDespawned(SpawnPool pool) => Events.Add("despawned");
    }
}
