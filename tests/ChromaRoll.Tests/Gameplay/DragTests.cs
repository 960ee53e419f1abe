/*
 * Feeds drags to the rig's input and checks what each stage makes of them: a sideways offset in
 * the scale stage, nothing in the speed stage, and a change of body velocity in the destruction
 * stage. The drags are run as commands with no step between them and the checks, so the
 * differences measured come from the drag and not from rolling or gravity. A last test drags
 * before Start and expects no effect.
 */
using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Gameplay;
using R3;

namespace ChromaRoll.Tests.Gameplay;

public sealed class DragTests
{
    [Fact]
    public void ScaleStage_ADragOfAFractionOfTheWidth_MovesTheBallSideways_WithinItsLimit()
    {
        using var rig = new GameplayRig();
        rig.Load();
        rig.Start();
        rig.Step();
        var follower = rig.Ball.SplineFollower!;
        float y = follower.MotionOffset.Y;

        // A tenth of the 540-pixel width on a 9:16 camera, at the default side speed of 10.
        Drag(rig, 100f, 154f);
        // 54 of 540 pixels is 0.1 of the width, and 0.1 times 10 moves the ball by 1.
        Assert.Equal(1f, follower.MotionOffset.X, 4);
        Assert.Equal(y, follower.MotionOffset.Y, 5);
        Assert.True(rig.Ball.CameraFollower!.MotionOffset.X > 0f);

        // Another 146 pixels would add about 2.7, so the offset stops at the limit of 1.5; the 300
        // pixels back are about 5.6, enough to reach the opposite limit.
        Drag(rig, 154f, 300f);
        Assert.Equal(1.5f, follower.MotionOffset.X);
        Drag(rig, 300f, 0f);
        Assert.Equal(-1.5f, follower.MotionOffset.X);
    }

    [Fact]
    public void SpeedStage_ADragChangesNothing()
    {
        using var rig = new GameplayRig();
        rig.Load();
        rig.Start();
        // The stage is set directly, so no trigger is needed on the track.
        rig.Game.CurrentStage = GameStage.Speed;
        var follower = rig.Ball.SplineFollower!;
        var offset = follower.MotionOffset;
        var cameraOffset = rig.Ball.CameraFollower!.MotionOffset;
        var velocity = rig.Ball.Body!.Velocity;

        Drag(rig, 100f, 300f);

        Assert.Equal(offset, follower.MotionOffset);
        Assert.Equal(cameraOffset, rig.Ball.CameraFollower.MotionOffset);
        Assert.Equal(velocity, rig.Ball.Body.Velocity);
    }

    [Fact]
    public void DestructionStage_ADragChangesOnlyTheBodysVelocity_ByItsDirection()
    {
        using var rig = new GameplayRig();
        rig.Load(l => LevelParts.StageTrigger(l.Parent, l.Spline, 3f, l.Width, GameStage.Destruction));
        rig.Start();
        rig.StepUntil(() => rig.Game.CurrentStage == GameStage.Destruction);
        rig.Step(3);
        var follower = rig.Ball.SplineFollower!;
        var offset = follower.MotionOffset;
        var velocity = rig.Ball.Body!.Velocity;

        // The drag is left open, with no OnDragEnd, so the velocity is read straight after a
        // single OnDrag.
        rig.Input.OnDragBegin.Execute(new Vector2(100f, 300f));
        rig.Input.OnDrag.Execute(new Vector2(400f, 300f));

        var change = rig.Ball.Body.Velocity - velocity;
        // The expected 0.16 is 8 times one 0.02 s step. The 300 pixels dragged do not enter into
        // it; only the sign of the movement does.
        Assert.Equal(8f * 0.02f, change.X, 4);
        Assert.Equal(0f, change.Y, 4);
        Assert.Equal(0f, change.Z, 4);
        Assert.Equal(offset, follower.MotionOffset);
    }

    [Fact]
    public void DragBeforeGameplay_ChangesNothing()
    {
        using var rig = new GameplayRig();
        rig.Load();
        var offset = rig.Ball.SplineFollower!.MotionOffset;
        Drag(rig, 100f, 300f);
        Assert.Equal(offset, rig.Ball.SplineFollower.MotionOffset);
    }

    /// <summary>
    /// Runs one whole drag from begin to end at a fixed height of 400, so the movement is purely
    /// horizontal.
    /// </summary>
    private static void Drag(GameplayRig rig, float fromX, float toX)
    {
        rig.Input.OnDragBegin.Execute(new Vector2(fromX, 400f));
        rig.Input.OnDrag.Execute(new Vector2(toX, 400f));
        rig.Input.OnDragEnd.Execute(new Vector2(toX, 400f));
    }
}
