using ChromaRoll.Common.Events;
using ChromaRoll.Gameplay;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;

namespace ChromaRoll.Tests.Gui.GameScreens;

public sealed class ScreenAllocationTests
{
    [Fact]
    public void ShownLobbyAndTopPanel_AllocateNothingPerFrame()
    {
        using var rig = new ScreenRig(width: 1280, height: 720);
        rig.Gui.Show<TopPanel>(DisplayMode.Persistent);
        rig.Gui.Show<LobbyScreen>(DisplayMode.Screen);
        rig.Step(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Step(30);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void GameScreen_InTheSpeedStage_AllocatesNothingPerSpeedChange_BetweenTapTexts()
    {
        using var rig = new ScreenRig();
        rig.Gui.Show<TopPanel>(DisplayMode.Persistent);
        rig.Gui.Show<GameScreen>(DisplayMode.Screen);
        rig.Step();
        EventManager.TriggerEvent(Events.Speed_Stage_Start);
        rig.StepFor(2.2);
        EventManager.TriggerEvent(Events.Player_Speed, 12f);

        // Between two tap texts: the pulse runs and the speed changes every frame. The rig's own
        // record of the log lines gets its room first, so only the screen's allocations count.
        rig.Scope.Logs.Capacity = rig.Scope.Logs.Count + 100;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            EventManager.TriggerEvent(Events.Player_Speed, 12f + (i * 0.05f));
            rig.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
