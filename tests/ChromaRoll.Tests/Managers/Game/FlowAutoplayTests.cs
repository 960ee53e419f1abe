/*
 * Lets FlowAutoplay press the real screens' buttons while the bot plays the levels, and checks the
 * order of presses, the payments and that a button which cannot be seen is left alone. Each test
 * builds a GameFlowRig with the real GUI, adds the screen templates and gameplay, registers which
 * button to press on which screen, then ends the loading queue to set the flow going. From there
 * the tests only step frames and watch the game's observables and the log.
 */
using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using R3;

namespace ChromaRoll.Tests.Managers.Game;

/// <summary>The whole flow played through the pointer: the screens' buttons pressed, the levels played by the bot.</summary>
public sealed class FlowAutoplayTests
{
    [Fact]
    public void Autoplay_PressesPlayRetryAndContinue_OnTheScreensThroughThePointer_AndTheBotPlaysOnlyTheLevels()
    {
        // The shipped configuration is needed because the rig's own default levels are empty
        // templates that a bot could not win.
        var (config, _) = LevelCatalog.LoadShipped();
        var screens = FlowScreens.Create();
        using var rig = new GameFlowRig(config: config, screens: screens, realGui: true);
        FlowScreens.AddTemplatesWithButtons(rig.Scope.Runtime.Pools[GuiFactory.c_PoolName]);
        // Also sets the frame time to 1/60 s, which the frame counts below rely on: 60 * 5 frames
        // are five seconds.
        var bot = rig.AddGameplay();
        var autoplay = rig.Scope.Object("FlowAutoplay").AddComponent<FlowAutoplay>();
        autoplay.Bot = bot;
        autoplay.Add(new FlowAutoplayPress(typeof(FlowWin), "continue", static s => ((FlowController)s).Button));
        autoplay.Add(new FlowAutoplayPress(typeof(FlowFail), "retry", static s => ((FlowController)s).Button));
        // The last argument supplies a suffix for the log line, which is why lobby presses read
        // "play (lobby)" below.
        autoplay.Add(new FlowAutoplayPress(typeof(FlowLobby), "play", static s => ((FlowController)s).Button, static _ => " (lobby)"));
        var played = new List<bool>();
        var payments = new List<int>();
        int money = rig.Data.Money.Value;
        // Records the difference at each change. Subscribing delivers the current value at once,
        // so the first entry is 0.
        using var paying = rig.Data.Money.Subscribe(value =>
        {
            payments.Add(value - money);
            money = value;
        });
        using var started = rig.Game.StartGameplay.Subscribe(played, static (_, list) => list.Add(true));

        rig.FinishLoadingQueue();
        rig.Scope.Step(30);
        Assert.False(bot.Playing);
        Assert.Empty(played);

        // The developer fails the first try; the fail screen's retry replays the level.
        Assert.True(rig.Scope.Host.StepUntil(() => played.Count == 1, 60 * 5), "Play was never pressed on the lobby.");
        Assert.True(bot.Playing);
        // Lets the bot play for 1.5 seconds, then ends the level as lost in its place; the bot
        // must stop at once.
        rig.Scope.Step(90);
        rig.Game.OnLevelCompleted.Execute(false);
        Assert.False(bot.Playing);
        // Two wins take the level number from 0 to 2. The limit is 200 seconds of game time.
        Assert.True(rig.Scope.Host.StepUntil(() => rig.Data.CurrentLevelNumber.Value == 2, 60 * 200), "The autoplay did not win two levels.");

        var lines = rig.Scope.Logs.Select(l => l.Message).Where(m => m.StartsWith("[Autoplay]: ", StringComparison.Ordinal)).ToList();
        var presses = lines.Where(m => !m.EndsWith(" accepts input.", StringComparison.Ordinal)).ToList();

        // Each showing is told once when it starts to take presses, before its press.
        Assert.Equal(presses.Count, lines.Count(m => m.EndsWith(" accepts input.", StringComparison.Ordinal)));
        Assert.Equal("[Autoplay]: FlowLobby accepts input.", lines[0]);
        // A retry and a continue both lead back to the lobby, so its play button is pressed before
        // each of the three attempts: one lost and two won. Stepping stops after the second
        // continue, before a fourth play.
        Assert.Equal(
            ["[Autoplay]: FlowLobby: play (lobby)", "[Autoplay]: FlowFail: retry", "[Autoplay]: FlowLobby: play (lobby)", "[Autoplay]: FlowWin: continue", "[Autoplay]: FlowLobby: play (lobby)", "[Autoplay]: FlowWin: continue"],
            presses);
        Assert.Equal(3, played.Count);
        // Besides the diamonds, the two wins paid their rewards, in order.
        int reward = payments.IndexOf(config.Core.LevelRewards[0]);
        Assert.True(reward >= 0 && payments.IndexOf(config.Core.LevelRewards[1], reward + 1) > reward, $"Payments: {string.Join(", ", payments)}");
        // The differences add up to the whole balance because the money starts at 0.
        Assert.Equal(payments.Sum(), rig.Data.Money.Value);
        Assert.Empty(rig.Scope.Errors);
        Assert.Empty(rig.Scope.Exceptions);
    }

    [Fact]
    public void Autoplay_LeavesAButtonAPersonCannotSeeAlone_AndPressesItOnceItIsSeen()
    {
        var (config, _) = LevelCatalog.LoadShipped();
        using var rig = new GameFlowRig(config: config, screens: FlowScreens.Create(), realGui: true);
        FlowScreens.AddTemplatesWithButtons(rig.Scope.Runtime.Pools[GuiFactory.c_PoolName]);
        var autoplay = rig.Scope.Object("FlowAutoplay").AddComponent<FlowAutoplay>();
        autoplay.Bot = rig.AddGameplay();
        autoplay.Add(new FlowAutoplayPress(typeof(FlowLobby), "play", static s => ((FlowController)s).Button));
        int played = 0;
        using var started = rig.Game.StartGameplay.Subscribe(_ => played++);
        rig.FinishLoadingQueue();
        Assert.True(rig.Scope.Host.StepUntil(() => rig.GuiManager!.TryGet<FlowLobby>() is { IsActiveAndEnabled: true }, 60 * 5), "No lobby was shown.");
        var lobby = rig.GuiManager!.TryGet<FlowLobby>()!;

        // Still there for the pointer, but faded out, or under the full-screen fade: nothing to see, nothing pressed.
        lobby.CanvasGroup.Alpha = 0.5f;
        // Four seconds without a press. The final wait has the same limit and must succeed in it,
        // so the zeros here do not come from stopping too early.
        rig.Scope.Step(60 * 4);
        Assert.Equal((0, 0), (autoplay.Presses, played));
        // The lobby is made fully visible again before the fade is raised, so each obstacle is
        // tested alone.
        lobby.CanvasGroup.Alpha = 1f;
        var fade = StaticCanvas.Instance!.FadeCanvasGroup!;
        fade.Alpha = 0.5f;
        rig.Scope.Step(60 * 4);
        Assert.Equal((0, 0), (autoplay.Presses, played));

        fade.Alpha = 0f;
        Assert.True(rig.Scope.Host.StepUntil(() => played == 1, 60 * 4), "Play was not pressed once the lobby could be seen.");
    }
}
