/*
 * Moves the ball by writing its spline follower's MotionOffset and FollowSpeed, and copies both to
 * the camera follower once _cameraFollowerInit is set. OnSystemFixedUpdate picks the work for the
 * current stage: growth or shrinking, slowing down, or holding the free body in view. Between
 * those steps the input handlers subscribed in OnSystemEnable change the same values, or the
 * body's velocity in the destruction stage. _isControllable gates taps, drags and growth, and both
 * Death and FallInto clear it to take the ball out of the player's hands.
 */
using System.Numerics;
using ChromaRoll.Common.Events;
using ChromaRoll.Ecs;
using ChromaRoll.Gameplay.Components;

namespace ChromaRoll.Gameplay.Systems;

// Fixed steps of the three stages, and the player's taps and drags.
public sealed partial class ESPlayer
{
    // Drags are measured as fractions of the screen width; the aspect term keeps 9:16 as the reference.
    private const float c_ReferenceAspect = 0.5625f;

    // Above the track and the zones' floors on it, clear of their depth.
    private const float c_TrailLift = 0.03f;

    protected override void OnSystemFixedUpdate()
    {
        var player = _player;
        if (player is not { IsAlive: true } || _game == null)
        {
            return;
        }

        // The ball is bound through the level, not here. The loop only confirms that its entity is
        // registered, so other balls are skipped and an unregistered one is not stepped.
        foreach (var entity in AffectedEntities)
        {
            if (!ReferenceEquals(entity.EComponent<CPlayer>(), player))
            {
                continue;
            }

            switch (_game.CurrentStage)
            {
                case GameStage.Scale:
                    // When the ball falls in, CheckHoles clears _isControllable. ScaleStageStep
                    // then returns at once and cannot overwrite the height that the drop tween is
                    // lowering, and the drop is not started again.
                    if (_holes.Count > 0 && _isControllable)
                    {
                        CheckHoles(player);
                    }

                    ScaleStageStep(player);
                    break;
                case GameStage.Speed:
                    SpeedStageStep(player);
                    break;
                case GameStage.Destruction:
                    KeepInView(player);
                    break;
            }
        }
    }

    private void ScaleStageStep(CPlayer player)
    {
        if (!_isControllable)
        {
            return;
        }

        var config = PlayerConfig;
        var s = player.Transform.LocalScale;
        bool shrinking = player.CurrentZoneCode == ZoneCode.Shrink;
        var target = shrinking ? s - new Vector3(config.ShrinkIncreaseStep) : s + new Vector3(config.ScaleIncreaseStep);
        float rate = shrinking ? config.ShrinkIncreaseSpeed : config.ScaleIncreaseSpeed;
        // The target moves along with the size, so growth is linear: each step adds
        // ScaleIncreaseStep * rate * FixedDeltaTime. From size 1 with a step of 0.5, a rate of 2
        // and 0.02 s, the ball reaches 1.02.
        s = Vector3.Lerp(s, target, rate * FixedDeltaTime);
        player.Transform.LocalScale = s;
        ScaleDeathCheck(s.Y);
        PlaceEffects(player, s);
        UpdateRotation(player);
        // Half the height is the ball's radius, so it keeps resting on the track as its size
        // changes. FrameBall comes last because it measures the ball at its new size.
        UpdateYOffset(0.5f * player.Transform.LocalScale.Y);
        FrameBall(player);
    }

    private void SpeedStageStep(CPlayer player)
    {
        PlaceEffects(player, player.Transform.LocalScale);
        var config = PlayerConfig;
        var follower = player.SplineFollower!;
        // SpeedDecrease is taken off once per fixed step, not per second, and never takes the ball
        // below Speed: with Speed 5 and a decrease of 0.1, 5.05 becomes 5. Math.Clamp throws if
        // Speed exceeds MAXSpeed.
        float speed = Math.Clamp(follower.FollowSpeed - config.SpeedDecrease, config.Speed, config.MAXSpeed);
        UpdateRotation(player);
        SetSpeed(player, speed);
    }

    // The free ball stays within the camera's view sideways.
    private void KeepInView(CPlayer player)
    {
        var camera = _mainCamera;
        var body = player.Body!;
        if (camera is not { IsAlive: true } || !body.IsActiveAndEnabled)
        {
            return;
        }

        var position = body.Position;
        float d = Vector3.Distance(camera.Transform.Position, position);
        // The world X of the view's right and left edges, at mid-height and as deep as the ball is
        // far from the camera. Which of the two is larger depends on where the camera faces, hence
        // the Min and Max below.
        float a = camera.ViewportToWorldPoint(new Vector3(1f, 0.5f, d)).X;
        float b = camera.ViewportToWorldPoint(new Vector3(0f, 0.5f, d)).X;
        float x = Math.Clamp(position.X, MathF.Min(a, b), MathF.Max(a, b));
        // The body is moved only when it has left the view, so physics is otherwise undisturbed.
        if (x != position.X)
        {
            body.Position = new Vector3(x, position.Y, position.Z);
        }
    }

    /// <summary>
    /// The trail and the two effects ride beside the ball at its size, in the camera follower's space;
    /// the trail on the track under it.
    /// </summary>
    private void PlaceEffects(CPlayer player, Vector3 scale)
    {
        var cameraFollower = player.CameraFollower;
        if (cameraFollower is not { IsAlive: true })
        {
            return;
        }

        var local = cameraFollower.Transform.InverseTransformPoint(player.Transform.Position);
        var p = new Vector3(local.X, player.CameraFollowerYOffset, 0f);
        var trail = player.Trail!;
        // Scaled from the width stored by InitCameraFollower, not from the current one, so the
        // factor does not build up step after step.
        trail.WidthMultiplier = scale.Y * _trailInitWidth;
        Place(trail.Transform, TrailPosition(local.X), scale);
        if (player.BurnFXParticleSystem is { IsAlive: true } burn)
        {
            Place(burn.Transform, p, scale);
        }

        if (player.HitFXParticleSystem is { IsAlive: true } hit)
        {
            Place(hit.Transform, p, scale);
        }
    }

    /// <summary>
    /// Just above the track under the ball, in the camera follower's space, where the follower rides at
    /// the ball's height. Seen from the camera, above and behind, a trail lying there passes under the
    /// ball: the ball hides it wherever the two meet, so it never draws over the ball.
    /// </summary>
    private Vector3 TrailPosition(float x) => new(x, c_TrailLift - _currentSplineYOffset, 0f);

    private static void Place(ChromaRoll.Engine.Objects.Transform transform, Vector3 localPosition, Vector3 localScale)
    {
        transform.LocalPosition = localPosition;
        transform.LocalScale = localScale;
    }

    /// <summary>Rolls the visible ball in step with its speed.</summary>
    private void UpdateRotation(CPlayer player)
    {
        var follower = player.SplineFollower!;
        // The turn is proportional to FollowSpeed, so a ball whose speed is set to 0 over a hole
        // stops rolling.
        var rotation = follower.RotationOffset + (new Vector3(0.01f, 0f, 0f) * (PlayerConfig.RotationSpeed * follower.FollowSpeed * FixedDeltaTime));

        // Whole turns change nothing; dropping them keeps the angle precise on long levels.
        rotation.X %= 360f;
        follower.RotationOffset = rotation;
    }

    private void UpdateYOffset(float y)
    {
        var player = _player!;
        // TrailPosition and OnDrag read this height later, so it must change together with the
        // follower's offset.
        _currentSplineYOffset = y;
        var follower = player.SplineFollower!;
        follower.MotionOffset = new Vector2(follower.MotionOffset.X, y);
        if (_cameraFollowerInit)
        {
            player.CameraFollower!.MotionOffset = new Vector2(ClampCameraX(follower.MotionOffset.X), y);
        }
    }

    /// <summary>
    /// Driven by the centring tween of the speed stage, which may still tick once the ball is gone,
    /// hence the check. The height is left as it is.
    /// </summary>
    private void UpdateXOffset(float x)
    {
        var player = _player;
        if (player is not { IsAlive: true })
        {
            return;
        }

        var follower = player.SplineFollower!;
        follower.MotionOffset = new Vector2(x, follower.MotionOffset.Y);
        if (_cameraFollowerInit)
        {
            player.CameraFollower!.MotionOffset = new Vector2(ClampCameraX(x), follower.MotionOffset.Y);
        }
    }

    /// <summary>
    /// The camera follows sideways only up to this limit: with a maximum of 1, a ball at 1.5 leaves
    /// the camera at 1.
    /// </summary>
    private float ClampCameraX(float x) => Math.Clamp(x, -CoreConfig.MaxCameraXOffset, CoreConfig.MaxCameraXOffset);

    /// <summary>
    /// Called after each growth step and after a tree hit. A ball exactly at the minimum dies too.
    /// </summary>
    private void ScaleDeathCheck(float scale)
    {
        if (scale <= PlayerConfig.MinimumScale)
        {
            Death(FailReason.TooSmall);
        }
    }

    /// <summary>
    /// Speed changes of both stages' input and slowing go through here, so that ball and camera
    /// advance equally. Before the camera follower exists only the ball is set; InitCameraFollower
    /// copies its speed later.
    /// </summary>
    private void SetSpeed(CPlayer player, float speed)
    {
        player.SplineFollower!.FollowSpeed = speed;
        if (_cameraFollowerInit)
        {
            player.CameraFollower!.FollowSpeed = speed;
        }

        EventManager.TriggerEvent(Events.Player_Speed, speed);
    }

    private void OnTap()
    {
        var player = _player;
        if (!_isControllable || _game!.CurrentStage != GameStage.Speed || player is not { IsAlive: true })
        {
            return;
        }

        var config = PlayerConfig;
        // The gain is temporary, as SpeedStageStep wears it down again. The upgrade factor is 1 at
        // level 0, leaving the configured gain unchanged.
        float speed = Math.Clamp(player.SplineFollower!.FollowSpeed + (config.TapSpeedIncrease * UpgradeFactor(Configuration.UpgradeIds.c_TapSpeed)), config.Speed, config.MAXSpeed);
        SetSpeed(player, speed);
    }

    private void OnDragStart(Vector2 position) => _previousPos = position;

    private void OnDrag(Vector2 position)
    {
        var delta = position - _previousPos;
        var player = _player;
        if (!_isControllable || player is not { IsAlive: true })
        {
            return;
        }

        switch (_game!.CurrentStage)
        {
            case GameStage.Destruction:
            {
                // Only the direction of the drag counts; a drag that did not move pushes nothing.
                float a = delta == Vector2.Zero ? 0f : Vector2.Normalize(delta).X;
                var right = _mainCamera is { IsAlive: true } camera ? camera.Transform.Right : Vector3.UnitX;
                var body = player.Body!;
                // Drags of (3, 4) and (30, 40) both give a = 0.6, so a steeper drag pushes less
                // and a longer one no more. Normalizing a zero delta would put NaN into the
                // velocity.
                body.Velocity += right * (a * PlayerConfig.DestructionStageInputSensitivity * FixedDeltaTime);
                _previousPos = position;
                return;
            }

            // The centring tween owns the sideways offset in this stage, so drags must not steer.
            case GameStage.Speed:
                return;
        }

        var config = PlayerConfig;
        var follower = player.SplineFollower!;
        float width = SceneObject.Runtime.Screen.Width;
        float aspect = _mainCamera is { IsAlive: true } main ? main.Aspect : width / SceneObject.Runtime.Screen.Height;
        // At the reference aspect the factor is 1. At 1.125 it is 0.5, so a drag over half the
        // width moves the ball by a quarter of SideSpeed, before the track limits apply.
        float x = Math.Clamp(
            follower.MotionOffset.X + (delta.X / width * (c_ReferenceAspect / aspect) * config.SideSpeed),
            -config.MaxXSplineOffset,
            config.MaxXSplineOffset);
        follower.MotionOffset = new Vector2(x, _currentSplineYOffset);
        if (_cameraFollowerInit)
        {
            var cameraFollower = player.CameraFollower!;
            var target = new Vector2(ClampCameraX(x), _currentSplineYOffset);
            // The camera closes only part of the gap on each drag event, 1% with a step of 0.02 s,
            // so it trails behind the ball.
            cameraFollower.MotionOffset = Vector2.Lerp(cameraFollower.MotionOffset, target, 0.5f * FixedDeltaTime);
        }

        _previousPos = position;
    }

    /// <summary>
    /// Nothing to reset: OnDragStart sets a new reference position for the next drag.
    /// </summary>
    private void OnDragEnd(Vector2 position)
    {
    }
}
