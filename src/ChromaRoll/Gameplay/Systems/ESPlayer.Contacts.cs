using System.Numerics;
using ChromaRoll.Common.Events;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Tweening;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Trees;
using R3;

namespace ChromaRoll.Gameplay.Systems;

// What the ball's contacts do: collectables, gates, zones, trees, stage triggers, walls, the impact, death.
public sealed partial class ESPlayer
{
    private void OnPlayerTriggerEnter(Collider other)
    {
        var player = _player;
        if (player is not { IsAlive: true })
        {
            return;
        }

        var target = other.SceneObject;
        if (target.Name.Contains(TriggerMarkers.c_DeathZone, StringComparison.Ordinal))
        {
            if (target.Name.Contains(TriggerMarkers.c_Hole, StringComparison.Ordinal) && other is BoxCollider hole)
            {
                // Touching a hole's edge is nothing yet: the fixed step watches for the centre.
                if (!_holes.Contains(hole))
                {
                    _holes.Add(hole);
                }
            }
            else
            {
                EventManager.TriggerEvent(Events.Destruction_Zone_Enter);
                Death(_pressedDown ? FailReason.TooSlow : FailReason.FellOff);
            }
        }

        if (target.Layer == _collectableLayer && target.GetComponent<CColorCollectable>() is { } collectable)
        {
            if (collectable.ColorCode == player.CurrentColorCode)
            {
                Grow();
            }
            else if (player.ColorCollected.Value <= 0)
            {
                Death(FailReason.WrongColour);
            }
            else
            {
                Shrink();
            }

            if (_hideLastCollectable)
            {
                target.SetActive(false);
            }
        }

        if (target.Layer != _obstacleLayer)
        {
            return;
        }

        if (target.GetComponent<CColorTransformer>() is { } transformer)
        {
            if (transformer.ColorCode == player.CurrentColorCode)
            {
                return;
            }

            ChangeColor(transformer.ColorCode);
        }

        if (target.GetComponent<CZone>() is { } zone)
        {
            player.BurnFXParticleSystem?.Play(withChildren: true);
            player.CurrentZoneCode = zone.ZoneCode;
        }

        if (target.GetComponent<CTree>() is { } tree)
        {
            player.HitFXParticleSystem?.Play(withChildren: true);
            EventManager.TriggerEvent(Events.Player_Hit);
            var scale = Vector3.Max(player.Transform.LocalScale - new Vector3(tree.ShrinkAmount), new Vector3(0.1f));
            player.Transform.LocalScale = scale;
            ScaleDeathCheck(scale.Y);
        }

        if (target.GetComponent<CStageSwap>() is { } swap)
        {
            _game!.CurrentStage = swap.Stage;
            if (swap.Stage == GameStage.Destruction)
            {
                StartDestructionStage();
            }
            else if (swap.Stage == GameStage.Speed)
            {
                StartSpeedStage();
            }
        }
    }

    private void OnPlayerTriggerExit(Collider other)
    {
        var player = _player;
        if (player is not { IsAlive: true })
        {
            return;
        }

        var target = other.SceneObject;
        if (other is BoxCollider box)
        {
            _holes.Remove(box);
        }

        if (target.GetComponent<CZone>() is { ZoneCode: ZoneCode.Shrink })
        {
            player.BurnFXParticleSystem?.Stop(withChildren: true);
            player.CurrentZoneCode = ZoneCode.Grow;
        }

        if (target.Name.Contains(TriggerMarkers.c_Wall, StringComparison.Ordinal))
        {
            _isControllable = false;
            other.IsTrigger = false;
            if (player.CanDie)
            {
                player.CanDie = false;
                ScheduleResult(won: true, CoreConfig.WinDelayTime);
            }
        }

        if (target.Name.Contains(TriggerMarkers.c_Camera, StringComparison.Ordinal))
        {
            EventManager.TriggerEvent(Events.Destruction_Zone_Enter);
        }
    }

    /// <summary>The impact: a struck frozen chunk releases every frozen chunk within a sphere around the ball.</summary>
    private void OnPlayerCollisionEnter(Collision collision)
    {
        var player = _player;
        if (player is not { IsAlive: true } || collision.Collider.SceneObject.Layer != _frozenChunkLayer)
        {
            return;
        }

        var body = player.Body!;
        var position = body.Position;
        // The radius is the length of the scale vector, not one of its sides: a ball at scale 1 on
        // each axis gives about 1.73. A bigger ball therefore releases chunks farther away.
        float r = player.Transform.LocalScale.Length();
        _impactHits.Clear();
        // The sphere is swept upwards by its own radius, and the shifted bit limits it to the
        // frozen chunk layer: layer 8, for example, gives mask 256.
        SceneObject.Runtime.Physics.SphereCastAll(position, r, Vector3.UnitY, r, 1 << _frozenChunkLayer, _impactHits);
        foreach (var hit in _impactHits)
        {
            if (hit.Collider.GetComponent<CPhysicsChunk>() is { } chunk)
            {
                // The explosion values go in before Release is set, so whatever reacts to the
                // release finds them ready.
                chunk.SetExplosionParams(r, position, r);
                chunk.Release.Value = true;
            }
        }

        _impactHits.Clear();
        player.Model!.SceneObject.SetActive(false);
        // A collision may report no contact points; the burst then plays at the body's position.
        var at = collision.ContactCount > 0 ? collision.GetContact(0).Point : position;
        Burst(player, at);
        EventManager.TriggerEvent(Events.Player_Hit);
        body.IsKinematic = true;
    }

    private void Grow()
    {
        var player = _player!;
        // The target is counted from the start scale, not from the present size, so a pickup
        // during a running tween does not lose a step. With start 1 and step 0.1, the third pickup
        // aims at 1.3; a ball already at 1.45 stays at 1.45.
        int n = ++player.ColorCollected.Value;

        // The steady growth of the scale stage may already have taken the ball past the step's size.
        var target = Vector3.Max(_startScale + new Vector3(PlayerConfig.ScaleIncreaseStep * n), player.Transform.LocalScale);
        AnimateScale(target, PlayerConfig.ScaleIncreaseSpeed);
        _hideLastCollectable = true;
    }

    private void Shrink()
    {
        var player = _player!;
        // The target has no lower bound at the present size, unlike in Grow, so steady growth is
        // given up too: with start 1, step 0.1 and count 3, a ball at 1.45 goes to 1.2. The caller
        // makes sure the count is above zero.
        int n = player.ColorCollected.Value;
        player.ColorCollected.Value = n - 1;
        AnimateScale(_startScale + new Vector3(PlayerConfig.ScaleIncreaseStep * (n - 1)), PlayerConfig.ShrinkIncreaseSpeed);
    }

    /// <summary>Stops the ball's running growth or shrinking and scales it to <paramref name="target"/>; one tween serves every pickup.</summary>
    private void AnimateScale(Vector3 target, float duration) =>
        _scaleTween!.ChangeEndValue(target).SetDuration(duration).Restart();

    private void ChangeColor(ColorCode code)
    {
        var player = _player!;
        player.CurrentColorCode = code;
        // The colour code is the index into the palette, so Colors needs an entry for each code,
        // in the enum's order. The material is the clone made in OnLevelLoaded, so other objects
        // sharing the source keep their colour.
        player.Renderer!.Material.Color = PlayerConfig.Colors[(int)code];
    }

    private void StartSpeedStage()
    {
        var player = _player!;
        EventManager.TriggerEvent(Events.Speed_Stage_Start);
        _centringFrom = player.SplineFollower!.MotionOffset.X;
        _centringTween!.Restart();
        if (player.Camera is { IsAlive: true } rig && _cameraScaleTween is { } cameraScale)
        {
            // From where the framing left it; never nearer than the framing had it.
            var end = Vector3.Max(player.Transform.LocalScale, rig.LocalScale);
            cameraScale.ChangeEndValue(end).SetDuration(CoreConfig.CameraSpeedStageTransitionTime).Restart();
        }
    }

    private void StartDestructionStage()
    {
        var player = _player!;
        var body = player.Body!;
        _cameraFollowerInit = false;
        if (player.SplineFollower!.FollowSpeed <= PlayerConfig.SpeedToPass)
        {
            _pressedDown = true;
            PressDown(body);
        }

        EventManager.TriggerEvent(Events.Destruction_Stage_Start);
        body.IsKinematic = false;
        player.SplineFollower.Follow = false;
    }

    /// <summary>A too-slow ball is pressed down and falls short. Apart, so that only this ball pays for the closure.</summary>
    private void PressDown(Rigidbody body) =>
        Tweens.Float(0f, PlayerConfig.DestructionFailMass, PlayerConfig.DestructionFailMassTime, v => body.AddForce(-Vector3.UnitY * v, ForceMode.Impulse))
            .SetUpdate(TweenUpdate.FixedStep)
            .SetTarget(body);

    private void Death(FailReason reason)
    {
        var player = _player!;
        player.Model!.SceneObject.SetActive(false);
        Burst(player, player.Transform.Position);
        _cameraFollowerInit = false;
        _hideLastCollectable = false;
        _isControllable = false;
        player.SplineFollower!.Follow = false;
        if (player.CameraFollower is { IsAlive: true } cameraFollower)
        {
            cameraFollower.Follow = false;
        }

        Fail(reason);
    }

    /// <summary>
    /// Watches the holes the ball touches: once its centre is over one, the ball drops into it
    /// where it is, out of the player's hands, and the camera stays where it was.
    /// </summary>
    private void CheckHoles(CPlayer player)
    {
        var centre = player.Transform.Position;
        foreach (var hole in _holes)
        {
            if (!hole.IsActiveAndEnabled)
            {
                continue;
            }

            var local = hole.Transform.InverseTransformPoint(centre) - hole.Center;
            var half = hole.Size / 2f;
            if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Z)
            {
                FallInto(player);
                return;
            }
        }
    }

    private void FallInto(CPlayer player)
    {
        EventManager.TriggerEvent(Events.Destruction_Zone_Enter);
        Fail(FailReason.Hole);
        _cameraFollowerInit = false;
        _hideLastCollectable = false;
        _isControllable = false;
        if (player.CameraFollower is { IsAlive: true } cameraFollower)
        {
            cameraFollower.Follow = false;
        }

        // The ball stops over the hole and sinks through it, below the road, where it is hidden.
        var follower = player.SplineFollower!;
        follower.FollowSpeed = 0f;
        _dropFrom = follower.MotionOffset.Y;
        _dropDepth = player.Transform.LocalScale.Y + c_HoleDropMargin;
        _dropTween!.Restart();
    }

    private void OnDropStep(float progress)
    {
        if (_player is { IsAlive: true } player)
        {
            var follower = player.SplineFollower!;
            follower.MotionOffset = new Vector2(follower.MotionOffset.X, _dropFrom - (progress * _dropDepth));
        }
    }

    private void OnDropped()
    {
        if (_player is { IsAlive: true } player)
        {
            player.SplineFollower!.Follow = false;
            player.Model!.SceneObject.SetActive(false);
        }
    }

    /// <summary>The level is lost for <paramref name="reason"/>, unless its result was decided already; the result comes after the fail delay.</summary>
    private void Fail(FailReason reason)
    {
        if (!_resultScheduled)
        {
            _game!.FailReason.Value = reason;
        }

        ScheduleResult(won: false, CoreConfig.FailDelayTime);
    }

    /// <summary>
    /// The finish effect, sized to the ball, played where the ball bursts. The level's own effect serves
    /// the first burst; a second burst of the same ball gets a fresh one, so the first plays out where it was.
    /// </summary>
    private void Burst(CPlayer player, Vector3 at)
    {
        var effect = _finishEffect;
        var scale = _finishEffectScale;
        // The prepared effect is used up here, so a later burst finds null and instantiates its
        // own. The same path serves a burst that comes before InitCameraFollower has made one.
        _finishEffect = null;
        if (effect is not { IsDestroyed: false })
        {
            effect = player.FinishFX!.Instantiate(SceneObject.Runtime, player.Transform.Parent);
            scale = effect.Transform.LocalScale;
        }

        effect.Transform.Position = at;
        // The scale is built from the one saved at creation: an effect at 2 for a ball at 1.5
        // plays at 3.
        effect.Transform.LocalScale = scale * player.Transform.LocalScale.X;
        _effects.Clear();
        effect.GetComponentsInChildren(_effects, includeInactive: true);
        foreach (var system in _effects)
        {
            system.Play(withChildren: true);
        }

        _effects.Clear();
    }

    /// <summary>
    /// Ends the level after <paramref name="seconds"/>. The first result of a ball stands: a second
    /// death, a win after a death or a death after the win completes nothing again.
    /// </summary>
    private void ScheduleResult(bool won, float seconds)
    {
        if (_resultScheduled)
        {
            return;
        }

        _resultScheduled = true;
        // The ball is remembered because the one timer outlives a level; OnResultDue compares it
        // with the ball bound by then.
        _resultBall = _player;
        _resultWon = won;
        _resultTween!.SetDuration(seconds).Restart();
    }

    private void OnResultDue()
    {
        var ball = _resultBall;
        _resultBall = null;

        // A level that moved on to another ball, or was ended from outside, has ended already.
        if (!ReferenceEquals(_player, ball) || _levelEnded)
        {
            return;
        }

        if (_resultWon)
        {
            // A win stops the camera follower's updates here; for a loss, Death has already done
            // so.
            _cameraFollowerInit = false;
        }

        // This system listens to the command as well: EndLevel then drops the contacts and marks
        // the level as ended.
        _game!.OnLevelCompleted.Execute(_resultWon);
    }
}
