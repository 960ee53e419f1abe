/*
 * Drives one scroller with a scripted pointer and checks its wrapping value, its magnet, its tap
 * detection and its requests for the next card. The constructor puts the scroller on a strip that
 * fills the rig's root, sets the thresholds that the gestures are measured against and routes both
 * callbacks into lists. Tests then press, drag and step frames through the shared rig, and read
 * the lists or the scroller's state. xUnit builds a new instance per test case, so the lists start
 * empty.
 */
using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Carousels;
using static ChromaRoll.Tests.Gui.Carousels.CarouselRig;

namespace ChromaRoll.Tests.Gui.Carousels;

public sealed class CustomHorizontalScrollerTests : IDisposable
{
    private readonly CarouselRig _rig = new();
    private readonly CustomHorizontalScroller _scroller;
    private readonly List<Vector3> _clicks = new();
    private readonly List<int> _nexts = new();

    public CustomHorizontalScrollerTests()
    {
        var strip = RectTransform.Create("Strip", _rig.Root);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = Vector2.One;
        strip.SceneObject.AddComponent<Image>();
        _scroller = strip.SceneObject.AddComponent<CustomHorizontalScroller>();
        _scroller.ClickThreshold = 100f;
        _scroller.ClickTime = 0.3f;
        _scroller.InertiaTime = 0.5f;
        _scroller.HighVelocityThreshold = 5f;
        _scroller.Click = _clicks.Add;
        _scroller.ScrollToNext = _nexts.Add;
        _rig.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The value lives on a circle of length 1 and the pull is the signed short way round: 0.05 -
    /// 0.95 = -0.9 becomes 0.1 once 1 is added. The half-turn row, 0.6 to 0.1, expects +0.5, so a
    /// tie goes forward.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.05f, 0.1f)]
    [InlineData(0.05f, 0.95f, -0.1f)]
    [InlineData(0.2f, 0.6f, 0.4f)]
    [InlineData(0.6f, 0.1f, -0.5f + 1f)]
    [InlineData(0.5f, 0.5f, 0f)]
    public void Magnet_PullsTheShortWayRoundTheWrap(float value, float magnet, float pull) =>
        Assert.Equal(pull, CustomHorizontalScroller.MagnetDistance(value, magnet), 4);

    [Fact]
    public void Magnet_At0Point05_FromValue0Point95_CrossesTheWrapForward_AndSettles()
    {
        _scroller.NormalizedValue = 0.95f;
        _scroller.SetMagnetPosition(0.05f);
        Assert.True(_scroller.UseMagnet);
        var seen = new List<float>();
        for (int i = 0; i < 600; i++)
        {
            _rig.Step();
            seen.Add(_scroller.NormalizedValue);
        }

        // Going forward, the value climbs from 0.95 to 1 and restarts near 0, so a reading between
        // 0.2 and 0.95 means it travelled backwards.
        Assert.All(seen, v => Assert.True(v >= 0.95f || v < 0.2f, $"went the long way: {v}"));
        // Proves that the wrap took place; a value that never left 0.95 would pass the check
        // above.
        Assert.Contains(seen, v => v < 0.5f);
        Assert.Equal(0.05f, _scroller.NormalizedValue, 2);
    }

    [Fact]
    public void QuickPressInPlace_IsATap_ADragIsNot()
    {
        _rig.Press(Centre);
        _rig.StepFor(0.1);
        // The release is 5 units from the press and 0.1 s after it, inside the limits of 100 units
        // and 0.3 s. The click carries the release point, with z at 0.
        _rig.Release(Centre + new Vector2(3, 4));
        Assert.Equal([new Vector3(503, 504, 0)], _clicks);

        var finger = _rig.DragHeld(Centre, new Vector2(-200, 0), 4);
        _rig.Release(finger);
        Assert.Single(_clicks);

        // Held in place for 0.5 s, longer than ClickTime, so the count stays at the one earlier
        // tap.
        _rig.Press(Centre);
        _rig.StepFor(0.5);
        _rig.Release(Centre);
        Assert.Single(_clicks);
    }

    /// <summary>
    /// Direction is opposite to the finger: dragging left by 30 gives a positive velocity and asks
    /// for card +1.
    /// </summary>
    [Theory]
    [InlineData(-30f, 1)]
    [InlineData(30f, -1)]
    public void ShortSlowFlick_AsksForTheNextCard_AndSwitchesTheMagnetOn(float by, int direction)
    {
        var finger = _rig.DragHeld(Centre, new Vector2(by, 0), 3);
        Assert.False(_scroller.UseMagnet);
        Assert.True(_scroller.Velocity * direction > 0f, $"velocity {_scroller.Velocity}");
        _rig.Release(finger);
        Assert.Equal([direction], _nexts);
        Assert.True(_scroller.UseMagnet);
    }

    [Fact]
    public void LongDrag_AsksForNothing_AndCoastsToRest()
    {
        _rig.Press(Centre);
        // The hold alone outlasts the InertiaTime of 0.5 s, before the finger covers 200 units in
        // five moves.
        _rig.StepFor(0.6);
        var finger = Centre;
        for (int i = 1; i <= 5; i++)
        {
            finger = Centre + new Vector2(-40 * i, 0);
            _rig.MoveTo(finger);
        }

        float moved = _scroller.NormalizedValue;
        Assert.True(moved > 0f, "dragging left did not move the value forward");
        _rig.Release(finger);
        Assert.Empty(_nexts);
        _rig.StepFor(5);
        Assert.Equal(0f, _scroller.Velocity, 3);
        Assert.True(_scroller.NormalizedValue > moved);
    }
}
