using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.Ecs;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Splines;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using R3;

namespace ChromaRoll.Gameplay.Systems;

/// <summary>
/// Plays a level: moves the ball along the track, reads taps and drags, grows and shrinks the
/// ball, changes its colour, runs the three stages, bursts the ball against the buildings and
/// ends the level through <see cref="CGame.OnLevelCompleted"/>. Takes the ball from
/// <see cref="CGame.CurrentLevel"/>; the filter only says which ball its fixed step moves.
/// </summary>
[OnEntitiesWithComponents(typeof(CPlayer))]
public sealed partial class ESPlayer : OnEntitySystem
{
    private const float c_FollowerSettleDelay = 0.01f;
    private const float c_CentringTime = 0.25f;

    // A ball that has come over a hole sinks its own height and this much more in this time.
    private const float c_HoleDropTime = 0.4f;
    private const float c_HoleDropMargin = 0.5f;

    private readonly CompositeDisposable _levelDisposable = new();
    private readonly List<RaycastHit> _impactHits = new();
    private readonly List<ParticleSystem> _effects = new();

    // The holes the ball's body overlaps, watched for its centre in the fixed step.
    private readonly List<BoxCollider> _holes = new(4);
    private readonly Action<float> _updateXOffset;
    private readonly Action<float> _onDropStep;
    private readonly Action _onDropped;
    private readonly Action _onResultDue;

    private CGame? _game;
    private CConfig? _config;
    private CInput? _input;
    private CPlayer? _player;
    private bool _hideLastCollectable;
    private bool _isControllable;
    private float _currentSplineYOffset;
    private Vector3 _startScale;
    private Camera? _mainCamera;

    // The ball's tweens are made when its level loads and restarted when wanted, so that pickups,
    // the stage changes and the result allocate nothing on the track.
    private Tween? _scaleTween;
    private Tween? _centringTween;
    private float _centringFrom;
    private Tween? _cameraScaleTween;
    private Tween? _dropTween;
    private float _dropFrom;
    private float _dropDepth;

    // The level's finish effect, made with the other effects so the burst only moves and plays it.
    private SceneObject? _finishEffect;
    private Vector3 _finishEffectScale;

    private Vector2 _previousPos;
    private bool _cameraFollowerInit;
    private float _trailInitWidth;

    private bool _resultScheduled;

    // The destruction stage began too slow: the ball is being pressed down short of the building.
    private bool _pressedDown;

    // One timer serves every level's result; it knows the ball it was started for.
    private Tween? _resultTween;
    private CPlayer? _resultBall;
    private bool _resultWon;

    // Gameplay has started on the bound ball: the settling followers must not stop it again.
    private bool _gameplayStarted;

    // The bound level has ended (completed or restarted): nothing of it may end it a second time.
    private bool _levelEnded;

    // Whether the ball was controllable when the system was disabled, to resume it on the next enable.
    private bool _resumeControllable;

    private int _collectableLayer;
    private int _obstacleLayer;
    private int _frozenChunkLayer;

    public ESPlayer()
    {
        _updateXOffset = UpdateXOffset;
        _onDropStep = OnDropStep;
        _onDropped = OnDropped;
        _onResultDue = OnResultDue;
    }

    /// <summary>The ball of the current level, once bound.</summary>
    public CPlayer? Player => _player;

    /// <summary>Whether taps, drags and the scale-stage growth take effect.</summary>
    public bool IsControllable => _isControllable;

    private PlayerConfig PlayerConfig => _config!.Core.PlayerConfig;

    private CoreConfig CoreConfig => _config!.Core;

    private float FixedDeltaTime => SceneObject.Runtime.Clock.FixedDeltaTime;

    /// <summary>The bought effect of upgrade <paramref name="id"/>: 1 while it is at level 0, not configured or there is no player data.</summary>
    private float UpgradeFactor(int id)
    {
        if (_config!.UpgradeConfig.Value is not { } upgrades || id >= upgrades.Upgrades.Length)
        {
            return 1f;
        }

        var levels = App.Common.Resolve<CData>()?.UpgradeLevels;
        int level = levels != null && id < levels.Count ? levels[id] : 0;
        return level == 0 ? 1f : upgrades.GetGunFireRate(id, level);
    }

    protected override async ValueTask OnSystemEnable()
    {
        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(EnableCancellation);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(EnableCancellation);
        _input = await Modules.All.ResolveAsync<CInput>().FirstAsync(EnableCancellation);

        var layers = SceneObject.Runtime.Layers;
        _collectableLayer = layers.NameToLayer(PhysicsLayers.CollectableName);
        _obstacleLayer = layers.NameToLayer(PhysicsLayers.ObstacleName);
        _frozenChunkLayer = layers.NameToLayer(PhysicsLayers.FrozenChunkName);

        LifetimeDisposables.Add(_game.CurrentLevel.Subscribe(this, static (level, system) => system.OnLevelLoaded(level)));
        LifetimeDisposables.Add(_game.StartGameplay.Subscribe(this, static (_, system) => system.OnStartGamePlay()));
        LifetimeDisposables.Add(_game.OnLevelCompleted.Subscribe(this, static (_, system) => system.EndLevel()));
        LifetimeDisposables.Add(_game.RestartLevel.Subscribe(this, static (_, system) => system.EndLevel()));
        LifetimeDisposables.Add(_input.OnDragBegin.Subscribe(this, static (position, system) => system.OnDragStart(position)));
        LifetimeDisposables.Add(_input.OnDrag.Subscribe(this, static (position, system) => system.OnDrag(position)));
        LifetimeDisposables.Add(_input.OnDragEnd.Subscribe(this, static (position, system) => system.OnDragEnd(position)));
        LifetimeDisposables.Add(_input.OnTap.Subscribe(this, static (_, system) => system.OnTap()));
    }

    protected override int OwnSubscriptionCount => _levelDisposable.Count;

    protected override void OnSystemDisable()
    {
        _resumeControllable = _isControllable;
        _levelDisposable.Clear();
        _isControllable = false;
    }

    /// <summary>
    /// The level has ended, whoever ended it: the ball's contacts are no longer heard, it no longer
    /// answers the player, and a result it had scheduled is dropped.
    /// </summary>
    private void EndLevel()
    {
        _levelDisposable.Clear();
        _isControllable = false;
        _levelEnded = true;
    }

    private void OnLevelLoaded(CLevel? level)
    {
        if (level == null)
        {
            return;
        }

        var player = level.Player;
        string? missing = MissingPart(player);
        if (missing != null)
        {
            TarveloLog.LogErrorFormat("[ESPlayer]: Level '{0}' cannot be played: {1}.", level.SceneObject.Name, missing);
            return;
        }

        // The same ball again means the system was enabled again: it resumes the level instead of replaying it.
        if (ReferenceEquals(_player, player))
        {
            if (!_levelEnded)
            {
                SubscribeContacts(player!);
                _isControllable = _resumeControllable;
            }

            return;
        }

        _levelDisposable.Clear();
        _player = player!;
        _isControllable = false;
        _gameplayStarted = false;
        _levelEnded = false;
        _resumeControllable = false;
        _cameraFollowerInit = false;
        _hideLastCollectable = false;
        _resultScheduled = false;
        _pressedDown = false;
        _holes.Clear();
        _game!.FailReason.Value = FailReason.None;
        _mainCamera = null;
        _finishEffect = null;

        var follower = _player.SplineFollower!;
        float startSize = UpgradeFactor(UpgradeIds.c_BallStartSize);
        if (startSize != 1f)
        {
            // A bigger ball rides higher, as it does when it grows in the scale stage.
            _player.Transform.LocalScale *= startSize;
            follower.MotionOffset = follower.MotionOffset with { Y = 0.5f * _player.Transform.LocalScale.Y };
        }

        _startScale = _player.Transform.LocalScale;
        follower.FollowSpeed = PlayerConfig.Speed;
        _currentSplineYOffset = follower.MotionOffset.Y;

        // Colour changes touch this ball's own material only.
        var renderer = _player.Renderer!;
        var shared = renderer.SharedMaterial ?? new Material("Ball");
        renderer.Material = shared.Clone(shared.Name + " (Instance)");

        SubscribeContacts(_player);
        PrepareTweens(_player);

        // The two followers settle on the spline's start, then wait for gameplay.
        var ball = _player;
        Tweens.DelayedCall(c_FollowerSettleDelay, () =>
        {
            if (!IsCurrent(ball))
            {
                return;
            }

            InitCameraFollower();
            ball.CameraFollower!.Follow = true;
            ball.SplineFollower!.Follow = true;
            Tweens.DelayedCall(c_FollowerSettleDelay, () =>
            {
                if (!IsCurrent(ball))
                {
                    return;
                }

                // Gameplay that started while they settled keeps them moving.
                if (!_gameplayStarted)
                {
                    ball.CameraFollower!.Follow = false;
                    ball.SplineFollower!.Follow = false;
                }

                ball.Trail!.Transform.LocalPosition = TrailPosition(0f);
                ball.Trail.Enabled = true;
            }).SetTarget(ball);
        }).SetTarget(ball);
    }

    private void SubscribeContacts(CPlayer player)
    {
        var body = player.Body!;
        _levelDisposable.Add(body.OnTriggerEnter.Subscribe(this, static (other, system) => system.OnPlayerTriggerEnter(other)));
        _levelDisposable.Add(body.OnTriggerExit.Subscribe(this, static (other, system) => system.OnPlayerTriggerExit(other)));
        _levelDisposable.Add(body.OnCollisionEnter.Subscribe(this, static (collision, system) => system.OnPlayerCollisionEnter(collision)));
    }

    /// <summary>
    /// Makes the new ball's growth and centring tweens, stopped until they are wanted; the last
    /// ball's run out on their own ball. Its camera's tween comes with the camera follower; the
    /// result timer is made once.
    /// </summary>
    private void PrepareTweens(CPlayer player)
    {
        _scaleTween = player.Transform.TweenScale(player.Transform.LocalScale, 0f).SetUpdate(TweenUpdate.FixedStep);
        _scaleTween.Kill();
        _centringTween = Tweens.To(() => _centringFrom, _updateXOffset, 0f, c_CentringTime)
            .SetUpdate(TweenUpdate.FixedStep)
            .SetTarget(player);
        _centringTween.Kill();
        _dropTween = Tweens.Float(0f, 1f, c_HoleDropTime, _onDropStep)
            .SetEase(Ease.InQuad)
            .SetUpdate(TweenUpdate.FixedStep)
            .SetTarget(player)
            .OnComplete(_onDropped);
        _dropTween.Kill();
        _cameraScaleTween = null;
        if (_resultTween == null)
        {
            _resultTween = Tweens.Float(0f, 1f, 0f, static _ => { }).OnComplete(_onResultDue);
            _resultTween.Kill();
        }
    }

    private static string? MissingPart(CPlayer? player)
    {
        if (player is not { IsAlive: true })
        {
            return "it has no ball";
        }

        return player.Body == null ? "the ball has no body"
            : player.SplineFollower == null ? "the ball has no spline follower"
            : player.Trail == null ? "the ball has no trail"
            : player.Renderer == null ? "the ball has no renderer"
            : player.Model == null ? "the ball has no model"
            : player.CameraTransform == null ? "the ball has no camera mount"
            : player.HitFX == null || player.BurnFX == null || player.FinishFX == null ? "the ball lacks an effect template"
            : null;
    }

    private bool IsCurrent(CPlayer ball) => ReferenceEquals(_player, ball) && ball.IsAlive;

    private void InitCameraFollower()
    {
        var player = _player!;
        var runtime = SceneObject.Runtime;
        var parent = player.Transform.Parent;
        var followerObject = new SceneObject(runtime, "CameraFollower", parent);
        var cameraFollower = followerObject.AddComponent<SplineFollower>();
        var trail = player.Trail!;
        trail.Transform.SetParent(followerObject.Transform);

        var cameraPlayer = new SceneObject(runtime, "CameraPlayer", parent);
        trail.Enabled = false;

        player.CameraFollower = cameraFollower;
        cameraFollower.Follow = false;

        player.HitFXParticleSystem = InstantiateEffect(player.HitFX!, followerObject.Transform);
        player.BurnFXParticleSystem = InstantiateEffect(player.BurnFX!, followerObject.Transform);
        _finishEffect = player.FinishFX!.Instantiate(runtime, parent);
        _finishEffectScale = _finishEffect.Transform.LocalScale;

        var ballTransform = player.Transform;
        followerObject.Transform.SetPositionAndRotation(ballTransform.Position, ballTransform.Rotation);
        cameraPlayer.Transform.SetParent(followerObject.Transform);
        cameraPlayer.Transform.SetPositionAndRotation(ballTransform.Position, ballTransform.Rotation);
        player.Camera = cameraPlayer.Transform;
        _cameraScaleTween = cameraPlayer.Transform.TweenScale(Vector3.One, CoreConfig.CameraSpeedStageTransitionTime).SetUpdate(TweenUpdate.FixedStep);
        _cameraScaleTween.Kill();

        _trailInitWidth = trail.WidthMultiplier;

        var ballFollower = player.SplineFollower!;
        cameraFollower.UpdateMode = SplineUpdateMode.FixedStep;
        cameraFollower.Spline = ballFollower.Spline;
        cameraFollower.StartPosition = ballFollower.StartPosition;
        cameraFollower.FollowSpeed = ballFollower.FollowSpeed;
        if (_gameplayStarted)
        {
            // The ball set off before its camera follower existed: it starts beside the ball.
            cameraFollower.Distance = ballFollower.Distance;
        }

        player.CameraTransform!.SetParent(cameraPlayer.Transform);
        _cameraFollowerInit = true;
    }

    private static ParticleSystem? InstantiateEffect(ChromaRoll.Engine.Templates.Template template, Transform parent)
    {
        var instance = template.Instantiate(parent.SceneObject.Runtime, parent);
        return instance.GetComponentInChildren<ParticleSystem>(includeInactive: true);
    }

    private void OnStartGamePlay()
    {
        var player = _player;
        if (player is not { IsAlive: true } || _levelEnded)
        {
            return;
        }

        _gameplayStarted = true;
        _mainCamera = Camera.Main;
        var follower = player.SplineFollower!;
        follower.Enabled = true;
        follower.Follow = true;
        if (_cameraFollowerInit)
        {
            player.CameraFollower!.Enabled = true;
            player.CameraFollower.Follow = true;
        }

        _isControllable = true;
    }
}
