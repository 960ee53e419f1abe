/*
 * Checks the player system from level load to play: the ball and its camera follower wait at the
 * start, move once gameplay starts, and react to taps in the speed stage only. A tap changes the
 * speed at once, while the decay back to the floor happens in steps, so the tests read the speed
 * right after Tap and again after each Step. The rig also records reported speeds, which must
 * agree with the follower.
 */
using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Configuration;

namespace ChromaRoll.Tests.Gameplay;

public sealed class ESPlayerTests
{
    [Fact]
    public void LevelLoad_SettlesBothFollowersOnTheStart_AndGameplayMovesThemAtTheStartingSpeed()
    {
        using var rig = new GameplayRig();
        var level = rig.Load();
        var ball = level.Ball;

        Assert.Same(ball, rig.PlayerSystem.Player);
        Assert.NotNull(ball.CameraFollower);
        Assert.Equal("CameraFollower", ball.CameraFollower.Name);
        // The two followers are siblings, so the camera's does not inherit the ball's own scale or
        // turn.
        Assert.Same(ball.Transform.Parent, ball.CameraFollower.Transform.Parent);
        Assert.Same(ball.CameraFollower.Transform, ball.Trail!.Transform.Parent);
        Assert.Equal("CameraPlayer", ball.Camera!.Name);
        Assert.Same(ball.Camera, ball.CameraTransform!.Parent);
        Assert.NotNull(ball.HitFXParticleSystem);
        Assert.NotNull(ball.BurnFXParticleSystem);
        Assert.False(ball.SplineFollower!.Follow);
        Assert.False(ball.CameraFollower.Follow);
        Assert.True(ball.Trail.Enabled);
        Assert.True(ball.Renderer!.HasOwnMaterial);
        Assert.Equal(10f, rig.Speed);

        rig.Start();
        rig.Step(50);

        Assert.True(rig.PlayerSystem.IsControllable);
        // Fifty steps are one second, so a speed of 10 should cover about 10 units.
        Assert.InRange(ball.SplineFollower.Distance, 9.5f, 10.5f);
        Assert.Equal(ball.SplineFollower.Distance, ball.CameraFollower.Distance, 2);
        Assert.True(ball.Transform.LocalScale.Y > 1f, "The ball grows steadily in the scale stage.");
        // The lift is half the scale, the radius of a ball of unit diameter, so a growing ball
        // stays on top of the track.
        Assert.Equal(0.5f * ball.Transform.LocalScale.Y, ball.SplineFollower.MotionOffset.Y, 5);
        Assert.Empty(rig.Completed);
    }

    [Fact]
    public void SpeedStage_TapAddsHalf_AndFiveStepsBringTheSpeedBackToItsFloor()
    {
        using var rig = new GameplayRig();
        rig.Load();
        rig.Start();
        rig.Game.CurrentStage = GameStage.Speed;
        rig.Step();
        Assert.Equal(10f, rig.Speed);

        rig.Tap();
        Assert.Equal(10.5f, rig.Speed);
        var speeds = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rig.Step();
            speeds.Add(rig.Speed);
        }

        // Each step takes off 0.1, so 10.5 reaches 10 on the fifth, and the sixth shows that it
        // stops there. Rounding hides the float error of the repeated subtraction.
        Assert.Equal([10.4f, 10.3f, 10.2f, 10.1f, 10f, 10f], speeds.Select(s => MathF.Round(s, 4)));
        // Compared without rounding: the last step must land exactly on the floor, not close to
        // it.
        Assert.Equal(10f, speeds[4]);
        Assert.Equal(rig.Speed, rig.Ball.CameraFollower!.FollowSpeed);
        // Index 0 holds an earlier entry; the tap's 10.5 comes second.
        Assert.Equal(10.5f, rig.Speeds[1]);
        Assert.Equal(rig.Speed, rig.Speeds[^1]);
    }

    [Fact]
    public void SpeedStage_TapsClampAtTheMaximum()
    {
        using var rig = new GameplayRig();
        rig.Load();
        rig.Start();
        rig.Game.CurrentStage = GameStage.Speed;
        // From 15.8 a full tap would give 16.3, so the result of 16 shows the clamp.
        rig.Ball.SplineFollower!.FollowSpeed = 15.8f;

        rig.Tap();
        Assert.Equal(16f, rig.Speed);
        rig.Tap();
        rig.Tap();
        Assert.Equal(16f, rig.Speed);
    }

    [Fact]
    public void Taps_OutsideTheSpeedStageOrBeforeGameplay_ChangeNothing()
    {
        using var rig = new GameplayRig();
        rig.Load();
        // Two cases: the right stage before Start, then the wrong stage after it. Neither may
        // change the speed or report one.
        rig.Game.CurrentStage = GameStage.Speed;
        rig.Tap();
        Assert.Equal(10f, rig.Speed);

        rig.Start();
        rig.Game.CurrentStage = GameStage.Scale;
        rig.Tap();
        Assert.Equal(10f, rig.Speed);
        Assert.Empty(rig.Speeds);
    }
}
