/*
 * Places the camera from the current level's ball, in one of two modes chosen by the follow flags.
 * Game events only change flags, the shake timer and the stored offset; the fixed step reads them,
 * moves the camera and then fades the panes. A new level resets the flags to mount copying, the
 * destruction stage event switches to chasing, and the zone event halts movement. Each path to the
 * ball goes through one lookup that yields nothing until a live, complete ball exists, so events
 * and steps that come early do nothing to the camera.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.Events;
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gameplay.Systems;

/// <summary>
/// Moves the main camera of each <see cref="CCamera"/> in the fixed step: on the track it copies
/// the ball's camera mount; from the destruction stage on it chases the free ball at a fixed
/// offset; it shakes on hits and stands still once the ride is over. See-through panes nearer to it
/// than the ball fade out (<c>ESCamera.Panes.cs</c>).
/// </summary>
[OnEntitiesWithComponents(typeof(CCamera))]
public sealed partial class ESCamera : OnEntitySystem
{
    private const float c_PlacementDelay = 0.01f;

    /// <summary>
    /// Kept in fields so that StopListening receives the same delegate instances that
    /// StartListening was given.
    /// </summary>
    private readonly Action _onDestructionStageStart;
    private readonly Action _onDestructionZoneEnter;
    private readonly Action _onPlayerHit;
    private CGame? _game;
    private CConfig? _config;
    private CLevel? _level;
    /// <summary>
    /// Ball body position minus camera position, so the chase subtracts it. With the ball at (0, 1,
    /// 10) and the camera at (0, 5, 4) it is (0, -4, 6); when the ball reaches z = 20, the camera
    /// goes to (0, 5, 14).
    /// </summary>
    private Vector3 _targetOffset;
    private bool _follow;
    private bool _followBySpline;
    private bool _cameraShake;
    private float _shakeTimer;
    /// <summary>
    /// Set only once the awaits in OnSystemEnable are through, so a disable before that point has
    /// no listeners to remove.
    /// </summary>
    private bool _listening;

    public ESCamera()
    {
        _onDestructionStageStart = OnDestructionStageStart;
        _onDestructionZoneEnter = OnDestructionZoneEnter;
        _onPlayerHit = OnPlayerHit;
    }

    /// <summary>Whether the camera is moved in every fixed step.</summary>
    public bool Follow => _follow;

    /// <summary>Whether the camera copies the ball's camera mount rather than chasing the ball.</summary>
    public bool FollowBySpline => _followBySpline;

    public bool CameraShake => _cameraShake;

    protected override async ValueTask OnSystemEnable()
    {
        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(EnableCancellation);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(EnableCancellation);
        LifetimeDisposables.Add(_game.CurrentLevel.Subscribe(this, static (level, system) => system.OnLevelLoaded(level)));
        LifetimeDisposables.Add(_game.OnLevelCompleted.Subscribe(static _ => { }));
        EventManager.StartListening(Events.Destruction_Stage_Start, _onDestructionStageStart);
        EventManager.StartListening(Events.Destruction_Zone_Enter, _onDestructionZoneEnter);
        EventManager.StartListening(Events.Player_Hit, _onPlayerHit);
        _listening = true;
    }

    protected override void OnSystemDisable()
    {
        if (!_listening)
        {
            return;
        }

        _listening = false;
        EventManager.StopListening(Events.Destruction_Stage_Start, _onDestructionStageStart);
        EventManager.StopListening(Events.Destruction_Zone_Enter, _onDestructionZoneEnter);
        EventManager.StopListening(Events.Player_Hit, _onPlayerHit);
    }

    protected override void OnEntityRegistered(Entity entity)
    {
        SetCameraToPlayer();
        _follow = true;
        _followBySpline = true;
    }

    protected override void OnSystemFixedUpdate()
    {
        if (!_follow)
        {
            return;
        }

        foreach (var entity in AffectedEntities)
        {
            if (entity.EComponent<CCamera>()?.MainCamera is { IsAlive: true } camera)
            {
                CameraLogic(camera);
                // Must follow CameraLogic, because the fade decides a pane's near side from the
                // camera's position in this step.
                FadePanes(camera);
            }
        }
    }

    private void OnLevelLoaded(CLevel? level)
    {
        if (level == null)
        {
            return;
        }

        _level = level;
        CollectPanes(level);
        // The delayed call may fire after another level has loaded; the reference check then drops
        // it, so only the current level's call places the camera.
        Tweens.DelayedCall(c_PlacementDelay, () =>
        {
            if (ReferenceEquals(_level, level))
            {
                SetCameraToPlayer();
            }
        }).SetTarget(level);
        _cameraShake = false;
        _follow = true;
        _followBySpline = true;
        _shakeTimer = 0f;
    }

    private void SetCameraToPlayer()
    {
        if (Ball() is not { } player)
        {
            return;
        }

        foreach (var entity in AffectedEntities)
        {
            if (entity.EComponent<CCamera>()?.MainCamera is not { IsAlive: true } camera)
            {
                continue;
            }

            var mount = player.CameraTransform!;
            camera.Transform.SetPositionAndRotation(mount.Position, mount.Rotation);
            // Taken before CameraLogic runs, so that even in chase mode body minus offset gives
            // the mount position just set.
            _targetOffset = player.Body!.Position - camera.Transform.Position;
            CameraLogic(camera);
        }
    }

    private void CameraLogic(Camera camera)
    {
        if (Ball() is not { } player)
        {
            return;
        }

        Vector3 position;
        Quaternion rotation;
        if (_followBySpline)
        {
            var mount = player.CameraTransform!;
            position = mount.Position;
            rotation = mount.Rotation;
        }
        else
        {
            position = player.Body!.Position - _targetOffset;
            rotation = camera.Transform.Rotation;
        }

        // The shake displaces a position worked out afresh from the mount or body, so
        // displacements don't add up from step to step.
        if (_cameraShake)
        {
            position = ShakeCamera(position);
        }

        camera.Transform.Position = position;
        camera.Transform.Rotation = rotation;
    }

    private Vector3 ShakeCamera(Vector3 position)
    {
        var config = _config!.Core;
        // The step that finds the time exceeded clears the flag but is still displaced. With a
        // shake time of 1 and a step of 0.25, five steps raise the timer to 1.25 and a sixth ends
        // the shake.
        if (_shakeTimer <= config.CameraShakeTime)
        {
            _shakeTimer += SceneObject.Runtime.Clock.FixedDeltaTime;
        }
        else
        {
            _cameraShake = false;
            _shakeTimer = 0f;
        }

        return position + (InsideUnitSphere() * config.CameraShakeAmount);
    }

    private Vector3 InsideUnitSphere()
    {
        var random = SceneObject.Runtime.Random;
        // Draws points in the cube from -1 to 1 until one falls within the unit sphere, which
        // keeps the spread even; (0.9, 0.9, 0) has squared length 1.62 and is drawn again.
        while (true)
        {
            var p = new Vector3((random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f, (random.NextSingle() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A hit during a shake prolongs it.</summary>
    private void OnPlayerHit()
    {
        _cameraShake = true;
        _shakeTimer = 0f;
    }

    /// <summary>
    /// Also stops the pane fading, which runs behind the same flag.
    /// </summary>
    private void OnDestructionZoneEnter() => _follow = false;

    private void OnDestructionStageStart()
    {
        if (Ball() is not { } player)
        {
            return;
        }

        foreach (var entity in AffectedEntities)
        {
            if (entity.EComponent<CCamera>()?.MainCamera is { IsAlive: true } camera)
            {
                // Measured from where the camera stands now, so the change to chasing starts
                // without a jump.
                _targetOffset = player.Body!.Position - camera.Transform.Position;
            }
        }

        _follow = true;
        _followBySpline = false;
    }

    /// <summary>
    /// Callers rely on these checks when they use CameraTransform and Body with the null-forgiving
    /// operator.
    /// </summary>
    private CPlayer? Ball() =>
        _level is { IsAlive: true } level && level.Player is { IsAlive: true, CameraTransform: not null, Body: not null } player ? player : null;
}
