/*
 * Covers the object that passes the engine's frame callbacks on to subscribers, and the behaviour
 * base class that subscribes through it. Tests reach the provider through its static Instance,
 * subscribe delegates that append to a local list, step the scope and compare the order of
 * entries. They also cover changes to the subscriber list during a pass, a callback that throws,
 * and destruction of either the subscriber or the provider.
 */
using ChromaRoll.Engine.Objects;
using ChromaRoll.InfoSystems;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.InfoSystems;

public sealed class UpdateProviderTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Instance_IsCreatedOnAPersistentObject_AndCallsSubscribersInOrderOncePerCallback()
    {
        // Reading Instance is what creates the provider here; no test object carries one
        // beforehand.
        var provider = UpdateProvider.Instance;
        var calls = new List<string>();
        Action<float> first = dt => calls.Add($"first {dt:0.####}");
        Action<float> second = _ => calls.Add("second");
        Action fixedStep = () => calls.Add("fixed");
        Action late = () => calls.Add("late");
        provider.SubscribeUpdate(first);
        provider.SubscribeUpdate(second);
        // A repeated subscription is ignored, so "first" still appears once per frame and keeps
        // its place ahead of "second".
        provider.SubscribeUpdate(first);
        provider.SubscribeFixedUpdate(fixedStep);
        provider.SubscribeLateUpdate(late);
        provider.SubscribeLateUpdate(late);

        _scope.Host.FrameTime = 0.025f;
        _scope.Step();

        Assert.Equal("UpdateProvider", provider.SceneObject.Name);
        Assert.Same(_scope.Runtime.Scenes.PersistentScene, provider.SceneObject.Scene);
        Assert.True(UpdateProvider.IsAlive);
        Assert.Equal(["fixed", "first 0.025", "second", "late"], calls);

        calls.Clear();
        // One unsubscribe is enough even though the delegate was subscribed twice, which shows
        // that duplicates are not counted.
        provider.UnSubscribeUpdate(first);
        provider.UnSubscribeLateUpdate(late);
        _scope.Step();
        Assert.Equal(["fixed", "second"], calls);
    }

    [Fact]
    public void AProviderPlacedByHand_IsAdoptedWithAnError()
    {
        var placed = _scope.Object("Placed").AddComponent<UpdateProvider>();

        Assert.Same(placed, UpdateProvider.Instance);
        Assert.Same(placed, UpdateProvider.Instance);
        // Instance was read twice but the error is logged once, so adoption happens a single time.
        Assert.Equal(["Dont create UpdateProvider manually"], _scope.Errors);
    }

    [Fact]
    public void UnsubscribingDuringAPass_SkipsTheRemovedCallback_AndAddingWaitsForTheNextFrame()
    {
        var provider = UpdateProvider.Instance;
        var calls = new List<string>();
        Action<float> third = _ => calls.Add("third");
        Action<float> added = _ => calls.Add("added");
        // Changes the subscriber list from inside the pass: third is removed before its turn and
        // must not run, and added must wait for the next frame.
        provider.SubscribeUpdate(_ =>
        {
            calls.Add("first");
            provider.UnSubscribeUpdate(third);
            provider.SubscribeUpdate(added);
        });
        // Sits between the other callbacks to show that an exception is logged without ending the
        // pass; in the second frame "added" still runs after it.
        provider.SubscribeUpdate(_ => throw new InvalidOperationException("broken"));
        provider.SubscribeUpdate(third);

        _scope.Step();
        Assert.Equal(["first"], calls);
        Assert.Equal(["InvalidOperationException: broken"], _scope.Exceptions);

        calls.Clear();
        _scope.Step();
        // The first callback subscribes added again in this frame, yet it runs once, since it is
        // already in the list.
        Assert.Equal(["first", "added"], calls);
    }

    [Fact]
    public void DestroyedUpdatableBehaviour_Unsubscribes_AndNothingBreaksOnceTheProviderIsGone()
    {
        var ticking = _scope.Object("Ticking").AddComponent<Ticking>();
        _scope.Step(2);
        Assert.Equal(2, ticking.Ticks);

        // Destruction comes at the end of the frame, after that frame's call.
        SceneObject.Destroy(ticking.SceneObject);
        // The first of these frames still ticks, taking the count from 2 to 3, and the second does
        // not.
        _scope.Step(2);
        Assert.Equal(3, ticking.Ticks);

        var orphan = _scope.Object("Orphan").AddComponent<Ticking>();
        // Removes the provider while orphan is still subscribed, so orphan's own destruction later
        // has no provider to unsubscribe from and must not throw.
        SceneObject.Destroy(UpdateProvider.Instance.SceneObject);
        _scope.Step();
        Assert.False(UpdateProvider.IsAlive);
        SceneObject.Destroy(orphan.SceneObject);
        _scope.Step();
        Assert.Empty(_scope.Exceptions);
    }

    public sealed class Ticking : UpdatableBehaviour
    {
        public int Ticks { get; private set; }

        /// <summary>
        /// Subscribes to the update callback alone, so the fixed and late overrides below can stay
        /// empty.
        /// </summary>
        protected override void OnCreated() => SubscribeUpdate();

        protected override void OnProviderUpdate(float dt) => Ticks++;

        protected override void OnProviderFixedUpdate()
        {
        }

        protected override void OnProviderLateUpdate()
        {
        }
    }
}
