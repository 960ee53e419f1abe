/*
 * Rolls a ball along a spline in a GameplayRig and checks what contact with level parts does to
 * it: colour, size, zone, stage, camera, death and win. A test first loads a level whose lambda
 * places parts at distances along the spline, then calls Start, and then steps by frames, to a
 * distance or until a condition holds. Results are read from the ball and the systems, from Raised
 * for events, and from Completed, where false is a fail and true a win. Losing control marks the
 * moment an outcome is decided; Completed receives its entry only after a delay, so tests look at
 * both moments.
 */
using System.Numerics;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;

namespace ChromaRoll.Tests.Gameplay;

public sealed class PlayerContactTests
{
    [Fact]
    public void WrongColour_WithNothingCollected_KillsTheBall_AndFailsOnceAfterTheFailDelay()
    {
        // Completed must still be empty here although the ball is dead: the fail is decided at
        // once but reported later.
        using var rig = new GameplayRig();
        rig.Load(l => LevelParts.Collectable(l.Parent, l.Spline, 3f, 0f, ColorCode.Red, l.Kit));
        rig.Start();
        rig.StepUntil(() => !rig.PlayerSystem.IsControllable);

        Assert.False(rig.Ball.Model!.SceneObject.ActiveSelf);
        Assert.False(rig.PlayerSystem.IsControllable);
        Assert.False(rig.Ball.SplineFollower!.Follow);
        Assert.False(rig.Ball.CameraFollower!.Follow);
        Assert.Empty(rig.Completed);

        // The death frame counts towards the 1.5 s.
        rig.Step(73);
        Assert.Empty(rig.Completed);
        // The death frame, the 73 frames above and this one make 75, which for 1.5 s means 0.02 s
        // a step. One frame fewer must report nothing.
        rig.Step();
        Assert.Equal([false], rig.Completed);
        // Stepping well past the delay shows that the result is not reported a second time.
        rig.Step(100);
        Assert.Equal([false], rig.Completed);
    }

    [Fact]
    public void WrongColour_WithTwoCollected_ShrinksToOneStep_AndLeavesOne()
    {
        using var rig = new GameplayRig();
        var level = rig.Load(l =>
        {
            LevelParts.Collectable(l.Parent, l.Spline, 3f, 0f, ColorCode.Yellow, l.Kit);
            LevelParts.Collectable(l.Parent, l.Spline, 8f, 0f, ColorCode.Yellow, l.Kit);
            LevelParts.Collectable(l.Parent, l.Spline, 14f, 0f, ColorCode.Red, l.Kit);
        });
        // Taken before Start, because the ball's scale changes as it rolls and the ranges below
        // are measured from its first size.
        var start = level.Ball.Transform.LocalScale;
        rig.Start();
        rig.StepTo(12f);
        Assert.Equal(2, rig.Ball.ColorCollected.Value);
        // Two matching pick-ups add 0.5 to the Y scale, so one step is 0.25; the ranges leave a
        // few hundredths above that.
        Assert.InRange(rig.Ball.Transform.LocalScale.Y, start.Y + 0.5f, start.Y + 0.53f);

        rig.StepTo(14.5f);
        rig.Step(5);

        // The wrong colour costs one of the two collected, so the size falls back to one step,
        // about 0.25 over the start, and the ball lives on with control.
        Assert.Equal(1, rig.Ball.ColorCollected.Value);
        Assert.InRange(rig.Ball.Transform.LocalScale.Y, start.Y + 0.25f, start.Y + 0.27f);
        Assert.True(rig.Ball.Model!.SceneObject.ActiveSelf);
        Assert.True(rig.PlayerSystem.IsControllable);
        // Inactive objects have to be included, since the collectables are expected to be switched
        // off; Assert.All would pass on an empty list.
        Assert.All(level.Root.GetComponentsInChildren<CColorCollectable>(includeInactive: true), c => Assert.False(c.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The ball starts yellow, so the yellow gate is its own colour and the zone and stage swap on
    /// the same object are skipped. The blue gate recolours the ball and lets both take effect.
    /// </summary>
    [Theory]
    [InlineData(ColorCode.Yellow, false)]
    [InlineData(ColorCode.Blue, true)]
    public void GateOfTheBallsOwnColour_SkipsTheRestOfThatTrigger(ColorCode gateColor, bool restApplies)
    {
        using var rig = new GameplayRig();
        rig.Load(l =>
        {
            var gate = LevelParts.Gate(l.Parent, l.Spline, 3f, l.Width, gateColor, l.Kit);
            // The zone's code is left unset; the blue case expects Shrink from such a zone, while
            // the yellow case keeps the ball in Grow.
            gate.SceneObject.AddComponent<CZone>();
            gate.SceneObject.AddComponent<CStageSwap>().Stage = GameStage.Speed;
        });
        rig.Start();
        rig.StepTo(3f);

        Assert.Equal(gateColor, rig.Ball.CurrentColorCode);
        // The palette is indexed by the numeric value of the colour code, so its order has to
        // match the enum.
        Assert.Equal(rig.Player.Colors[(int)gateColor], rig.Ball.Renderer!.Material.Color);
        Assert.Equal(restApplies ? ZoneCode.Shrink : ZoneCode.Grow, rig.Ball.CurrentZoneCode);
        Assert.Equal(restApplies ? GameStage.Speed : GameStage.Scale, rig.Game.CurrentStage);
        Assert.Equal(restApplies ? [Events.Speed_Stage_Start] : [], rig.Raised);
    }

    [Fact]
    public void ColourChange_TouchesOnlyThisBallsMaterial()
    {
        using var rig = new GameplayRig();
        rig.Load(l => LevelParts.Gate(l.Parent, l.Spline, 3f, l.Width, ColorCode.Red, l.Kit));
        rig.Start();
        rig.StepTo(4f);

        Assert.Equal(rig.Player.Colors[(int)ColorCode.Red], rig.Ball.Renderer!.Material.Color);
        // The ball began on yellow. Had the change been written to the kit's shared material, this
        // yellow would now be red for whatever else uses it.
        Assert.Equal(GameplayRig.s_colors[(int)ColorCode.Yellow], rig.Kit.ColorMaterial(ColorCode.Yellow).Color);
    }

    [Fact]
    public void TreeLargerThanTheBall_LeavesEveryAxisAtATenth_AndKills()
    {
        using var rig = new GameplayRig();
        var level = rig.Load(l => LevelParts.Tree(l.Parent, TrackPose.At(l.Spline, 3f).Position, Quaternion.Identity, 5f, 2.5f, 6, l.Kit));
        rig.Start();
        rig.StepUntil(() => !rig.PlayerSystem.IsControllable);

        // The hit sets the scale to 0.1 on all three axes, not just the Y axis that the other
        // tests read.
        Assert.Equal(new Vector3(0.1f), rig.Ball.Transform.LocalScale);
        Assert.Contains(Events.Player_Hit, rig.Raised);
        Assert.False(rig.PlayerSystem.IsControllable);
        Assert.False(rig.Ball.Model!.SceneObject.ActiveSelf);
        // 80 frames are just more than the 75 of the fail delay, so exactly one fail must have
        // arrived.
        rig.Step(80);
        Assert.Equal([false], rig.Completed);
    }

    [Fact]
    public void ShrinkZone_WithMinimumScale099_KillsOnTheFirstStepTheYScaleReachesIt()
    {
        using var rig = new GameplayRig();
        rig.Load(l => LevelParts.Zone(l.Parent, l.Spline, 1f, 150f, l.Width, ZoneCode.Shrink, l.Kit));
        rig.Start();
        var trace = new List<(float Y, bool Controllable)>();
        // Records the scale with the control state after each step, and stops at death or after
        // 400 frames, so a ball that never dies fails the checks below instead of looping on.
        for (int i = 0; i < 400 && rig.PlayerSystem.IsControllable; i++)
        {
            rig.Step();
            trace.Add((rig.Ball.Transform.LocalScale.Y, rig.PlayerSystem.IsControllable));
        }

        Assert.Equal(ZoneCode.Shrink, rig.Ball.CurrentZoneCode);
        Assert.True(rig.Ball.BurnFXParticleSystem!.IsPlaying);
        int first = trace.FindIndex(t => t.Y <= 0.99f);
        // This also guards the index below: FindIndex gives -1 if the scale never gets down to
        // 0.99, and first - 1 needs an earlier entry.
        Assert.True(first > 10, $"The ball shrank too fast ({first}).");
        Assert.False(trace[first].Controllable);
        Assert.True(trace[first - 1].Controllable);
        // The loop ends on the frame that takes control away, so the first scale at or below 0.99
        // must be the last entry: death comes neither a frame early nor late.
        Assert.Equal(first, trace.Count - 1);
    }

    [Fact]
    public void LeavingAShrinkZone_StopsTheBurn_AndTheBallGrowsAgain()
    {
        // A minimum of 0.5 keeps the ball alive while it shrinks; with the rig's usual settings it
        // would die on reaching 0.99.
        using var rig = new GameplayRig(new PlayerConfig { Colors = GameplayRig.s_colors, MinimumScale = 0.5f });
        rig.Load(l => LevelParts.Zone(l.Parent, l.Spline, 2f, 4f, l.Width, ZoneCode.Shrink, l.Kit));
        rig.Start();
        rig.StepTo(3f);
        float inside = rig.Ball.Transform.LocalScale.Y;
        rig.StepTo(5f);
        Assert.True(rig.Ball.Transform.LocalScale.Y < inside);
        rig.StepTo(8f);

        // 8 m lies past the zone, so the zone code has gone back to Grow, and ten more frames must
        // show the scale rising.
        Assert.Equal(ZoneCode.Grow, rig.Ball.CurrentZoneCode);
        Assert.False(rig.Ball.BurnFXParticleSystem!.IsEmitting);
        float left = rig.Ball.Transform.LocalScale.Y;
        rig.Step(10);
        Assert.True(rig.Ball.Transform.LocalScale.Y > left);
    }

    [Fact]
    public void DeathZone_StopsTheCameraAndKills()
    {
        using var rig = new GameplayRig();
        // A marker is given only a name and a distance, so the name decides what it does; \"Death
        // zone\" is recognised here with a word in front of it.
        rig.Load(l => l.Marker("Pit Death zone", 3f));
        rig.Start();
        rig.StepUntil(() => !rig.PlayerSystem.IsControllable);
        rig.Step(10);

        Assert.Equal([Events.Destruction_Zone_Enter], rig.Raised);
        Assert.False(rig.CameraSystem.Follow);
        Assert.False(rig.PlayerSystem.IsControllable);
    }

    [Theory]
    [InlineData(0.3f, false)] // the rim over the hole, the centre on the road
    [InlineData(0.05f, false)]
    [InlineData(-0.05f, true)] // the centre over the hole
    [InlineData(-0.6f, true)]
    public void Hole_TakesTheBallOnlyOnceItsCentreIsOverIt_ThenItSinksAndTheCameraHolds(float edge, bool falls)
    {
        // A hole from 4 m to 7 m whose near edge is edge metres right of the ball's path; the ball's radius is 0.5.
        const float width = 1.3f;
        using var rig = new GameplayRig();
        // Placement takes the hole's centre, so half the width is added to the edge. An edge of
        // 0.3 gives a centre of 0.95 and a hole from 0.3 to 1.6, under the ball's rim only; -0.05
        // gives 0.6 and a hole from -0.05 to 1.25, which includes the ball's centre line at 0.
        rig.Load(l => LevelParts.Hole(l.Parent, l.Spline, 4f, edge + (width / 2f), width, 3f, l.Kit));
        float y = rig.Ball.Transform.Position.Y;
        rig.Start();

        // The host's own StepUntil reports whether the condition came true within 70 frames,
        // because staying on the road is a valid outcome here.
        bool fell = rig.Scope.Host.StepUntil(() => !rig.PlayerSystem.IsControllable, 70);

        var follower = rig.Ball.SplineFollower!;
        Assert.Equal(falls, fell);
        if (!falls)
        {
            // Beyond 10 m the ball has cleared the hole's far end at 7 m, so surviving means it
            // really passed.
            Assert.True(follower.Distance > 10f);
            Assert.True(rig.Ball.Model!.SceneObject.ActiveSelf);
            Assert.Equal(FailReason.None, rig.Game.FailReason.Value);
            return;
        }

        Assert.Equal(FailReason.Hole, rig.Game.FailReason.Value);
        Assert.InRange(follower.Distance, 4f, 7f);
        Assert.False(rig.CameraSystem.Follow);
        // Travel along the spline stops at the fall while the ball goes on sinking: the distance
        // must hold for 30 frames as Y drops by more than 1.
        float stopped = follower.Distance;
        rig.Step(30);
        Assert.Equal(stopped, follower.Distance);
        Assert.True(rig.Ball.Transform.Position.Y < y - 1f, $"The ball sank to {rig.Ball.Transform.Position.Y} from {y}.");
        Assert.False(rig.Ball.Model!.SceneObject.ActiveSelf);
        Assert.Empty(rig.Completed);
        // With the 30 frames above this makes 80, past the 75 of the fail delay, so the single
        // fail is now reported.
        rig.Step(50);
        Assert.Equal([false], rig.Completed);
    }

    [Theory]
    [InlineData("wrong colour", FailReason.WrongColour)]
    [InlineData("tree", FailReason.TooSmall)]
    [InlineData("death zone", FailReason.FellOff)]
    public void EachWayToFail_IsNamed_WhenTheFailIsDecided(string what, FailReason reason)
    {
        using var rig = new GameplayRig();
        rig.Load(l =>
        {
            var at = TrackPose.At(l.Spline, 3f);
            switch (what)
            {
                case "wrong colour":
                    LevelParts.Collectable(l.Parent, l.Spline, 3f, 0f, ColorCode.Red, l.Kit);
                    break;
                case "tree":
                    LevelParts.Tree(l.Parent, at.Position, Quaternion.Identity, 5f, 2.5f, 6, l.Kit);
                    break;
                // Stands for the \"death zone\" row, the only other name the theory passes in.
                default:
                    l.Marker("Death zone", 3f);
                    break;
            }
        });
        rig.Start();
        rig.StepUntil(() => !rig.PlayerSystem.IsControllable);

        Assert.Equal(reason, rig.Game.FailReason.Value);
        // The reason can be read as soon as control is lost, before the result is reported.
        Assert.Empty(rig.Completed);
    }

    [Fact]
    public void LeavingASecondWall_DoesNotWinTwice()
    {
        using var rig = new GameplayRig();
        BoxColliderPair walls = default;
        // The colliders exist only once Load runs the lambda, so it hands them out through the
        // captured variable.
        rig.Load(l => walls = new BoxColliderPair(l.Marker("Wall", 3f), l.Marker("Second Wall", 6f)));
        rig.Start();
        rig.StepTo(4f);

        // Leaving the wall turns it from a trigger into a solid collider, takes control away and
        // makes the ball unable to die, yet the ball keeps rolling and reaches the second wall.
        Assert.False(walls.First.IsTrigger);
        Assert.False(rig.Ball.CanDie);
        Assert.False(rig.PlayerSystem.IsControllable);
        rig.StepTo(7f);
        Assert.False(walls.Second.IsTrigger);

        // 200 frames outlast the win delay of about 150 counted from either wall, so a second win
        // would show up here.
        rig.Step(200);
        Assert.Equal([true], rig.Completed);
    }

    [Fact]
    public void Win_ComesWinDelayAfterLeavingTheWall()
    {
        using var rig = new GameplayRig();
        rig.Load(l => l.Marker("Wall", 3f));
        rig.Start();
        rig.StepTo(3.4f);
        // CanDie turning false marks the frame the wall is left, which is where the delay is
        // counted from.
        Assert.True(rig.Scope.Host.StepUntil(() => rig.Ball.CanDie == false, 10));
        long left = rig.Scope.Frame;

        Assert.True(rig.Scope.Host.StepUntil(() => rig.Completed.Count > 0, 400));
        // About 150 frames at 0.02 s are 3 s; the range allows a frame or two either way.
        Assert.InRange(rig.Scope.Frame - left, 149, 152);
        Assert.Equal([true], rig.Completed);
    }

    [Fact]
    public void DeathAfterTheWin_ReportsNothingMore()
    {
        using var rig = new GameplayRig();
        rig.Load(l =>
        {
            l.Marker("Wall", 3f);
            l.Marker("Death zone", 6f);
            LevelParts.Collectable(l.Parent, l.Spline, 5f, 0f, ColorCode.Red, l.Kit);
        });
        rig.Start();
        // Control is first lost at the wall at 3 m, which is the win. The follower stopping
        // afterwards marks the death, as a won ball rolls on.
        rig.StepUntil(() => !rig.PlayerSystem.IsControllable);
        rig.StepUntil(() => !rig.Ball.SplineFollower!.Follow);
        Assert.False(rig.Ball.Model!.SceneObject.ActiveSelf);

        // 300 frames cover both delays, so a fail from the later death would have been added by
        // now.
        rig.Step(300);
        Assert.Equal([true], rig.Completed);
    }

    [Fact]
    public void TwoDeathsAtOnce_FailOnce()
    {
        using var rig = new GameplayRig();
        rig.Load(l =>
        {
            LevelParts.Collectable(l.Parent, l.Spline, 3f, 0f, ColorCode.Red, l.Kit);
            // Both hazards sit at 3 m, so the ball meets them at about the same time, and only one
            // fail may be reported.
            l.Marker("Death zone", 3f);
        });
        rig.Start();
        rig.StepUntil(() => !rig.PlayerSystem.IsControllable);
        rig.Step(200);

        Assert.Equal([false], rig.Completed);
    }

    [Fact]
    public void LeavingACameraTrigger_StopsTheCamera()
    {
        using var rig = new GameplayRig();
        rig.Load(l => l.Marker("Camera stop", 3f));
        rig.Start();
        rig.StepTo(4f);

        // The same event is raised as for a death zone, but here only the camera stops and the
        // player keeps control.
        Assert.Equal([Events.Destruction_Zone_Enter], rig.Raised);
        Assert.False(rig.CameraSystem.Follow);
        Assert.True(rig.PlayerSystem.IsControllable);
    }

    [Fact]
    public void SpeedStageTrigger_CentresTheBall_AndScalesTheCameraRigToIt()
    {
        using var rig = new GameplayRig();
        rig.Load(l => LevelParts.StageTrigger(l.Parent, l.Spline, 4f, l.Width, GameStage.Speed));
        rig.Start();
        // Moves the ball 1.2 off centre and keeps its height, so the centring has something to
        // undo.
        rig.Ball.SplineFollower!.MotionOffset = new Vector2(1.2f, rig.Ball.SplineFollower.MotionOffset.Y);
        rig.StepTo(4.5f);

        Assert.Equal(GameStage.Speed, rig.Game.CurrentStage);
        Assert.Equal([Events.Speed_Stage_Start], rig.Raised);
        // The scale is noted on entering the stage and compared 60 frames later with the camera
        // rig's, which must have taken on the ball's size by then.
        var scale = rig.Ball.Transform.LocalScale;
        rig.Step(60);

        Assert.Equal(0f, rig.Ball.SplineFollower.MotionOffset.X, 5);
        Assert.Equal(0f, rig.Ball.CameraFollower!.MotionOffset.X, 5);
        Assert.Equal(scale, rig.Ball.Camera!.LocalScale);
        Assert.Equal(10f, rig.Speed);
        Assert.All(rig.Speeds, s => Assert.Equal(10f, s));
    }

    private readonly record struct BoxColliderPair(ChromaRoll.Engine.Physics.BoxCollider First, ChromaRoll.Engine.Physics.BoxCollider Second);
}
