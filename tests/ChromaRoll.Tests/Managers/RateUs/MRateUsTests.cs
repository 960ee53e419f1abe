/*
 * Tests when the rate-us dialog appears and how it behaves above another screen. ScreensRig
 * provides the managers; a test sets the number of won levels, executes the check command and
 * steps before it looks for the dialog in the GUI manager.
 */
using ChromaRoll.Application;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Managers;
using ChromaRoll.Managers.RateUs;
using ChromaRoll.Tests.Gui.Screens;
using R3;

namespace ChromaRoll.Tests.Managers.RateUs;

/// <summary>The rate-us rule and dialog, over the production scene's managers.</summary>
public sealed class MRateUsTests
{
    /// <summary>
    /// The remainder alone does not decide: 0 and -3 are both divisible by 3 but must stay quiet,
    /// because the count has to be positive. Frequency 0 switches the prompt off and must not lead
    /// to a division by zero. The sign of the frequency is ignored, so -5 prompts at 5 and 10.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1, 2, 3, 4, 6, 9, 11 }, new[] { 5, 10, 15 })]
    [InlineData(1, new int[0], new[] { 1, 2, 3, 7 })]
    [InlineData(0, new[] { 1, 5, 10 }, new int[0])]
    [InlineData(-5, new[] { 4, 6 }, new[] { 5, 10 })]
    [InlineData(3, new[] { 0, -3 }, new[] { 3, 6 })]
    public void Check_ShowsTheDialogAtPositiveMultiplesOfTheFrequencyOnly(int frequency, int[] quiet, int[] prompted)
    {
        using var rig = new ScreensRig(rateUsFrequency: frequency);
        foreach (int won in quiet.Concat(prompted))
        {
            rig.Data.CurrentLevelNumber.Value = won;
            rig.RateUs.RateUsCheck.Execute(Unit.Default);
            rig.Step();
            bool shown = rig.Gui.TryGet<RateUsScreen>() is { } dialog;
            Assert.True(shown == prompted.Contains(won), $"{won} won levels at frequency {frequency}: dialog {(shown ? "shown" : "not shown")}");
            if (rig.Gui.TryGet<RateUsScreen>() is { } open)
            {
                // An open dialog is closed before the next count, otherwise it would be mistaken
                // for a new prompt.
                rig.Gui.Close(open, false);
                rig.Step();
            }
        }
    }

    [Fact]
    public void WinsFourFiveAndTen_AtTheDefaultFrequency_PromptAfterTheFifthAndTenth_OverTheLobby()
    {
        using var rig = new ScreensRig();
        // Any screen shown in Screen mode will do here, since only its hiding and return are
        // checked.
        var lobby = rig.Gui.Show<FailScreen>(DisplayMode.Screen)!;
        var prompted = new List<int>();
        for (int won = 1; won <= 10; won++)
        {
            rig.Data.CurrentLevelNumber.Value = won;
            rig.RateUs.RateUsCheck.Execute(Unit.Default);
            rig.Step();
            if (rig.Gui.TryGet<RateUsScreen>() is { } dialog)
            {
                prompted.Add(won);
                Assert.Equal(DisplayMode.DialogHideScreen, dialog.DisplayMode);
                Assert.True(lobby.IsHidden);
                dialog.Close();
                // The screen below returns only after some time has passed, not in the same step
                // as the close.
                rig.StepFor(1.0);
                Assert.False(lobby.IsHidden);
            }
        }

        Assert.Equal([5, 10], prompted);
    }

    [Fact]
    public void Contract_IsRegisteredOnlyOnceDataConfigAndGuiAreThere_AndWithdrawnOnDisable()
    {
        using var rig = new ScreensRig();
        var manager = rig.Scope.Runtime.Scenes.GetSceneByBuildIndex(ProductionSceneBuilder.c_BuildIndex)!.Find("App")!.GetComponentInChildren<MRateUs>()!;
        Assert.Same(rig.RateUs, App.Common.Resolve<CRateUs>());

        manager.Enabled = false;
        Assert.Null(App.Common.Resolve<CRateUs>());
        // The command is executed on the contract object still held by the rig, so a disabled
        // manager must have stopped listening to it.
        rig.RateUs.RateUs.Execute(Unit.Default);
        Assert.Null(rig.Gui.TryGet<RateUsScreen>());

        manager.Enabled = true;
        // Enabling publishes the same contract object again, so references taken earlier keep
        // working.
        Assert.Same(rig.RateUs, App.Common.Resolve<CRateUs>());
        rig.RateUs.RateUs.Execute(Unit.Default);
        Assert.NotNull(rig.Gui.TryGet<RateUsScreen>());
    }
}
