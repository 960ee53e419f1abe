/*
 * Checks the screen shown during a level: its speed bar with the pass marker, the swipe, rule and
 * tap hints, and the clean-up when it goes away. Each test that needs the screen builds a
 * ScreenRig, opens it through Show, and drives it with events on the EventManager bus or the input
 * contract's OnTap command. Speed_Stage_Start brings up the bar, marker and tap hint, Player_Speed
 * moves the fill, and Destruction_Stage_Start hides them again. Time advances only when the rig
 * steps frames of 1/60 s, so a check made without a step proves an immediate effect.
 */
using System.Numerics;
using ChromaRoll.Common.Events;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Gameplay;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Gui.Screens.Templates;
using R3;

namespace ChromaRoll.Tests.Gui.GameScreens;

public sealed class GameScreenTests
{
    /// <summary>
    /// One frame of the rig's clock, used as slack on either side of an expected moment.
    /// </summary>
    private const double c_Frame = 1.0 / 60.0;

    /// <summary>
    /// The result is from2 + t * (to2 - from2), with t the value's place in the source range: 0.5
    /// between 9 and 851 gives 9 + 0.5 * 842 = 430. The target range may run downwards, as 1 to 0,
    /// and input outside the source range stops at the nearer end.
    /// </summary>
    [Theory]
    [InlineData(14f, 10f, 16f, 0f, 1f, 4f / 6f)]
    [InlineData(20f, 10f, 16f, 0f, 1f, 1f)]
    [InlineData(2f, 10f, 16f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 1f, 9f, 851f, 430f)]
    [InlineData(0.25f, 0f, 1f, 1f, 0f, 0.75f)]
    [InlineData(3f, 0f, 1f, 1f, 0f, 0f)]
    public void Remap_MapsLinearly_AndClampsToTheTargetRange(float value, float from1, float to1, float from2, float to2, float expected) =>
        Assert.Equal(expected, GameScreen.Remap(value, from1, to1, from2, to2), 4);

    [Fact]
    public void PassMarker_SitsFourSixthsAlongTheBar_BetweenHalfAMarkerFromEachEnd()
    {
        using var rig = new ScreenRig();
        var screen = Show(rig);

        EventManager.TriggerEvent(Events.Speed_Stage_Start);

        var player = rig.Config.Core.PlayerConfig;
        // The 4/6 below is (14 - 10) / (16 - 10), so a change to the shipped speeds fails here
        // first.
        Assert.Equal((10f, 16f, 14f), (player.Speed, player.MAXSpeed, player.SpeedToPass));
        float w = screen.PassMarker!.Rect.Width;
        float bar = screen.SpeedProgress!.RectTransform.Rect.Width;
        Assert.True(w > 0f && bar > w);
        // The marker's centre travels from w / 2 to bar - w / 2, which keeps it whole inside the
        // bar. With a bar of 600 and a marker of 60 it would sit at 30 + 540 * 4 / 6 = 390.
        Assert.Equal((w / 2f) + ((bar - w) * 4f / 6f), screen.PassMarker.AnchoredPosition.X, 3);
        Assert.True(screen.SpeedProgress.SceneObject.ActiveSelf);
        Assert.True(screen.PassMarker.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The bar's range is 10 to 16, so 13 gives 3 / 6 = 0.5, and speeds beyond either end clamp.
    /// </summary>
    [Theory]
    [InlineData(16f, 1f)]
    [InlineData(25f, 1f)]
    [InlineData(10f, 0f)]
    [InlineData(3f, 0f)]
    [InlineData(13f, 0.5f)]
    public void SpeedBar_FillsBySpeedBetweenTheStartAndTheMaximum_AndTheSecondFillStartsAtTheMarker(float speed, float expected)
    {
        using var rig = new ScreenRig();
        var screen = Show(rig);
        EventManager.TriggerEvent(Events.Speed_Stage_Start);

        EventManager.TriggerEvent(Events.Player_Speed, speed);

        Assert.Equal(expected, screen.SpeedProgress!.Value, 4);
        Assert.Equal(screen.PassMarker!.AnchoredPosition.X, screen.SecondFill!.OffsetMin.X, 4);
        Assert.Contains(rig.Scope.Logs, l => l.Type == LogType.Log && l.Message == "secFIikk: <0, 0>");
    }

    // Green shows only from the pass marker to the end of the fill, so none while the speed is short of it.
    [Theory]
    [InlineData(11f)]
    [InlineData(13.5f)]
    [InlineData(14.5f)]
    [InlineData(16f)]
    public void SpeedBar_PaintsGreenOnlyFromThePassMarker_ToTheEndOfTheFill(float speed)
    {
        using var rig = new ScreenRig(540, 960);
        var screen = Show(rig);
        EventManager.TriggerEvent(Events.Speed_Stage_Start);

        EventManager.TriggerEvent(Events.Player_Speed, speed);
        // The draw list is read below, so a frame has to be drawn with the new speed first.
        rig.Step();

        var bar = screen.SpeedProgress!.RectTransform.GetScreenRect();
        float marker = screen.PassMarker!.GetScreenRect().Center.X;
        float fillEnd = screen.SpeedProgress.FillRect!.GetScreenRect().XMax;
        var green = GameScreenTemplate.SecondFillColour;
        // Picks the commands that lie within the bar's height and match the green; alpha is left
        // out of the comparison.
        var painted = rig.Scope.Runtime.UIDrawList.Commands.ToArray()
            .Where(c => c.Rect.Y >= bar.Y && c.Rect.YMax <= bar.YMax && c.Color.R == green.R && c.Color.G == green.G && c.Color.B == green.B)
            .Select(c => c.Rect)
            .ToArray();
        // The case is chosen from the measured edges, not from the speed, because the marker's
        // inset shifts it from the plain speed fraction.
        if (fillEnd <= marker)
        {
            Assert.Empty(painted);
        }
        else
        {
            var rect = Assert.Single(painted);
            Assert.Equal(marker, rect.X, 2);
            Assert.Equal(fillEnd, rect.XMax, 2);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(7, false)]
    public void SwipeHint_ShowsOnTheFirstTwoLevelsOnly(int levelNumber, bool shown)
    {
        using var rig = new ScreenRig(levelNumber: levelNumber);
        var screen = Show(rig);
        float start = screen.MoveHand!.AnchoredPosition.X;

        rig.StepFor(0.5);

        Assert.Equal(shown ? 1f : 0f, screen.MoveTutor!.Alpha);
        Assert.Equal(shown, screen.MoveHand.AnchoredPosition.X != start);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(5, false)]
    public void RuleHint_ShowsOnTheFirstLevelOnly_UntilTheSpeedStage(int levelNumber, bool shown)
    {
        using var rig = new ScreenRig(levelNumber: levelNumber);
        var screen = Show(rig);
        rig.StepFor(0.5);

        Assert.Equal(shown ? 1f : 0f, screen.RuleHint!.Alpha);

        EventManager.TriggerEvent(Events.Speed_Stage_Start);
        // Read without a step in between, so the hint must vanish at once rather than fade.
        Assert.Equal(0f, screen.RuleHint.Alpha);
    }

    [Fact]
    public void SwipeHint_GoesAtTheFirstTap_AndTheHandStops()
    {
        using var rig = new ScreenRig();
        var screen = Show(rig);
        rig.StepFor(0.3);

        rig.Input.OnTap.Execute(Unit.Default);
        float stopped = screen.MoveHand!.AnchoredPosition.X;
        rig.StepFor(0.3);

        Assert.Equal(0f, screen.MoveTutor!.Alpha);
        Assert.Equal(stopped, screen.MoveHand.AnchoredPosition.X);
    }

    [Fact]
    public void TapHint_FadesIn_AndSpawnsATapTextEveryFullPulse_OnTheDefaultTimings()
    {
        using var rig = new ScreenRig();
        var screen = Show(rig);
        EventManager.TriggerEvent(Events.Speed_Stage_Start);

        rig.StepFor(0.25 + c_Frame);
        Assert.Equal(1f, screen.TapTutorial!.Alpha, 3);
        rig.StepFor(2.0 - 0.25 - (3 * c_Frame));
        // The time since the stage start is now 2.0 s less two frames, just short of the first
        // full pulse.
        Assert.Empty(screen.TapTexts);

        rig.StepFor(3 * c_Frame);
        var text = Assert.Single(screen.TapTexts);
        var group = text.GetComponent<Engine.UI.CanvasGroup>()!;
        Assert.Same(screen.TapTutorial.Transform, text.Transform.Parent);
        rig.StepFor(0.1 + c_Frame);
        Assert.Equal(1f, group.Alpha, 3);

        // Two seconds after its spawn: still whole at 1.5 s, fading after, gone at 2.0 s.
        rig.StepFor(1.5 - 0.1 - (3 * c_Frame));
        Assert.Equal(1f, group.Alpha, 3);
        rig.StepFor(0.25);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        Assert.True(text.ActiveSelf);
        rig.StepFor(0.25 + (3 * c_Frame));
        Assert.False(text.ActiveSelf);
        // 4.0 s and two frames have passed since the stage start, so the second pulse has brought
        // its text; the first is inactive but still listed.
        Assert.Equal(2, screen.TapTexts.Count);
    }

    [Fact]
    public void TapHintHand_PulsesToItsScaleAndBack()
    {
        using var rig = new ScreenRig();
        var screen = Show(rig);
        EventManager.TriggerEvent(Events.Speed_Stage_Start);

        rig.StepFor(1.0);
        Assert.Equal(1.25f, screen.Hand!.Transform.LocalScale.X, 2);
        rig.StepFor(1.0);
        Assert.Equal(1f, screen.Hand.Transform.LocalScale.X, 2);
        // The counter goes up once per half pulse, so one trip out and back makes 2.
        Assert.Equal(2, screen.TapLoopCounter);
    }

    [Fact]
    public void DestructionStage_HidesTheBarAndTheHint_AndStopsThePulse()
    {
        using var rig = new ScreenRig();
        var screen = Show(rig);
        EventManager.TriggerEvent(Events.Speed_Stage_Start);
        // At 2.5 s the hand is partway through growing and one tap text has come, so a pulse left
        // running would change the scale and add a second text at 4.0 s.
        rig.StepFor(2.5);

        EventManager.TriggerEvent(Events.Destruction_Stage_Start);
        var scale = screen.Hand!.Transform.LocalScale;
        rig.StepFor(3.0);

        Assert.False(screen.SpeedProgress!.SceneObject.ActiveSelf);
        Assert.False(screen.PassMarker!.SceneObject.ActiveSelf);
        Assert.Equal(0f, screen.TapTutorial!.Alpha);
        Assert.Equal(0, screen.TapLoopCounter);
        Assert.Equal(scale, screen.Hand.Transform.LocalScale);
        Assert.Single(screen.TapTexts);
    }

    [Fact]
    public void ClosedScreen_DestroysItsTapTexts_AndHearsNoMoreEventsOrTaps()
    {
        using var rig = new ScreenRig();
        var screen = Show(rig);
        EventManager.TriggerEvent(Events.Speed_Stage_Start);
        rig.StepFor(2.2);
        var text = Assert.Single(screen.TapTexts);
        float value = screen.SpeedProgress!.Value;

        rig.Gui.ImmediatelyCloseAllExcept([typeof(TopPanel)]);
        rig.Step(2);
        // 16 is the maximum speed, so a listener still attached would fill the bar to 1.
        EventManager.TriggerEvent(Events.Player_Speed, 16f);
        rig.Input.OnTap.Execute(Unit.Default);
        rig.Step();

        Assert.True(text.IsDestroyed);
        Assert.Empty(screen.TapTexts);
        Assert.Equal(value, screen.SpeedProgress.Value);
        Assert.Empty(rig.Scope.Errors);
    }

    [Fact]
    public void DestroyedWithoutClosing_LeavesNoListenerOnTheBus()
    {
        using var rig = new ScreenRig();
        var screen = Show(rig);
        var bus = EventManager.Instance!;
        Assert.NotNull(bus.OneParamTable[Events.Player_Speed]);

        // The object is destroyed directly, past the GUI manager, so the destruction itself has to
        // remove the listeners.
        Engine.Objects.SceneObject.Destroy(screen.SceneObject);
        rig.Step();

        // A missing key and an empty delegate both read as null. The check relies on the screen
        // being the sole listener to these two events in the rig.
        Assert.Null(bus.OneParamTable.GetValueOrDefault(Events.Player_Speed));
        Assert.Null(bus.ParameterlessTable.GetValueOrDefault(Events.Speed_Stage_Start));
    }

    /// <summary>
    /// Opens the screen and runs one frame before the tests read rectangles or raise events.
    /// </summary>
    private static GameScreen Show(ScreenRig rig)
    {
        var screen = rig.Gui.Show<GameScreen>(DisplayMode.Screen)!;
        rig.Step();
        Assert.NotNull(screen);
        return screen;
    }
}
