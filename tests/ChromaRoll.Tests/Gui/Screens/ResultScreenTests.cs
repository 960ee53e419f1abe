/*
 * Plays the win and fail screens over the real managers and checks what the player sees and what
 * the game is told. ScreensRig records sounds, vibrations and game commands in one list, so a test
 * can compare the whole sequence, including what must not appear in it. Time is stepped by hand
 * against the rig's default continue delay of 1.5 seconds, after which the button fades in and
 * starts to accept taps. Waits in these tests therefore depend on that delay and on the fade's
 * length.
 */
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>The win and fail screens over the real managers: the reward, the sounds and the delayed continue.</summary>
public sealed class ResultScreenTests : IDisposable
{
    /// <summary>
    /// One reward per level index, all different, so the text shown tells which level it was taken
    /// from.
    /// </summary>
    private readonly ScreensRig _rig = new(levelRewards: [10, 20, 30]);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void WinScreen_ShownAgainAfterTheNextLevel_ShowsThatLevelsReward()
    {
        var first = _rig.Gui.Show<WinScreen>(DisplayMode.Screen)!;
        // Outlasts the delay and the fade; an earlier tap on the button would be ignored.
        _rig.StepFor(2.0);
        Assert.Equal("+10", first.RewardText!.Text);
        _rig.Tap(first.ContinueBtn!);
        _rig.Gui.Close(first, false);
        _rig.Step();

        var second = _rig.Gui.Show<WinScreen>(DisplayMode.Screen)!;
        _rig.Step();

        // The tap moved the level number from 0 to 1, which selects the second reward, 20.
        Assert.Equal(1, _rig.Game.LvlNum.Value);
        Assert.Equal("+20", second.RewardText!.Text);
    }

    [Theory]
    [InlineData(true, "LoadNextLevel", "sound:LevelComplete")]
    [InlineData(false, "RestartLevel(False)", "sound:LevelFailed")]
    public void Continue_IsInertForTheDelayAndTheFade_ThenContinuesOnce_EvenWithTheGamePaused(bool won, string command, string resultSound)
    {
        ResultScreen screen = won ? _rig.Gui.Show<WinScreen>(DisplayMode.Screen)! : _rig.Gui.Show<FailScreen>(DisplayMode.Screen)!;
        _rig.Step();
        var button = screen.ContinueBtn!;
        Assert.False(button.Enabled);
        Assert.Equal(0f, screen.ContinueBtnCanvasGroup!.Alpha);

        // A paused game: scaled time stands still, the delay runs on.
        _rig.Scope.Runtime.Clock.TimeScale = 0f;
        // Past the 1.5-second delay but still inside the fade, so this tap must do nothing.
        _rig.StepFor(1.7);
        _rig.Tap(button);
        // Only the result sound is there: the early tap caused no command, click or vibration.
        Assert.Equal([resultSound], _rig.Events);
        Assert.False(screen.Continued);

        // About 1.88 seconds since the showing, counting the single frames; the fade must be over
        // by now.
        _rig.StepFor(0.15);
        Assert.True(button.Enabled);
        Assert.Equal(1f, screen.ContinueBtnCanvasGroup.Alpha);
        _rig.Tap(button);
        _rig.StepFor(0.5);
        _rig.Tap(button);

        Assert.True(screen.Continued);
        // The command comes before the feedback of its own tap. The second tap still clicks and
        // asks for a vibration but sends no second command.
        Assert.Equal([resultSound, command, "vibration:0", "sound:ButtonClick", "vibration:0", "sound:ButtonClick"], _rig.Events);
        // Two vibrations were asked for, yet the motor received one pulse.
        Assert.Single(_rig.Haptics.Pulses);
    }

    [Theory]
    [InlineData(FailReason.TooSlow, "Too slow for the building! Tap faster in the speed stage.", "The TAP POWER upgrade helps")]
    [InlineData(FailReason.WrongColour, "Wrong colour while the ball was at its smallest! Collect your own colour.", null)]
    [InlineData(FailReason.Hole, "The ball fell into a hole! Steer around the holes.", null)]
    [InlineData(FailReason.TooSmall, "The ball shrank too small! Grow on your colour, keep clear of trees.", "The BIGGER BALL upgrade helps")]
    [InlineData(FailReason.None, "So close! Try again.", null)]
    public void FailScreen_SaysWhyTheLevelWasLost_AndNamesTheUpgradeThatHelps(FailReason reason, string message, string? help)
    {
        // The reason of an earlier fail is not kept: each showing says the latest.
        _rig.Game.FailReason.Value = FailReason.Hole;
        var earlier = _rig.Gui.Show<FailScreen>(DisplayMode.Screen)!;
        _rig.Step();
        _rig.Gui.Close(earlier, false);
        _rig.Step();

        // Set before the screen is shown, and different from the earlier reason in four of the
        // five cases, so a stale message would be noticed.
        _rig.Game.FailReason.Value = reason;
        var screen = _rig.Gui.Show<FailScreen>(DisplayMode.Screen)!;
        _rig.Step();

        Assert.Equal(message, screen.Message!.GetComponent<TextLabel>()!.Text);
        // A null help in the data means that the help line must be hidden, not merely empty.
        Assert.Equal(help != null, screen.Help!.SceneObject.ActiveInHierarchy);
        if (help != null)
        {
            Assert.Equal(help, screen.Help.GetComponent<TextLabel>()!.Text);
        }
    }

    [Fact]
    public void Continue_ClosedBeforeItsFade_StaysAsleep_AndTheNextShowingWaitsAgain()
    {
        var first = _rig.Gui.Show<FailScreen>(DisplayMode.Screen)!;
        _rig.StepFor(0.5);
        _rig.Gui.Close(first, false);
        // Together with the first half second this goes well past the delay, so a countdown
        // surviving the close would have woken the button.
        _rig.StepFor(2.0);
        Assert.False(first.ContinueBtn!.Enabled);

        var second = _rig.Gui.Show<FailScreen>(DisplayMode.Screen)!;
        _rig.Step();
        Assert.False(second.ContinueBtn!.Enabled);
        Assert.Equal(0f, second.ContinueBtnCanvasGroup!.Alpha);
        _rig.StepFor(1.9);
        _rig.Tap(second.ContinueBtn);

        // One fail sound per showing but a single restart, from the only tap.
        Assert.Equal(["sound:LevelFailed", "sound:LevelFailed", "RestartLevel(False)", "vibration:0", "sound:ButtonClick"], _rig.Events);
    }

    [Fact]
    public void ResultScreen_ClosesTheGameScreen_AndStaysBelowThePersistentPanel()
    {
        _rig.ShowSettings();
        _rig.Gui.Show<FailScreen>(DisplayMode.Screen);
        _rig.Gui.Show<WinScreen>(DisplayMode.Screen);
        _rig.StepFor(1.0);

        // The stack is listed from the bottom up. The win screen has replaced the fail screen,
        // while the persistent host stays and remains on top.
        Assert.Equal(["WinScreen", "SettingsHost"], _rig.Stack);
    }
}
