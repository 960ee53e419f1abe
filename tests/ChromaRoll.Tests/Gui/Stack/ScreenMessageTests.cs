/*
 * Checks the message panel that the GUI manager creates on the first message, warning or
 * connection notice: how messages queue, slide, hide and expire, and how nested connection
 * requests keep the indicator visible. Tests call the manager, then read the live panel through
 * Panel and Messages, which look it up afresh on each use. Several change the clock's TimeScale to
 * tell real time from game time, since lifetimes and the slide use the former, and warning delays
 * and hide animations the latter.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Messages;

namespace ChromaRoll.Tests.Gui.Stack;

public sealed class ScreenMessageTests : IDisposable
{
    /// <summary>
    /// A frame is 0.05 s, so 20 steps make one second; the timing checks stay 0.1 s away from each
    /// expected moment.
    /// </summary>
    private readonly GuiRig _rig = new(frameTime: 0.05f);

    public void Dispose() => _rig.Dispose();

    private GuiManager Gui => _rig.Manager;

    /// <summary>
    /// Null until the first message has created the panel, so a test has to show something before
    /// using this or Messages.
    /// </summary>
    private ScreenMessage Panel => Gui.TryGet<ScreenMessage>()!;

    /// <summary>
    /// Oldest first, in child order. Messages that are playing their hide are still children and
    /// are counted until they are destroyed.
    /// </summary>
    private List<MessageElement> Messages => Panel.LayoutRoot!.Transform.Children.Select(c => c.SceneObject.GetComponent<MessageElement>()!).ToList();

    [Fact]
    public void FirstMessage_CreatesThePanelAsAPersistentEntry_AndLaterOnesReuseIt()
    {
        Gui.ShowAlert("a");
        Gui.ShowMessage("b");
        Gui.ShowWarning("c", 0f);

        Assert.Equal(["ScreenMessage"], _rig.Stack);
        Assert.Same(Panel, Gui.GetStackLast(DisplayMode.Persistent));
        Assert.Equal(
            [("a", GuiTemplates.AlertColor), ("b", Color.White), ("c", Color.Yellow)],
            Messages.Select(m => (m.MessageText!.Text, m.MessageText.Color)));
    }

    [Fact]
    public void SevenMessages_QuickHideTheTwoOldest_InOrder_AndFiveRemainOnceTheyAreGone()
    {
        for (int i = 1; i <= 5; i++)
        {
            Gui.ShowMessage($"m{i}");
        }

        // Five messages may stay, so the sixth starts hiding the oldest. It is only marked here;
        // the element remains until its animation has played.
        Gui.ShowMessage("m6");
        Assert.Equal([true, false, false, false, false, false], Messages.Select(m => m.IsHiding));
        Gui.ShowMessage("m7");
        Assert.Equal([true, true, false, false, false, false, false], Messages.Select(m => m.IsHiding));
        // The trigger has been set, but the animator changes state only when a frame is processed.
        _rig.Step();
        Assert.Equal(MessageElement.c_QuickHideTrigger, Messages[0].Animator!.CurrentState?.Name);
        Assert.Equal(MessageElement.c_QuickHideTrigger, Messages[1].Animator!.CurrentState?.Name);

        _rig.StepFor(GuiTemplates.c_QuickHideDuration + 0.1);

        Assert.Equal(["m3", "m4", "m5", "m6", "m7"], Messages.Select(m => m.MessageText!.Text));
        Assert.Equal("shown", Messages[^1].Animator!.CurrentState?.Name);
        Assert.Equal(1f, Messages[^1].CanvasGroup().Alpha);
    }

    [Fact]
    public void Message_HidesAfterThreeSecondsOfRealTime_AndIsKilledWhenItsHideHasPlayed()
    {
        // At half speed, a lifetime in game time would last 6 s, so hiding between 2.9 and 3.1 s
        // proves that real time is used.
        _rig.Scope.Runtime.Clock.TimeScale = 0.5f;
        Gui.ShowMessage("hello");

        _rig.StepFor(2.9);
        Assert.Single(Messages);
        Assert.NotEqual(MessageElement.c_HideTrigger, Messages[0].Animator!.CurrentState?.Name);
        _rig.StepFor(0.2);
        Assert.Equal(MessageElement.c_HideTrigger, Messages[0].Animator!.CurrentState?.Name);

        // The hide animation runs on game time, so at half speed it takes twice its nominal
        // duration.
        _rig.StepFor((GuiTemplates.c_HideDuration / 0.5) + 0.1);
        Assert.Empty(Messages);
    }

    [Fact]
    public void Column_SlidesUpFromOneMessageLower_ToItsRestingPlace_OnUnscaledTime()
    {
        _rig.Scope.Runtime.Clock.TimeScale = 0f;
        Gui.ShowMessage("first");
        var column = Panel.LayoutRoot!;
        float height = GuiTemplates.MessageSize.Y;

        Assert.Equal(ScreenMessage.DefaultPosition - new Vector2(0f, height), column.AnchoredPosition);
        _rig.Step(2);
        // Two frames, 0.1 s, cover 40 percent of one message height. At that pace the slide needs
        // five frames, and the four stepped next go past its end.
        Assert.Equal(ScreenMessage.DefaultPosition - new Vector2(0f, height * 0.6f), column.AnchoredPosition);
        _rig.Step(4);
        Assert.Equal(ScreenMessage.DefaultPosition, column.AnchoredPosition);
        Assert.False(Panel.IsSliding);
    }

    [Fact]
    public void AtTheLowestQuality_MessagesNeitherSlideNorAnimate_AndAreDestroyedAfterThreeSeconds()
    {
        _rig.Scope.Runtime.Platform.Quality.SetLevel(0);
        Gui.ShowMessage("plain");
        // Kept because the message must be inspected as an object whose animator stays "idle" at
        // full alpha, with no entry animation.
        var message = Messages[0];

        Assert.Equal(ScreenMessage.DefaultPosition, Panel.LayoutRoot!.AnchoredPosition);
        Assert.False(Panel.IsSliding);
        _rig.Step();
        Assert.Equal("idle", message.Animator!.CurrentState?.Name);
        Assert.Equal(1f, message.CanvasGroup().Alpha);

        _rig.StepFor(2.9);
        Assert.Single(Messages);
        _rig.StepFor(0.2);
        Assert.Empty(Messages);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void Warning_WaitsItsDelayOfGameTime_WhenAboveZero(float delay, bool delayed)
    {
        // Creates the panel first; a delayed warning would otherwise leave Messages without a
        // panel to read.
        Gui.ShowAlert("open the panel");
        _rig.Scope.Runtime.Clock.TimeScale = 2f;

        Gui.ShowWarning("careful", delay);

        Assert.Equal(delayed ? 1 : 2, Messages.Count);
        // At double speed, 2 s of game time pass in 1 s of real time, so the warning is absent
        // after 0.9 s and present after 1.1 s. Zero and negative delays show it inside the call.
        _rig.StepFor(0.9);
        Assert.Equal(delayed ? 1 : 2, Messages.Count);
        _rig.StepFor(0.2);
        Assert.Equal(2, Messages.Count);
        Assert.Equal(("careful", Color.Yellow), (Messages[^1].MessageText!.Text, Messages[^1].MessageText!.Color));
    }

    [Fact]
    public void Connection_StaysWhileARequestIsHeld_WhileThePanelPlaysItsClose_AndAStrayReleaseHidesNoLaterRequest()
    {
        Gui.ShowConnection(true, "connecting");
        // Requests are counted, so two of them need two releases.
        Gui.ShowConnection(true, "connecting");
        var element = Panel.ConnectionElement!;
        Assert.True(element.SceneObject.ActiveSelf);
        Assert.True(element.ConnectingIcon!.SceneObject.ActiveSelf);
        _rig.StepFor(0.5);

        // One request is still held, yet the panel dips below full alpha before returning with the
        // new text; only the second release hides the element.
        Gui.ShowConnection(false, "still connecting");
        Assert.Equal(1, Panel.RetainCount);
        _rig.Step(2);
        Assert.True(Panel.CanvasGroup.Alpha < 1f);
        _rig.StepFor(0.5);

        Assert.True(element.SceneObject.ActiveSelf);
        Assert.Equal("still connecting", element.Label!.Text);
        Assert.Equal(1f, Panel.CanvasGroup.Alpha);

        Gui.ShowConnection(false, "done");
        _rig.StepFor(0.5);
        Assert.False(element.SceneObject.ActiveSelf);
        Assert.Null(element.ConnectingIcon.StartTime);

        // A release with no request held must not push the count below zero, or the next request
        // would reach only 0 and show nothing.
        Gui.ShowConnection(false, "stray");
        Gui.ShowConnection(true, "again");
        Assert.Equal(1, Panel.RetainCount);
        Assert.True(element.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ConnectingIcon_FadesTheMastInFirst_ThenEachWaveRunsItsCycle()
    {
        Gui.ShowConnection(true, "connecting");
        var icon = Panel.ConnectionElement!.ConnectingIcon!;
        icon.RadioDelay = 0.1f;
        icon.RadioFadeInTime = 0.3f;
        icon.WaveFadeTime = 0.2f;
        icon.WaveStayTime = 0.3f;
        icon.WaveFullPeriod = 1.5f;
        icon.WaveDelays = [0.5f, 0f, 0f];
        var wave = icon.WaveIcons[0];

        var seen = new List<(float Mast, float Wave)>();
        // The frame counts add up to 1, 4, 20, 24 and 38 frames, which are 0.05, 0.2, 1.0, 1.2 and
        // 1.9 s.
        foreach (int frames in new[] { 1, 3, 16, 4, 14 })
        {
            _rig.Step(frames);
            seen.Add((icon.RadioIcon!.Alpha, wave.Alpha));
        }

        // t = 0.05, 0.2 (mast fading), then t - R = 0.6, 0.8 and 1.5 for the wave.
        Assert.Equal([0f, 1f / 3f, 1f, 1f, 1f], seen.Select(s => s.Mast), new Near());
        // The mast takes 0.1 + 0.3 = 0.4 s before the waves begin, and this wave waits 0.5 s more.
        // At 1.0 s it is therefore 0.1 s into its 0.2 s fade, giving 0.5; at 1.2 s it is staying
        // at 1, and at 1.9 s it is resting at 0.
        Assert.Equal([0f, 0f, 0.5f, 1f, 0f], seen.Select(s => s.Wave), new Near());
    }

    /// <summary>
    /// With a fade of 0.2 s, a stay of 0.3 s and a period of 1.5 s, the wave rises until 0.2, holds
    /// until 0.5, falls until 0.7 and then rests. The time 1.6 wraps round to 0.1 and gives the
    /// same 0.5 as the first row.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.6f, 0.5f)]
    public void WaveAlpha_FadesInStaysFadesOutAndRests_EachPeriod(float a, float expected) =>
        Assert.Equal(expected, ConnectingIcon.WaveAlpha(a, 0.2f, 0.3f, 1.5f), 4);

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-3f;

        /// <summary>
        /// Constant, so that values equal within the tolerance never differ in hash code.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

internal static class MessageElementExtensions
{
    /// <summary>
    /// Expects the group on the message's own object; without one the result is null despite its
    /// type, and reading Alpha from it throws.
    /// </summary>
    public static ChromaRoll.Engine.UI.CanvasGroup CanvasGroup(this MessageElement message) => message.GetComponent<ChromaRoll.Engine.UI.CanvasGroup>()!;
}
