using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gameplay.Trees;

/// <summary>
/// Trees along the track: when the ball enters a tree's trigger the intact model disappears and
/// the hidden pieces fly apart from the ball, vanishing 1.5 s after the last hit.
/// </summary>
[OnEntitiesWithComponents(typeof(CTree))]
public sealed class ESTrees : OnEntitySystem
{
    private const float c_PieceLifetime = 1.5f;

    // One delayed call per tree, made when it is registered and restarted at every hit, so a hit allocates nothing.
    private readonly Dictionary<CTree, Tween> _hideCalls = new();
    private CConfig? _config;
    private int _playerLayer;
    private int _looseChunkLayer;

    protected override async ValueTask OnSystemEnable()
    {
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(EnableCancellation);
        var layers = SceneObject.Runtime.Layers;
        _playerLayer = layers.NameToLayer(PhysicsLayers.PlayerName);
        _looseChunkLayer = layers.NameToLayer(PhysicsLayers.LooseChunkName);
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var tree = entity.EComponent<CTree>()!;
        foreach (var piece in tree.Chunks)
        {
            // The piece's body and shape are made now, while the level loads, and kept: a hidden piece is a
            // still kinematic body without its collider or renderer, so a hit only switches them back on.
            piece.SceneObject.SetActive(true);
            Hide(piece);
        }

        if (tree.GetComponent<Collider>() is not { } trigger)
        {
            TarveloLog.LogErrorFormat("[ESTrees]: Tree '{0}' has no trigger.", tree.Name);
            return;
        }

        // The ball and every piece are inside the trigger at once when it is hit.
        trigger.ReserveOverlaps(tree.Chunks.Count + 1);
        var hide = Tweens.DelayedCall(c_PieceLifetime, () => HidePieces(tree)).SetTarget(tree.SceneObject);
        hide.Kill();
        _hideCalls[tree] = hide;
        AddToEntityDisposable(entity, Disposable.Create((System: this, Tree: tree), static state =>
        {
            if (state.System._hideCalls.Remove(state.Tree, out var call))
            {
                call.Kill();
            }
        }));
        AddToEntityDisposable(entity, trigger.OnTriggerEnter.Subscribe((System: this, Tree: tree), static (other, state) => state.System.OnTreeHit(state.Tree, other)));
    }

    private static void HidePieces(CTree tree)
    {
        foreach (var piece in tree.Chunks)
        {
            Hide(piece);
        }
    }

    private static void Hide(Rigidbody piece)
    {
        piece.Velocity = Vector3.Zero;
        piece.AngularVelocity = Vector3.Zero;
        piece.IsKinematic = true;
        SetShown(piece, false);
    }

    private static void SetShown(Rigidbody piece, bool shown)
    {
        if (piece.GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = shown;
        }

        if (piece.GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Enabled = shown;
        }
    }

    private void OnTreeHit(CTree tree, Collider other)
    {
        if (other.SceneObject.Layer != _playerLayer || other.GetComponent<CPlayer>() is not { } player)
        {
            return;
        }

        float m = player.Transform.LocalScale.Length();
        var centre = player.Body is { } ball ? ball.Position : player.Transform.Position;
        tree.SolidModel?.SceneObject.SetActive(false);
        var config = _config!.Core.PlayerConfig;
        foreach (var piece in tree.Chunks)
        {
            var pieceObject = piece.SceneObject;
            SetShown(piece, true);
            pieceObject.Layer = _looseChunkLayer;
            piece.IsKinematic = false;
            piece.AddExplosionForce(m * config.TreeDestructionForceMultiplier, centre, m * config.TreeDestructionRadiusMultiplier);
        }

        // A second hit throws the pieces again, and their 1.5 s start anew.
        _hideCalls[tree].Restart();
    }
}
