/*
 * Checks the object pool, the registry that keeps one pool per template, and the helper that tells
 * poolable components about spawning and unspawning. A pool hands out copies of its template and
 * takes them back onto a last-in, first-out stack, resting them inactive under its parent. The
 * registry finds or makes pools and returns copies to them. Notification is a separate step that
 * the pool does not take itself. The tests share one template, whose cells write to a static list.
 */
using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Pooling;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Pooling;

public sealed class PoolTests : IDisposable
{
    /// <summary>
    /// Inset the cell from its stretched anchors. In the 400 by 300 parent used below, this leaves
    /// 400 - 10 - 30 = 360 by 300 - 20 - 40 = 240.
    /// </summary>
    private static readonly Vector2 s_offsetMin = new(10f, 20f);
    private static readonly Vector2 s_offsetMax = new(-30f, -40f);

    private readonly EngineScope _scope = new();
    private readonly Template _cell = new("Cell", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = s_offsetMin;
        rect.OffsetMax = s_offsetMax;
        // Differs from one on purpose of the checks: a copy that still had the template's scale
        // would show it where they expect one.
        root.Transform.LocalScale = new Vector3(2f);
        root.AddComponent<Cell>();
    });

    /// <summary>
    /// The list is static and outlives a test, while xUnit constructs this class anew for each one,
    /// so clearing here keeps earlier entries out.
    /// </summary>
    public PoolTests() => Cell.Heard.Clear();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void SpawnFromEmpty_MakesExactlyOneCopy_AndTheFreeStackIsLastInFirstOut()
    {
        var parent = _scope.Object("Free");
        var pool = new Pool(_cell, parent.Transform);

        var a = pool.Spawn();
        Assert.Equal((0, 1, 1), (pool.FreeCount, pool.SpawnedCount, parent.Transform.ChildCount));
        var b = pool.Spawn();
        pool.Unspawn(a);
        pool.Unspawn(b);

        // The copy returned last comes out first. The child count stays at 2 afterwards, which
        // shows that both were reused and nothing new was made.
        Assert.Same(b, pool.Spawn());
        Assert.Same(a, pool.Spawn());
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.Same(pool, a.GetComponent<PoolComponent>()?.Pool);
    }

    [Fact]
    public void FreeCopies_RestInactiveUnderTheParent()
    {
        var parent = _scope.Object("Free");
        var pool = new Pool(_cell, parent.Transform);
        pool.Allocate(2);
        var copy = pool.Spawn();
        // Moves the copy away and changes its position and rotation, so that each value reset by
        // the return can be told from one that was never touched.
        copy.Transform.SetParent(_scope.Object("List").Transform);
        copy.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        copy.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);

        // The copy carries its pool in a PoolComponent, so it can be returned without the caller
        // knowing which pool it came from.
        copy.GetComponent<PoolComponent>()!.Unspawn();

        Assert.Equal(2, pool.FreeCount);
        Assert.False(copy.ActiveSelf);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector3.Zero, copy.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, copy.Transform.LocalRotation);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
    }

    [Fact]
    public void UnspawnTwice_LogsTheSecondAndLeavesTheCopyAlone()
    {
        var parent = _scope.Object("Free");
        var pool = new Pool(_cell, parent.Transform);
        var copy = pool.Spawn();
        pool.Unspawn(copy);
        var other = _scope.Object("Other");
        // Moves the free copy elsewhere, so a second unspawn that wrongly went through would show
        // by pulling it back under the pool's parent.
        copy.Transform.SetParent(other.Transform);

        pool.Unspawn(copy);
        pool.Unspawn(_scope.Object("Stranger"));

        Assert.Equal(["Trying to unspawn object from another pool", "Trying to unspawn object from another pool"], _scope.Errors);
        Assert.Same(other.Transform, copy.Transform.Parent);
        // The copy must be on the free stack only once; twice would let two later spawns hand out
        // the same object.
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(copy, pool.Spawn());
    }

    [Fact]
    public void SpawnInParent_KeepsTheCopysOwnOffsets_UnlessAskedForTheTemplates()
    {
        var canvas = _scope.Object("List").AddComponent<RectTransform>();
        canvas.SizeDelta = new Vector2(400f, 300f);
        var pool = new Pool(_cell, _scope.Object("Free").Transform);

        var cell = pool.SpawnInParent<Cell>(canvas.Transform, saveOffests: true);
        var rect = cell!.GetComponent<RectTransform>()!;
        Assert.Same(canvas.Transform, cell.Transform.Parent);
        Assert.Equal((s_offsetMin, s_offsetMax), (rect.OffsetMin, rect.OffsetMax));
        Assert.Equal((Vector3.One, Quaternion.Identity), (cell.Transform.LocalScale, cell.Transform.LocalRotation));

        // Alters the copy before it goes back. The next spawn returns the same copy without
        // restoring offsets, so it measures 400 - 2 = 398 by 300 - 2 = 298, and the one after that
        // asks for the template's offsets again.
        rect.OffsetMin = new Vector2(1f, 1f);
        rect.OffsetMax = new Vector2(-1f, -1f);
        pool.Unspawn(cell.SceneObject);
        var kept = pool.SpawnInParent<RectTransform>(canvas.Transform, saveOffests: false)!;
        Assert.Same(rect, kept);
        Assert.Equal(new Vector2(398f, 298f), kept.Rect.Size);

        pool.Unspawn(kept.SceneObject);
        var restored = pool.SpawnInParent<RectTransform>(canvas.Transform, saveOffests: true)!;
        Assert.Equal((s_offsetMin, s_offsetMax), (restored.OffsetMin, restored.OffsetMax));
        Assert.Equal(new Vector2(360f, 240f), restored.Rect.Size);
    }

    /// <summary>
    /// Restoring offsets needs a template with a RectTransform. This one has a plain transform, so
    /// the request throws instead of being ignored.
    /// </summary>
    [Fact]
    public void SpawnInParent_WithOffsetsOfATemplateThatIsNoRectangle_Throws()
    {
        var pool = new Pool(new Template("Plain", _ => { }), _scope.Object("Free").Transform);

        Assert.Throws<InvalidOperationException>(() => pool.SpawnInParent<Transform>(_scope.Object("List").Transform, saveOffests: true));
    }

    [Fact]
    public void Registry_KeepsOnePoolPerTemplate_UnderItsPersistentObject()
    {
        var registry = PoolRegistry.GetInstance();
        // The first spawn makes the template's pool, and the lookup on the next line has to find
        // that one rather than make another, or the copy would not count as spawned there.
        var copy = PoolRegistry.Spawn(_cell);
        var pool = PoolRegistry.GetPool(_cell);

        Assert.Same(registry, PoolRegistry.GetInstance());
        Assert.Equal(PoolRegistry.c_ObjectName, registry.Name);
        Assert.Same(_scope.Runtime.Scenes.PersistentScene, registry.SceneObject.Scene);
        Assert.Same(pool, PoolRegistry.GetPool(_cell));
        Assert.Same(registry.Transform, pool.Parent);
        Assert.True(pool.IsSpawned(copy));

        PoolRegistry.Unspawn(copy);
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(copy, PoolRegistry.Spawn(_cell));
    }

    [Fact]
    public void RegistryUnspawn_DestroysAnObjectThatNeverCameFromAPool()
    {
        var stranger = _scope.Object("Stranger");

        // With no pool to go back to, the object is destroyed; the frame stepped next lets that
        // take effect before the check.
        PoolRegistry.Unspawn(stranger);
        _scope.Step();

        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void Registry_DestroyedWithItsObject_IsMadeAfresh()
    {
        var first = PoolRegistry.GetInstance();
        // Destroys at once, so the next request already meets a dead registry and must replace it
        // instead of returning the stale reference.
        SceneObject.DestroyImmediate(first.SceneObject);

        var second = PoolRegistry.GetInstance();

        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void Notify_ReachesEveryPoolableInHierarchyOrder_InactiveIncluded_AndGoesOnPastAFailure()
    {
        var root = _scope.Object("Root");
        root.AddComponent<Cell>();
        var first = _scope.Object("First", root);
        // The cell records the call before it throws, so its own entry is still expected. Deep and
        // Second come after it and show that the walk continues.
        first.AddComponent<Cell>().Throws = true;
        _scope.Object("Deep", first).AddComponent<Cell>();
        var second = _scope.Object("Second", root);
        second.AddComponent<Cell>();
        second.SetActive(false);

        PoolableUtils.NotifySpawn(root);
        PoolableUtils.NotifyUnspawn(root);

        Assert.Equal(
            ["spawn Root", "spawn First", "spawn Deep", "spawn Second", "unspawn Root", "unspawn First", "unspawn Deep", "unspawn Second"],
            Cell.Heard);
        // The failure is logged once, for the spawn; the cell's unspawn does not throw.
        Assert.Single(_scope.Exceptions);
    }

    /// <summary>
    /// Code that spawns or returns copies has to call PoolableUtils itself if their components are
    /// to hear of it.
    /// </summary>
    [Fact]
    public void PoolOperations_DoNotNotifyOnTheirOwn()
    {
        var pool = new Pool(_cell, _scope.Object("Free").Transform);

        pool.Unspawn(pool.Spawn());

        Assert.Empty(Cell.Heard);
    }
}
