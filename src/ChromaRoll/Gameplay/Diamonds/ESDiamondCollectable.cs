using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Data;
using R3;

namespace ChromaRoll.Gameplay.Diamonds;

/// <summary>
/// Diamonds along the track: each spins in place until the ball touches it, then rides with the
/// main camera to the top panel's money icon, where it disappears and pays its reward once.
/// </summary>
[OnEntitiesWithComponents(typeof(CDiamondCollectable))]
public sealed class ESDiamondCollectable : OnEntitySystem
{
    private const float c_ArrivalDistance = 0.05f;

    private CGUI? _guiManager;
    private CData? _data;
    private int _playerLayer;
    private Ray _uiPos;

    /// <summary>The camera the diamonds fly with; the main camera when not authored.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Idle spin, degrees per second.</summary>
    public float RotationSpeed { get; set; } = 180f;

    /// <summary>Flight speed in the camera's local space, units per second.</summary>
    public float UiAnimSpeed { get; set; } = 9f;

    /// <summary>Authored; no step reads it.</summary>
    public float UiAnimScaleSpeed { get; set; } = 1f;

    /// <summary>How far along the view ray through the money icon the flight ends.</summary>
    public float UiDepthPos { get; set; } = 3f;

    protected override async ValueTask OnSystemEnable()
    {
        _guiManager = await Modules.All.ResolveAsync<CGUI>().FirstAsync(EnableCancellation);
        _data = await App.Common.ResolveAsync<CData>().FirstAsync(EnableCancellation);
        _playerLayer = SceneObject.Runtime.Layers.NameToLayer(PhysicsLayers.PlayerName);
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        var diamond = entity.EComponent<CDiamondCollectable>()!;
        if (diamond.GetComponent<Collider>() is not { } trigger)
        {
            return;
        }

        AddToEntityDisposable(entity, trigger.OnTriggerEnter.Subscribe((System: this, Diamond: diamond), static (other, state) => state.System.Collect(state.Diamond, other)));
    }

    protected override void OnSystemFixedUpdate()
    {
        float dt = SceneObject.Runtime.Clock.FixedDeltaTime;
        foreach (var entity in AffectedEntities)
        {
            var diamond = entity.EComponent<CDiamondCollectable>()!;
            if (diamond.IsIdle)
            {
                diamond.Transform.Rotate(new Vector3(0f, RotationSpeed * dt, 0f));
                continue;
            }

            // A diamond under the camera outlives its level otherwise.
            if (diamond.Home is { IsDestroyed: true })
            {
                diamond.Home = null;
                SceneObject.Destroy(diamond.SceneObject);
                continue;
            }

            if (!diamond.Arrived)
            {
                Fly(diamond, dt);
            }
        }
    }

    private void Collect(CDiamondCollectable diamond, Collider other)
    {
        if (other.SceneObject.Layer != _playerLayer || !diamond.IsIdle)
        {
            return;
        }

        var camera = MainCamera is { IsAlive: true } authored ? authored : Camera.Main;
        if (camera == null)
        {
            return;
        }

        diamond.IsIdle = false;
        diamond.Home = diamond.Transform.Parent?.SceneObject;
        var screenPoint = MoneyIconScreenPoint(camera);
        diamond.Transform.SetParent(camera.Transform, worldPositionStays: true);
        _uiPos = camera.ScreenPointToRay(screenPoint);
        diamond.ToPos = camera.Transform.InverseTransformPoint(_uiPos.GetPoint(UiDepthPos));
    }

    // Without a top panel on the stack the diamond still flies up and pays, towards the top middle of the screen.
    private Vector2 MoneyIconScreenPoint(Camera camera)
    {
        if (_guiManager?.GuiManager.Value?.TryGet<TopPanel>()?.MoneyIcon is { } icon)
        {
            var rect = icon.GetScreenRect();
            return new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        }

        var pixels = camera.PixelRect;
        return new Vector2(pixels.X + (pixels.Width / 2f), pixels.Y + (pixels.Height * 0.95f));
    }

    private void Fly(CDiamondCollectable diamond, float dt)
    {
        var transform = diamond.Transform;
        var p = transform.LocalPosition;
        var to = diamond.ToPos;
        if (Vector3.Distance(p, to) <= c_ArrivalDistance)
        {
            if (diamond.Renderer is { Enabled: true } renderer)
            {
                renderer.Enabled = false;
                _data!.AddMoney(diamond.Reward);
            }

            if (diamond.GetComponentInChildren<MeshRenderer>() is { } mesh)
            {
                mesh.Enabled = false;
            }

            transform.LocalPosition = to;
            diamond.Arrived = true;
            return;
        }

        transform.LocalPosition = MoveTowards(p, to, UiAnimSpeed * dt);
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        return distance <= maxStep || distance == 0f ? to : from + (delta / distance * maxStep);
    }
}
