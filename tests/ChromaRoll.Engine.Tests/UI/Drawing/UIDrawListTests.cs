/*
 * Checks the list that records UI drawing as commands. Alpha groups and clips are stacks: alpha is
 * multiplied into colours while recording and leaves no command of its own, whereas pushing and
 * popping a clip are commands themselves. Draws that could not be seen are dropped at recording
 * time, so command indexes in these tests count just what survived. The last test checks the list
 * owned by the runtime, which is emptied as a frame starts.
 */
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Tests.Support;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine.Tests.UI.Drawing;

public sealed class UIDrawListTests
{
    private static readonly RectangleF s_box = new(10, 10, 100, 50);
    private readonly UIDrawList _list = new();

    [Fact]
    public void NestedAlphaGroups_MultiplyIntoEveryColour()
    {
        var style = new TextStyle(20) { OutlineColor = Color.Black, OutlineWidth = 2 };
        _list.PushAlpha(0.5f);
        _list.PushAlpha(0.5f);
        _list.DrawRect(s_box, Color.Red.WithAlpha(0.8f));
        _list.DrawText("Hi", s_box, Color.White, style);
        _list.PopAlpha();
        _list.DrawRoundedRect(s_box, 8, Color.Green);
        _list.PopAlpha();
        _list.DrawRect(s_box, Color.Blue);

        var c = _list.Commands;
        // Both groups are open here, so the colour's own alpha is scaled twice: 0.8 * 0.5 * 0.5 =
        // 0.2. The text and its outline start at 1 and end at 0.25.
        Assert.Equal(0.2f, c[0].Color.A, 5);
        Assert.Equal(0.25f, c[1].Color.A, 5);
        Assert.Equal(0.25f, c[1].TextStyle.OutlineColor.A, 5);
        // Recorded after one pop, so one factor of 0.5 is left.
        Assert.Equal(0.5f, c[2].Color.A, 5);
        Assert.Equal(1f, c[3].Color.A);
        Assert.Equal(0, _list.AlphaDepth);
    }

    [Fact]
    public void NestedClips_Intersect_AndEachCommandCarriesTheClipInForce()
    {
        _list.PushClip(new RectangleF(0, 0, 100, 100));
        _list.PushClip(new RectangleF(50, 50, 100, 100));
        Assert.Equal(new RectangleF(50, 50, 50, 50), _list.Clip);
        _list.PopClip();
        _list.PopClip();

        var c = _list.Commands;
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.PushClip, DrawCommandKind.PopClip, DrawCommandKind.PopClip], c.ToArray().Select(x => x.Kind));
        // The push records the intersection with the outer clip, not the rectangle that was passed
        // in.
        Assert.Equal(new RectangleF(50, 50, 50, 50), c[1].Rect);
        // A pop carries the clip it returns to: the first one restores the outer rectangle, the
        // second leaves no clip.
        Assert.True(c[2].HasClip);
        Assert.Equal(new RectangleF(0, 0, 100, 100), c[2].Rect);
        Assert.False(c[3].HasClip);
        Assert.Null(_list.Clip);
    }

    /// <summary>
    /// The dropped cases are a transparent colour, zero or negative size, empty text, font size
    /// zero, fill amount zero, a group alpha of zero and a rectangle outside the clip.
    /// </summary>
    [Fact]
    public void InvisibleCommands_AreDropped()
    {
        _list.DrawRect(s_box, Color.Clear);
        _list.DrawRect(new RectangleF(0, 0, 0, 10), Color.Red);
        _list.DrawRect(new RectangleF(0, 0, 10, -1), Color.Red);
        _list.DrawText("", s_box, Color.White, new TextStyle(12));
        _list.DrawText("x", s_box, Color.White, new TextStyle(0));
        _list.DrawFilledImage(s_box, Color.White, null, FillMethod.Horizontal, 0f, FillOrigin.Left);
        _list.PushAlpha(0f);
        _list.DrawRect(s_box, Color.Red);
        _list.PopAlpha();
        _list.PushClip(new RectangleF(0, 0, 5, 5));
        // It starts at x = 5, exactly where the clip ends. Sharing an edge is not overlapping, so
        // it is dropped.
        _list.DrawRect(new RectangleF(5, 0, 10, 10), Color.Red);
        // This one overlaps the clip by a single unit in both directions, from 4 to 5, and is
        // therefore kept.
        _list.DrawRect(new RectangleF(4, 4, 10, 10), Color.Green);
        _list.PopClip();

        // A plain rectangle is recorded as an Image command, and the alpha group around the
        // dropped draw leaves no trace.
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Image, DrawCommandKind.PopClip], _list.Commands.ToArray().Select(c => c.Kind));
        Assert.Equal(Color.Green, _list.Commands[1].Color);
    }

    [Fact]
    public void UnbalancedPops_Throw()
    {
        Assert.Throws<InvalidOperationException>(_list.PopClip);
        Assert.Throws<InvalidOperationException>(_list.PopAlpha);
    }

    /// <summary>
    /// A horizontal fill can start at the left or right and a vertical one at the top or bottom;
    /// other pairs are refused with an exception instead of being mapped to some edge.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Bottom)]
    [InlineData(FillMethod.Vertical, FillOrigin.Left)]
    public void FillFromAnEdgeTheMethodDoesNotHave_Throws(FillMethod method, FillOrigin origin) =>
        Assert.Throws<ArgumentException>(() => _list.DrawFilledImage(s_box, Color.White, null, method, 0.5f, origin));

    [Fact]
    public void FilledImage_ClampsTheAmount_AndKeepsItsSettings()
    {
        _list.DrawFilledImage(s_box, Color.White, null, FillMethod.Radial360, 3f, FillOrigin.Top, clockwise: false);

        var c = _list.Commands[0];
        Assert.Equal(ImageMode.Filled, c.ImageMode);
        Assert.Equal(1f, c.FillAmount);
        Assert.Equal(FillOrigin.Top, c.FillOrigin);
        Assert.False(c.FillClockwise);
    }

    [Fact]
    public void SlicedSprite_WithoutBorder_IsDrawnSimple_RoundedRadiusIsClamped()
    {
        var texture = new Texture(8, 8);
        _list.DrawSlicedImage(s_box, Color.White, new Sprite(texture, "Plain"));
        _list.DrawSlicedImage(s_box, Color.White, new Sprite(texture, "Frame", border: new Border(2, 2, 2, 2)), 3f);
        _list.DrawRoundedRect(s_box, 400f, Color.White, lineWidth: 2f);

        var c = _list.Commands;
        // Without a border there is nothing to slice, so the mode falls back to Simple.
        Assert.Equal(ImageMode.Simple, c[0].ImageMode);
        Assert.Equal(ImageMode.Sliced, c[1].ImageMode);
        Assert.Equal(3f, c[1].BorderScale);
        // The radius is limited to half the shorter side: the box is 50 high, so 400 becomes 25.
        Assert.Equal(25f, c[2].CornerRadius);
        Assert.Equal(2f, c[2].LineWidth);
        // This sprite has no border, so the scale is checked even where slicing would fall back to
        // a simple image.
        Assert.Throws<ArgumentOutOfRangeException>(() => _list.DrawSlicedImage(s_box, Color.White, new Sprite(texture, "Frame"), 0f));
    }

    /// <summary>
    /// The alpha group and the clip are deliberately left open: Clear has to reset both stacks as
    /// well as the commands, or they would carry over into the next recording.
    /// </summary>
    [Fact]
    public void Clear_EmptiesAndClosesEverything()
    {
        _list.PushAlpha(0.5f);
        _list.PushClip(s_box);
        _list.DrawRect(s_box, Color.Red);

        _list.Clear();

        Assert.Equal(0, _list.Count);
        Assert.Equal(1f, _list.Alpha);
        Assert.Null(_list.Clip);
    }

    [Fact]
    public void RecordingAFrameAgain_DoesNotAllocate()
    {
        // Sprite and style are created outside Frame so that their own allocations are not counted
        // against the list.
        var sprite = new Sprite(new Texture(4, 4), "Dot", border: new Border(1, 1, 1, 1));
        var style = new TextStyle(24) { Horizontal = HorizontalAlignment.Center, Wrap = true };
        void Frame()
        {
            _list.Clear();
            _list.PushAlpha(0.9f);
            _list.PushClip(new RectangleF(0, 0, 500, 500));
            for (int i = 0; i < 50; i++)
            {
                _list.DrawRect(s_box, Color.Red);
                _list.DrawSlicedImage(s_box, Color.White, sprite);
                _list.DrawFilledImage(s_box, Color.White, sprite, FillMethod.Radial360, 0.3f, FillOrigin.Bottom);
                _list.DrawRoundedRect(s_box, 6, Color.Blue);
                _list.DrawText("Level 12", s_box, Color.White, style);
            }

            _list.PopClip();
            _list.PopAlpha();
        }

        Assert.Equal(0, Allocations.FewestBytesPerRun(Frame));
        // Five draws in 50 rounds make 250, plus the clip push and pop. The count stays that of
        // one frame because Frame begins with Clear.
        Assert.Equal(252, _list.Count);
    }

    [Fact]
    public void RuntimeList_IsEmptiedAtTheStartOfEachFrame()
    {
        using var host = new HeadlessHost();
        var list = host.Runtime.UIDrawList;
        // Drawn before the step, so the command must be gone once the frame has begun.
        list.DrawRect(s_box, Color.Red);

        host.Step();

        Assert.Equal(0, list.Count);
    }
}
