/*
 * Checks that the player system keeps one consistent hold on a level when it is started early,
 * switched off and on, or ended by something other than the ball. Each test loads a level into the
 * rig, starts it, interferes through Enabled or OnLevelCompleted, and steps on to see what still
 * happens. The rig records each OnLevelCompleted call in Completed, including those a test makes
 * itself, so a single true there means the ball added no result of its own.
 */
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gameplay;

namespace ChromaRoll.Tests.Gameplay;

/// <summary>How the player system holds a level from load to its end, whoever starts, pauses or ends it.</summary>
public sealed class PlayerLevelLifetimeTests
{
    [Fact]
    public void Grow_AfterTheSteadyGrowth_NeverEndsBelowTheScaleTheBallHadWhenItCollected()
    {
        using var rig = new GameplayRig();
        // The collectable lies 80 m out so that the slow growth has time to add more than one
        // collection step before the ball gets there.
        var level = rig.Load(l => LevelParts.Collectable(l.Parent, l.Spline, 80f, 0f, ColorCode.Yellow, l.Kit));
        rig.Start();
        rig.StepUntil(() => level.Ball.ColorCollected.Value == 1, 1000);
        float atCollection = level.Ball.Transform.LocalScale.Y;
        // Without this the test would prove nothing: only a ball already larger than 1 plus one
        // step could be pulled back down by growth aimed at that size.
        Assert.True(atCollection > 1f + rig.Player.ScaleIncreaseStep, $"The steady growth should have passed one step by now ({atCollection}).");

        float lowest = atCollection;
        for (int i = 0; i < 100; i++)
        {
            rig.Step();
            // The lowest scale of the whole 2 s is kept, because a dip that recovers by the end
            // would escape a check of the final size.
            lowest = MathF.Min(lowest, level.Ball.Transform.LocalScale.Y);
        }

        Assert.True(lowest >= atCollection - 1e-4f, $"The ball shrank from {atCollection} to {lowest} on a collectable of its own colour.");
    }

    /// <summary>
    /// With 0 the level is started before a single frame has run since it was loaded.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void StartGameplay_WithinAStepOrTwoOfTheLoad_StillMovesTheBallAndItsCameraFollower(int settleFrames)
    {
        using var rig = new GameplayRig();
        var level = rig.Load(settleFrames: settleFrames);
        rig.Start();
        rig.Step(50);

        Assert.True(rig.PlayerSystem.IsControllable);
        // 50 frames are 1 s, which at about 10 m/s brings the ball to roughly 10 m.
        Assert.InRange(level.Ball.SplineFollower!.Distance, 9f, 10.5f);
        Assert.Equal(level.Ball.SplineFollower.Distance, level.Ball.CameraFollower!.Distance, 1);
    }

    [Fact]
    public void EnablingThePlayerSystemAgain_ResumesTheLevel_WithoutASecondCameraFollowerOrRig()
    {
        using var rig = new GameplayRig();
        var level = rig.Load(l => l.Marker("Wall", 30f));
        rig.Start();
        rig.Step(20);

        rig.PlayerSystem.Enabled = false;
        rig.Step();
        Assert.False(rig.PlayerSystem.IsControllable);
        rig.PlayerSystem.Enabled = true;
        rig.Step(5);

        // Setting the level up a second time on enabling would leave two objects of the same name
        // under the root.
        Assert.Equal(1, Count(level.Root, "CameraFollower"));
        Assert.Equal(1, Count(level.Root, "CameraPlayer"));
        Assert.True(rig.PlayerSystem.IsControllable);
        Assert.True(level.Ball.SplineFollower!.Follow);

        // The ball's contacts are heard again: the wall still wins the level.
        rig.StepUntil(() => rig.Completed.Count > 0, 400);
        Assert.Equal([true], rig.Completed);
    }

    [Fact]
    public void EnablingThePlayerSystemAgain_AfterTheLevelEnded_LeavesItEnded()
    {
        using var rig = new GameplayRig();
        var level = rig.Load(l => LevelParts.Collectable(l.Parent, l.Spline, 10f, 0f, ColorCode.Blue, l.Kit));
        rig.Start();
        rig.Step(5);
        rig.Game.OnLevelCompleted.Execute(true);
        // No frame runs between the two, so the system is enabled again straight after the end and
        // must not take the level up as if it were still being played.
        rig.PlayerSystem.Enabled = false;
        rig.PlayerSystem.Enabled = true;
        rig.Step(200);

        Assert.False(rig.PlayerSystem.IsControllable);
        Assert.Equal([true], rig.Completed);
        Assert.True(level.Ball.Model!.SceneObject.ActiveSelf, "The ended level's ball still died on a collectable.");
    }

    /// <summary>
    /// True ends the level after the ball has hit the wrong colour, with its failure still waiting;
    /// false ends it while the ball is about 5 m short of it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelCompletedFromOutside_TheBallCanNoLongerFailIt(bool deathAlreadyScheduled)
    {
        using var rig = new GameplayRig();
        var level = rig.Load(l => LevelParts.Collectable(l.Parent, l.Spline, 10f, 0f, ColorCode.Blue, l.Kit));
        rig.Start();
        if (deathAlreadyScheduled)
        {
            rig.StepUntil(() => !level.Ball.Model!.SceneObject.ActiveSelf, 200);
        }
        else
        {
            rig.StepTo(5f);
        }

        // A developer action wins the level while the ball still rolls towards the wrong colour, or has just hit it.
        rig.Game.OnLevelCompleted.Execute(true);
        Assert.False(rig.PlayerSystem.IsControllable);
        // Steps the full fail delay, 1.5 s or about 75 frames, plus 100 more, so a failure still
        // pending would have been reported by then.
        rig.Step((int)(rig.Core.FailDelayTime / 0.02f) + 100);

        Assert.Equal([true], rig.Completed);
        Assert.False(rig.PlayerSystem.IsControllable);
    }

    /// <summary>
    /// Inactive objects are counted too, so a duplicate that was merely switched off is still
    /// noticed.
    /// </summary>
    private static int Count(SceneObject root, string name) =>
        root.GetComponentsInChildren<Transform>(includeInactive: true).Count(t => t.Name == name);
}
