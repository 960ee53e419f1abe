/*
 * Compares the reward printed on the win screen with the money added when continue is tapped, for
 * games started at different stored levels.
 */
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>The win screen's reward against what the game manager pays, from the stored level count.</summary>
public sealed class WinScreenRewardTests
{
    /// <summary>
    /// The level index picks the reward and stops at the last entry: index 1 gives 20, while index
    /// 7 is beyond the three rewards and gives 30, as index 2 does.
    /// </summary>
    [Theory]
    [InlineData(0, "+10", 10)]
    [InlineData(1, "+20", 20)]
    [InlineData(2, "+30", 30)]
    [InlineData(7, "+30", 30)]
    public void WinScreen_ShowsPlusTheRewardTheGamePaysOnContinue_TheLastServingLaterLevels(int levelIndex, string expected, int paid)
    {
        using var rig = new ScreensRig(levelRewards: [10, 20, 30], wonLevels: levelIndex);
        Assert.Equal(levelIndex, rig.Data.CurrentLevelNumber.Value);
        Assert.Equal(levelIndex, rig.Game.LvlNum.Value);
        int money = rig.Data.Money.Value;

        var win = rig.Gui.Show<WinScreen>(DisplayMode.Screen)!;
        rig.Step();
        Assert.Equal(expected, win.RewardText!.Text);
        Assert.Equal(["sound:LevelComplete"], rig.Events);

        // Outlasts the 1.5 second delay and the button's fade; an earlier tap would pay nothing.
        rig.StepFor(2.0);
        rig.Tap(win.ContinueBtn!);
        Assert.Equal(money + paid, rig.Data.Money.Value);
        Assert.Equal(levelIndex + 1, rig.Data.CurrentLevelNumber.Value);
    }
}
