/*
 * Checks the button, toggle, toggle group and slider through simulated pointer input and direct
 * property changes. The fixture supplies a 1000 by 1000 screen, and the constructor adds the
 * canvas on which most controls are placed, centred under the default tap position. A test queues
 * pointer events, steps the UI, then reads the control's state and what its streams reported.
 * Toggle group rules are tested without the canvas or any steps.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using R3;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class ControlsTests : IDisposable
{
    private static readonly Vector2 s_centre = new(500, 500);
    private readonly UiFixture _ui = new(1000, 1000);
    private readonly Canvas _canvas;

    public ControlsTests() => _canvas = _ui.CreateCanvas();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The image gives the control an area the pointer can hit. It also serves as the control's
    /// target graphic, which the tint test reads without having set it.
    /// </summary>
    private T Control<T>(Vector2? size = null) where T : Selectable, new()
    {
        var rect = UiFixture.Box(typeof(T).Name, _canvas.RectTransform, s_centre, size ?? new Vector2(200, 100));
        UiFixture.AddImage(rect);
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Includes the step that handles the queued tap, so callers can assert straight afterwards.
    /// </summary>
    private void Tap(Vector2? at = null, int pointerId = 1)
    {
        _ui.Pointer.Tap(at ?? s_centre, pointerId);
        _ui.Step();
    }

    [Fact]
    public void Button_ClicksWhileInteractable_StreamCompletesOnDestroy()
    {
        var button = Control<Button>();
        int clicks = 0;
        bool completed = false;
        using var subscription = button.OnClick.Subscribe(_ => clicks++, _ => completed = true);
        _ui.Step();

        Tap();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap();
        // A call from code obeys Interactable just as a tap does, so neither one raises the count.
        button.InvokeClick();
        Assert.Equal(1, clicks);

        button.Interactable = true;
        // The button's own flag is on again here, so the disabled state can come only from the
        // group above it.
        var group = _canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _ui.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Tap();
        Assert.Equal(1, clicks);

        group.Interactable = true;
        button.InvokeClick();
        Assert.Equal(2, clicks);
        SceneObject.Destroy(button.SceneObject);
        _ui.Step();
        // Destroying the button completes its click stream, so subscribers are told that no more
        // clicks will come.
        Assert.True(completed);
    }

    [Fact]
    public void ColourTint_FollowsTheState_FadingOverUnscaledTime()
    {
        var button = Control<Button>();
        var image = (Image)button.TargetGraphic!;
        // With no fade, the tint reaches its new colour within the step that changes the state.
        button.Colors = ColorBlock.Default with { PressedColor = new Color(0.5f, 0.5f, 0.5f), FadeDuration = 0f };
        _ui.Step();
        Assert.Equal(Color.White, image.TintColor);

        _ui.Pointer.Down(s_centre, 1);
        _ui.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.TintColor);
        _ui.Pointer.Up(s_centre, 1);
        _ui.Step();
        Assert.Equal(SelectionState.Normal, button.CurrentState);

        button.Colors = ColorBlock.Default with { FadeDuration = 0.2f };
        // Game time is stopped, so only unscaled time can move the fade. Six steps catch it part
        // way, and eighteen in all take it past its 0.2 s.
        _ui.Runtime.Clock.TimeScale = 0f;
        button.Interactable = false;
        _ui.Step(6);
        Assert.InRange(image.TintColor.A, 0.51f, 0.99f);
        _ui.Step(12);
        Assert.Equal(ColorBlock.Default.DisabledColor.A, image.TintColor.A, 3);
        Assert.Equal(image.Color * image.TintColor, image.DrawColor);

        button.Enabled = false;
        // Disabling the component clears the tint at once, without a step or a fade.
        Assert.Equal(Color.White, image.TintColor);
    }

    [Fact]
    public void Toggle_FlipsOnClick_ShowsItsMark_AndReportsChanges()
    {
        var toggle = Control<Toggle>();
        var mark = UiFixture.AddImage(RectTransform.Create("Mark", toggle.RectTransform));
        // The mark lies over the toggle, so it is kept from catching the pointer itself.
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        var changes = new List<bool>();
        using var subscription = toggle.OnValueChanged.Subscribe(changes.Add);
        _ui.Step();
        Assert.False(mark.Enabled);

        Tap();
        Assert.True(toggle.IsOn);
        Assert.True(toggle.IsOnProperty.CurrentValue);
        Assert.True(mark.Enabled);
        // A silent change still updates the mark but adds nothing to the list, which holds just
        // the tap's entry.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(mark.Enabled);
        Assert.Equal([true], changes);
        toggle.IsOn = true;
        Assert.Equal([true, true], changes);
    }

    [Fact]
    public void ToggleGroup_KeepsOneOn_SwitchOffOnlyWhenAllowed()
    {
        var group = new SceneObject("Group").AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = RectTransform.Create($"T{i}").SceneObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();

        toggles[0].IsOn = true;
        // Turning on the third toggle turns off the first, since the group keeps one on at most.
        toggles[2].IsOn = true;
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        // Refused: this is the only toggle on, and the group does not allow switching off, so it
        // stays on.
        toggles[2].IsOn = false;
        Assert.True(toggles[2].IsOn);
        Assert.True(group.AnyTogglesOn());

        group.AllowSwitchOff = true;
        toggles[2].IsOn = false;
        Assert.False(group.AnyTogglesOn());
        toggles[1].IsOn = true;
        group.AllowSwitchOff = false;
        // Clearing the whole group works even while single toggles may not be switched off.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(3, group.Toggles.Count);
    }

    /// <summary>
    /// The track is 400 wide and centred at 500, so it spans x from 300 to 700. Values outside 0 to
    /// 10 are clamped, which makes 25 into 10.
    /// </summary>
    [Fact]
    public void Slider_ClampsAndRounds_DrivesFillAndHandle_AndFollowsThePointer()
    {
        var slider = Control<Slider>(new Vector2(400, 50));
        var fill = RectTransform.Create("Fill", RectTransform.Create("FillArea", slider.RectTransform));
        var handleArea = UiFixture.Stretch("HandleArea", slider.RectTransform);
        var handle = RectTransform.Create("Handle", handleArea);
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var values = new List<float>();
        using var subscription = slider.OnValueChanged.Subscribe(values.Add);

        slider.Value = 25;
        Assert.Equal(10, slider.Value);
        slider.Value = 2.5f;
        Assert.Equal(0.25f, slider.NormalizedValue);
        Assert.Equal(new Vector2(0.25f, 1), fill.AnchorMax);
        Assert.Equal(new Vector2(0.25f, 0), handle.AnchorMin);
        // Turning on whole numbers rounds the current 2.5 to 2 at once and reports it. The silent
        // 7 that follows is missing from the list.
        slider.WholeNumbers = true;
        Assert.Equal(2f, slider.Value);
        slider.SetValueWithoutNotify(7);
        Assert.Equal([10f, 2.5f, 2f], values);

        _ui.Step();
        // A tap 120 units into the 400 wide track is 0.3 of the range, so 3. The drag then ends at
        // the right edge, which is 10.
        Tap(new Vector2(300 + 120, 500));
        Assert.Equal(3f, slider.Value);
        _ui.Drag(new Vector2(400, 500), new Vector2(700, 500), steps: 3);
        Assert.Equal(10f, slider.Value);

        // Reversed, the fill hangs from the right edge: at 10 it covers the full width, and at 4
        // it runs from 1 - 0.4 = 0.6 to 1.
        slider.Direction = SliderDirection.RightToLeft;
        Assert.Equal(new Vector2(0, 0), fill.AnchorMin);
        slider.Value = 4;
        Assert.Equal(new Vector2(0.6f, 0), fill.AnchorMin);
        Assert.Equal(Vector2.One, fill.AnchorMax);
    }
}
