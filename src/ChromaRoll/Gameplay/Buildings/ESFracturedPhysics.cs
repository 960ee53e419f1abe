using ChromaRoll.Application;
using ChromaRoll.Common.Events;
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gameplay.Buildings;

/// <summary>
/// Keeps the chunks of pre-cut buildings frozen and hidden, shows them when the destruction stage
/// starts, and breaks a chunk loose with an explosion when its <see cref="CPhysicsChunk.Release"/>
/// turns true.
/// </summary>
[OnEntitiesWithComponents(typeof(CPhysicsChunk))]
public sealed class ESFracturedPhysics : OnEntitySystem
{
    private readonly CompositeDisposable _chunkDisposable = new();
    private readonly Action _onDestructionEnter;
    private CGame? _game;
    private CConfig? _config;
    private bool _listening;

    public ESFracturedPhysics() => _onDestructionEnter = OnDestuctionEnter;

    protected override async ValueTask OnSystemEnable()
    {
        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(EnableCancellation);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(EnableCancellation);
        LifetimeDisposables.Add(_game.LoadNextLevel.Subscribe(this, static (_, system) => system._chunkDisposable.Clear()));
        EventManager.StartListening(Events.Destruction_Stage_Start, _onDestructionEnter);
        _listening = true;
    }

    protected override int OwnSubscriptionCount => _chunkDisposable.Count;

    protected override void OnSystemDisable()
    {
        // The next enable registers every chunk again; its old subscriptions must not answer twice.
        _chunkDisposable.Clear();
        if (_listening)
        {
            _listening = false;
            EventManager.StopListening(Events.Destruction_Stage_Start, _onDestructionEnter);
        }
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var chunk = entity.EComponent<CPhysicsChunk>()!;
        var subscription = chunk.Release.Subscribe((System: this, Chunk: chunk), static (value, state) => state.System.OnRelease(state.Chunk, value));
        _chunkDisposable.Add(subscription);

        // A chunk that leaves with its level takes its subscription with it, not only at the next level request.
        AddToEntityDisposable(entity, Disposable.Create((Group: _chunkDisposable, Subscription: subscription), static s => s.Group.Remove(s.Subscription)));
        Freeze(chunk);
        if (chunk.Renderer != null)
        {
            chunk.Renderer.Enabled = false;
        }
    }

    private void OnDestuctionEnter()
    {
        foreach (var entity in AffectedEntities)
        {
            if (entity.EComponent<CPhysicsChunk>()?.Renderer is { } renderer)
            {
                renderer.Enabled = true;
            }
        }
    }

    private void OnRelease(CPhysicsChunk chunk, bool value)
    {
        // Released once: a repeated true, even a forced one, throws nothing a second time.
        if (!value || chunk.ObstacleSpawned || chunk.Body is not { } body)
        {
            return;
        }

        Unfreeze(chunk);
        var player = _config!.Core.PlayerConfig;
        body.AddExplosionForce(chunk.Force * player.DestructionForceMultiplier, chunk.Pos, chunk.Radius * player.DestructionRadiusMultiplier);
    }

    private static void Freeze(CPhysicsChunk chunk)
    {
        chunk.Frozen = true;
        if (chunk.Body is not { } body)
        {
            return;
        }

        body.IsKinematic = true;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.UseGravity = false;
        body.SceneObject.Layer = chunk.FreezeLayer;
    }

    private static void Unfreeze(CPhysicsChunk chunk)
    {
        chunk.Frozen = false;
        var body = chunk.Body!;
        body.IsKinematic = false;
        body.Constraints = RigidbodyConstraints.None;
        body.UseGravity = true;
        body.SceneObject.Layer = chunk.Layer;
        chunk.ObstacleSpawned = true;
    }
}
