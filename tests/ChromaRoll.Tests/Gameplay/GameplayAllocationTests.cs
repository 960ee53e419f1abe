using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Configuration;

namespace ChromaRoll.Tests.Gameplay;

public sealed class GameplayAllocationTests
{
    [Fact]
    public void RunningLevel_AllocatesNothingPerStep_InTheScaleAndSpeedStages()
    {
        using var rig = new GameplayRig(new PlayerConfig { Colors = GameplayRig.s_colors, MinimumScale = 0.3f });
        rig.Load(l => LevelParts.Zone(l.Parent, l.Spline, 60f, 10f, l.Width, ZoneCode.Shrink, l.Kit), length: 400f);
        rig.Speeds.Capacity = 1000;
        rig.Start();
        rig.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(100);
        long scale = GC.GetAllocatedBytesForCurrentThread() - before;

        rig.Game.CurrentStage = GameStage.Speed;
        rig.Step(5);
        before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(100);
        long speed = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(rig.PlayerSystem.IsControllable);
        Assert.Equal(105, rig.Speeds.Count);
        Assert.Equal((0L, 0L), (scale, speed));
    }
}
