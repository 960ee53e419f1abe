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

    [Fact]
    public void GameScreen_FromTheSpeedStageToTheDestructionStage_AllocatesNothingOnceShown()
    {
        // A level before this one, as the game shows the screen level after level; the show makes the tap texts.
        using var rig = new ScreenRig();
        rig.Gui.Show<TopPanel>(DisplayMode.Persistent);
        rig.Gui.Show<GameScreen>(DisplayMode.Screen);
        PlayStages(rig);
        rig.Gui.ImmediatelyCloseAllExcept([typeof(TopPanel)]);
        rig.Step(2);
        var screen = rig.Gui.Show<GameScreen>(DisplayMode.Screen)!;
        rig.Step();

        rig.Scope.Logs.Capacity = rig.Scope.Logs.Count + 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int pulses = PlayStages(rig);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Three tap texts came: the first two made at the show, the third one of them again.
        Assert.Equal(6, pulses);
        Assert.Equal(0, allocated);
        Assert.Equal(2, screen.TapTexts.Count);
    }

    /// <summary>The speed stage with a speed change every frame, over three tap texts, then the destruction stage; the hand's half-pulses.</summary>
    private static int PlayStages(ScreenRig rig)
    {
        var screen = rig.Gui.TryGet<GameScreen>()!;
        rig.Step();
        EventManager.TriggerEvent(Events.Speed_Stage_Start);
        for (int frame = 0; frame < 6.5 * 60; frame++)
        {
            EventManager.TriggerEvent(Events.Player_Speed, 10f + (frame * 0.01f));
            rig.Step();
        }

        int pulses = screen.TapLoopCounter;
        EventManager.TriggerEvent(Events.Destruction_Stage_Start);
        rig.Step(30);
        return pulses;
    }
}
