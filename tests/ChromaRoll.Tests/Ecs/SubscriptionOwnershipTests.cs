using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using ChromaRoll.InfoSystems;
using R3;
using static ChromaRoll.Tests.Ecs.EcsFixtures;
using static ChromaRoll.Tests.InfoSystems.InfoFixtures;

namespace ChromaRoll.Tests.Ecs;

/// <summary>
/// Ownership checked by behaviour: once a level is gone, nothing it subscribed still reacts.
/// (R3's ObservableTracker was tried here and reports disposed command subscriptions as live in
/// some runs, with plain R3 code too, so it cannot be the judge.)
/// </summary>
public sealed class SubscriptionOwnershipTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void DestroyingALevelOfEntitiesSystemsAndInfos_LeavesNothingSubscribed()
    {
        var level = _scope.Object("Level");
        var systems = new RecordingSystem[]
        {
            _scope.Object("Balls", level).AddComponent<ESSubscribing>(),
            _scope.Object("Shields", level).AddComponent<ESShield>(),
            _scope.Object("All", level).AddComponent<ESEverything>(),
            _scope.Object("Gated", level).AddComponent<ESGated>(),
        };
        var infoSystem = _scope.Object("Paint", level).AddComponent<SPaintShape>();
        int ticks = 0;
        for (int i = 0; i < 5; i++)
        {
            var ball = _scope.Object($"Ball{i}", level);
            ball.AddComponent<Entity>();
            ball.AddComponent<CBall>().LifetimeDisposables.Add(Observable.EveryUpdate().Subscribe(_ => ticks++));
            ball.AddComponent<CShield>();
            ball.AddComponent<PaintInfo>();
        }

        var waiting = ESystems.AllSystemsInitialization();
        _scope.Step(3);
        Assert.Equal(5, systems[0].Affected.Count);

        SceneObject.Destroy(level);
        _scope.Step();
        int ticksAtDestruction = ticks;
        int callsAtDestruction = systems.Sum(s => s.Calls.Count) + infoSystem.Calls.Count + infoSystem.Updates.Count;

        // A suited newcomer and fresh infos would reach any subscription still alive.
        var stranger = _scope.Object("Stranger");
        stranger.AddComponent<Entity>();
        stranger.AddComponent<CBall>();
        stranger.AddComponent<CShield>();
        stranger.AddComponent<PaintInfo>();
        stranger.AddComponent<ShapeInfo>();
        _scope.Step(3);
        SceneObject.Destroy(stranger);
        _scope.Step();

        Assert.Equal(ticksAtDestruction, ticks);
        Assert.Equal(callsAtDestruction, systems.Sum(s => s.Calls.Count) + infoSystem.Calls.Count + infoSystem.Updates.Count);
        Assert.Equal(5, systems[0].Calls.Count(c => c.StartsWith("disposed ", StringComparison.Ordinal)));
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.False(SystemsContainer.Instance!.CheckIfSystemCataloged(typeof(ESSubscribing)));
        Assert.Empty(EntitiesContainer.Instance!.RegisteredEntities);
        Assert.Empty(PaintInfo.GetAllInfos());
    }
}
