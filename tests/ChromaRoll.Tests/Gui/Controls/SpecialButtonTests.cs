/*
 * Checks how a SpecialButton turns pointer input into clicks, long presses, feedback and a press
 * animation. MakeButton places a button under s_center and logs its clicks to the rig's Feedback
 * list, where the vibration and sound contracts also write, so one list shows the order of all
 * three. Tests press through the rig's pointer and step frames for the button to react. Feedback
 * contracts are registered separately, because the button has to work whether they come before or
 * after it.
 */
using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Tests.Gui.Effects;
using R3;

namespace ChromaRoll.Tests.Gui.Controls;

public sealed class SpecialButtonTests : IDisposable
{
    private static readonly Vector2 s_center = new(300f, 400f);
    private readonly GuiRig _rig = new();
    private readonly CompositeDisposable _subscriptions = new();

    /// <summary>
    /// Subscriptions are dropped first, while the engine that owns the buttons still exists.
    /// </summary>
    public void Dispose()
    {
        _subscriptions.Dispose();
        _rig.Dispose();
    }

    /// <summary>
    /// With contracts registered after the button, the feedback still arrives, so the button must
    /// not depend on finding them when it is created.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Click_RunsTheActionThenTheVibrationThenTheSound_WhenEverTheContractsCame(bool contractsFirst)
    {
        if (contractsFirst)
        {
            _rig.RegisterFeedbackContracts();
        }

        var button = MakeButton();
        button.VibroType = 3;
        if (!contractsFirst)
        {
            _rig.RegisterFeedbackContracts();
        }

        _rig.Tap(s_center);

        Assert.Equal(["click", "vibration:3", "sound:ButtonClick"], _rig.Feedback);
    }

    [Fact]
    public void BeforeClickListeners_RunBeforeTheClick_AndCanBeRemoved()
    {
        var button = MakeButton();
        _rig.RegisterFeedbackContracts();
        Action before = () => _rig.Feedback.Add("before");
        button.AddBeforeClickListner(before);

        _rig.Tap(s_center);
        button.RemoveBeforeClickListner(before);
        _rig.Tap(s_center);

        // The first tap gives four entries and the second three, without "before". Vibration 5 is
        // what a button plays when VibroType is left unset.
        Assert.Equal(["before", "click", "vibration:5", "sound:ButtonClick", "click", "vibration:5", "sound:ButtonClick"], _rig.Feedback);
    }

    [Fact]
    public void LongPress_RaisesLongPressNotTheClick_ButStillVibratesAndSounds()
    {
        var button = MakeButton();
        button.HandlesLongPress = true;
        _rig.RegisterFeedbackContracts();
        int longPresses = 0;
        _subscriptions.Add(button.OnLongPressed.Subscribe(_ => longPresses++));

        _rig.Pointer.Down(s_center);
        // Holding for 1.2 s is enough to raise the long press, which replaces the click when the
        // pointer goes up.
        _rig.StepFor(1.2);
        _rig.Pointer.Up(s_center);
        _rig.Step();

        Assert.Equal(1, longPresses);
        Assert.Equal(["vibration:5", "sound:ButtonClick"], _rig.Feedback);

        // A short press afterwards clicks again.
        _rig.Tap(s_center);
        Assert.Equal(1, longPresses);
        // Entries 0 and 1 are the vibration and sound of the long press, so the new click lands at
        // index 2.
        Assert.Equal("click", _rig.Feedback[2]);
    }

    [Fact]
    public void PointerLeavingBeforeTheTimeout_CancelsTheLongPress()
    {
        var button = MakeButton();
        button.HandlesLongPress = true;
        int longPresses = 0;
        _subscriptions.Add(button.OnLongPressed.Subscribe(_ => longPresses++));

        _rig.Pointer.Down(s_center);
        _rig.StepFor(0.5);
        // This point is far outside the 200 by 100 button around (300, 400). The pointer stays
        // down for 2 s in total, longer than a long press needs, so a timer left running would
        // show up in the count.
        _rig.Pointer.Move(new Vector2(900f, 1500f));
        _rig.StepFor(1.5);

        Assert.Equal(0, longPresses);
        Assert.False(button.Held);
    }

    /// <summary>
    /// Each step names an owner and then + to lock or - to unlock. Locks count once per owner, so
    /// "A+ A+ A-" ends enabled; an unlock without a lock does nothing, and B cannot undo the lock
    /// of A.
    /// </summary>
    [Theory]
    [InlineData("A+ B+ A-", false)]
    [InlineData("A+ B+ A- B-", true)]
    [InlineData("A+ A+ A-", true)]
    [InlineData("A- B-", true)]
    [InlineData("A+ B- ", false)]
    public void Locks_HoldTheButtonDisabledUntilEveryOwnerHasUnlocked(string steps, bool enabled)
    {
        var button = MakeButton();
        object a = new(), b = new();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            button.Lock(step[1] == '+', step[0] == 'A' ? a : b);
        }

        Assert.Equal(enabled, button.Enabled);
        _rig.RegisterFeedbackContracts();
        // Taps the button as well, so that Enabled and the real response to a press are shown to
        // agree.
        _rig.Tap(s_center);
        Assert.Equal(enabled, _rig.Feedback.Contains("click"));
    }

    [Fact]
    public void Press_SquashesAboutThePivot_AndReleaseOvershootsThenSettles()
    {
        var button = MakeButton();
        // Zero is the lower-left corner, so that corner must stay put while the rest of the button
        // shrinks and grows.
        button.AnimationPivot = Vector2.Zero;
        var rect = button.RectTransform;
        _rig.Step();
        var corner = LowerLeft(rect);

        _rig.Pointer.Down(s_center);
        _rig.StepFor(0.1);
        Assert.Equal(new Vector3(0.95f), rect.Transform.LocalScale);
        AssertClose(corner, LowerLeft(rect));

        _rig.Pointer.Up(s_center);
        // The overshoot to 1.05 is passed between frames, so the largest scale is kept. By the
        // twelfth frame the scale must be back at exactly 1, with the animation over.
        var peak = 0f;
        for (int i = 0; i < 12; i++)
        {
            _rig.Step();
            peak = Math.Max(peak, rect.Transform.LocalScale.X);
        }

        Assert.Equal(1.05f, peak, 3);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        AssertClose(corner, LowerLeft(rect));
        Assert.False(button.IsPressAnimating);
    }

    [Fact]
    public void Disabling_WhilePressed_PutsTheElementBackAtOnce()
    {
        var button = MakeButton();
        _rig.Pointer.Down(s_center);
        _rig.StepFor(0.1);

        // No frame is stepped after this, so the setter itself has to restore both scale and
        // position.
        button.Enabled = false;

        Assert.Equal(Vector3.One, button.RectTransform.Transform.LocalScale);
        Assert.Equal(s_center, button.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void AtTheLowestQualityPreset_PressesDoNotAnimate()
    {
        // The level is lowered before the button is made, so the button meets it from the start.
        _rig.Runtime.Platform.Quality.SetLevel(0);
        var button = MakeButton();
        _rig.Step();

        _rig.Pointer.Down(s_center);
        _rig.StepFor(0.1);

        Assert.False(button.EnableAnimation);
        Assert.Equal(Vector3.One, button.RectTransform.Transform.LocalScale);
    }

    /// <summary>
    /// Reads the corner from index 0 of the four world corners and drops z. Comparing it before and
    /// after a press shows whether the scaling kept its pivot.
    /// </summary>
    private static Vector2 LowerLeft(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X, corners[0].Y);
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The centre of the button is s_center, so a tap there hits it. The click subscription goes
    /// into _subscriptions to be released with the others.
    /// </summary>
    private SpecialButton MakeButton()
    {
        var image = _rig.Image("Button", s_center, new Vector2(200f, 100f));
        var button = image.SceneObject.AddComponent<SpecialButton>();
        _subscriptions.Add(button.OnClick.Subscribe(_ => _rig.Feedback.Add("click")));
        return button;
    }
}
