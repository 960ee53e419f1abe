/*
 * Runs the level flow against the real GUI manager, so screens are spawned from the GUI pool and
 * stacked instead of being written to a log. FlowScreens supplies the controllers and their
 * templates, which have to be in the pool before the loading queue finishes, as the lobby is shown
 * at that moment. The tests then read the stack as controller type names after each command.
 */
using ChromaRoll.Gui;
using ChromaRoll.Managers.Game;
using ChromaRoll.Engine.UI;
using R3;

namespace ChromaRoll.Tests.Managers.Game;

/// <summary>The level flow through the GUI manager itself, with plain controllers for the screens.</summary>
public sealed class MGameGuiTests
{
    [Fact]
    public void TheFlow_StacksItsScreensThroughTheGuiManager_AndKeepsThePanelsAcrossLoads()
    {
        var screens = FlowScreens.Create();
        using var rig = new GameFlowRig(screens: screens, realGui: true);
        FlowScreens.AddTemplates(rig.Scope.Runtime.Pools[GuiFactory.c_PoolName]);
        var gui = rig.GuiManager!;
        var fade = ChromaRoll.Gui.Canvases.StaticCanvas.Instance!.FadeCanvasGroup!;
        // The picture starts opaque, so reaching 0 later proves that the fade-out really ran.
        fade.Alpha = 1f;

        rig.FinishLoadingQueue();
        Assert.Equal(["FlowLobby", "FlowTopPanel", "FlowCheats"], Stack(gui));
        Assert.Equal(1, FlowScreens.CheatInits);

        // The screens that follow the lobby wait built in the pool, so play and the level's end make none.
        var pool = rig.Scope.Runtime.Pools[GuiFactory.c_PoolName];
        foreach (var later in new[] { typeof(FlowGame), typeof(FlowWin), typeof(FlowFail) })
        {
            Assert.True(pool.TryGetTemplate(GuiFactory.TemplateNameOf(later.FullName!), out var template), later.Name);
            Assert.Equal(1, pool.FreeCount(template));
        }
        Assert.False(screens.TopPanel!.LevelText);
        rig.Scope.Step(60);
        Assert.Equal(0f, fade.Alpha);

        rig.Game.StartGameplay.Execute(Unit.Default);
        // The game screen takes the lobby's place, while both panels stay where they were.
        Assert.Equal(["FlowGame", "FlowTopPanel", "FlowCheats"], Stack(gui));
        Assert.True(screens.TopPanel.LevelText);
        Assert.False(screens.TopPanel.SettingsMenu);

        rig.Game.OnLevelCompleted.Execute(false);
        Assert.Equal(["FlowFail", "FlowTopPanel", "FlowCheats"], Stack(gui));

        rig.Game.RestartLevel.Execute(false);
        rig.Scope.Step(25);
        // 25 steps into the restart the fade must be partway, neither clear nor fully opaque.
        Assert.InRange(fade.Alpha, 0.1f, 0.99f);
        rig.StepPastLoad();
        // The names are sorted because only the set of screens matters after a load, not their
        // order.
        Assert.Equal(new[] { "FlowCheats", "FlowLobby", "FlowTopPanel" }, Stack(gui).Order());
        Assert.True(screens.TopPanel.SettingsMenu);
        Assert.False(screens.TopPanel.LevelText);
        Assert.Equal(1, FlowScreens.CheatInits);
        Assert.Empty(rig.Scope.Errors);
    }

    [Fact]
    public void WithoutCheatsInThisRun_NoCheatsPanelIsMade()
    {
        // The last delegate decides whether cheats exist in this run; returning false must keep
        // the panel off the stack without logging an error.
        var screens = new GuiGameScreens<FlowLobby, FlowTopPanel, FlowGame, FlowWin, FlowFail, FlowCheats>(static (_, _) => { }, static (_, _) => { }, static () => false);
        using var rig = new GameFlowRig(screens: screens, realGui: true);
        FlowScreens.AddTemplates(rig.Scope.Runtime.Pools[GuiFactory.c_PoolName]);

        rig.FinishLoadingQueue();

        Assert.Equal(["FlowLobby", "FlowTopPanel"], Stack(rig.GuiManager!));
        Assert.Empty(rig.Scope.Errors);
    }

    private static List<string> Stack(GuiManager gui) => gui.GuiStack.Select(e => e.Controller.GetType().Name).ToList();
}
