/*
 * Checks which draw commands the UI produces: their order, rectangles, colours, clips, fills and
 * text styles. A typical test builds canvases and graphics through the fixture, sets their
 * properties, runs a step, and then reads what that step painted into the fixture's draw list;
 * later changes show only after another step. The screen is 540 by 960, so a canvas designed 1080
 * wide paints at scale 0.5. Boxes are placed by their centre within the parent, while command
 * rectangles hold a corner and a size.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class PaintingTests : IDisposable
{
    private readonly UiFixture _ui = new(540, 960);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Without a centre the image sits at (100, 100) in its parent and so covers 50 to 150 on both
    /// axes before scaling.
    /// </summary>
    private static Image Named(RectTransform parent, string name, Color color, Vector2? center = null)
    {
        var image = UiFixture.AddImage(UiFixture.Box(name, parent, center ?? new Vector2(100, 100), new Vector2(100, 100)));
        image.Color = color;
        return image;
    }

    /// <summary>
    /// An array taken at the time of the call; call again after a further step to see its result.
    /// </summary>
    private DrawCommand[] Commands() => _ui.DrawList.Commands.ToArray();

    /// <summary>
    /// The red channel tags each image. The top canvas is created first yet paints last because of
    /// its sorting order, and the image under the disabled canvas, tagged 0.9, yields no command.
    /// </summary>
    [Fact]
    public void Canvases_PaintBottomFirst_ChildrenAfterParents_InSiblingOrder()
    {
        var top = _ui.CreateCanvas("Top", sortingOrder: 1);
        var bottom = _ui.CreateCanvas("Bottom");
        var parent = Named(bottom.RectTransform, "Parent", new Color(0.1f, 0, 0));
        Named(parent.RectTransform, "Child", new Color(0.2f, 0, 0));
        Named(bottom.RectTransform, "Sibling", new Color(0.3f, 0, 0));
        Named(top.RectTransform, "OnTop", new Color(0.4f, 0, 0));
        var hiddenCanvas = new SceneObject("Hidden", bottom.Transform).AddComponent<Canvas>();
        Named(hiddenCanvas.RectTransform, "HiddenImage", new Color(0.9f, 0, 0));
        hiddenCanvas.Enabled = false;
        _ui.Step();

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], Commands().Select(c => MathF.Round(c.Color.R, 2)));
    }

    /// <summary>
    /// At scale 540 / 1080 = 0.5 the centre (540, 960) becomes (270, 480) and the box 100 by 50,
    /// which puts its corner at (220, 455). The sliced border gets the same scale.
    /// </summary>
    [Fact]
    public void Rectangles_AreScreenPixels_AtTheCanvasScale()
    {
        var canvas = _ui.CreateCanvas(designWidth: 1080);
        var image = Named(canvas.RectTransform, "Box", Color.White, new Vector2(540, 960));
        image.RectTransform.SizeDelta = new Vector2(200, 100);
        var sprite = new Sprite(new Texture(8, 8), "frame", border: new Border(2, 2, 2, 2));
        image.Sprite = sprite;
        image.Type = ImageMode.Sliced;
        _ui.Step();

        var command = Assert.Single(Commands());
        Assert.Equal(new RectangleF(220, 455, 100, 50), command.Rect);
        Assert.Equal(ImageMode.Sliced, command.ImageMode);
        Assert.Equal(0.5f, command.BorderScale);
        Assert.Same(sprite, command.Sprite);
    }

    /// <summary>
    /// Inner multiplies its colour's 0.5, its group's 0.5 and Outer's 0.5 to 0.125. Free ignores
    /// its parents and keeps 0.8 instead of 0.4. Gone ends at zero and paints no command, hence
    /// three results for four images.
    /// </summary>
    [Fact]
    public void GroupAlpha_Multiplies_IgnoringParentsStartsAfresh()
    {
        var canvas = _ui.CreateCanvas();
        var outer = Named(canvas.RectTransform, "Outer", Color.White);
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Named(outer.RectTransform, "Inner", Color.White.WithAlpha(0.5f));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var free = Named(outer.RectTransform, "Free", Color.White);
        var freeGroup = free.SceneObject.AddComponent<CanvasGroup>();
        freeGroup.Alpha = 0.8f;
        freeGroup.IgnoreParentGroups = true;
        Named(free.RectTransform, "Gone", Color.White).SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        _ui.Step();

        Assert.Equal([0.5f, 0.125f, 0.8f], Commands().Select(c => c.Color.A));
    }

    /// <summary>
    /// Clips are commands in the same list, so the pop must come before the image that follows the
    /// masked view. The view clips to 150 to 250 on both axes, and the image wholly beyond that
    /// gets no command.
    /// </summary>
    [Fact]
    public void RectMasks_ClipTheirSubtree()
    {
        var canvas = _ui.CreateCanvas();
        var view = UiFixture.Box("View", canvas.RectTransform, new Vector2(200, 200), new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask2D>();
        Named(view, "Inside", Color.White, new Vector2(50, 50));
        Named(view, "Outside", Color.White, new Vector2(500, 500));
        Named(canvas.RectTransform, "After", Color.White);
        _ui.Step();

        var kinds = Commands().Select(c => c.Kind).ToArray();
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Image, DrawCommandKind.PopClip, DrawCommandKind.Image], kinds);
        Assert.Equal(new RectangleF(150, 150, 100, 100), Commands()[0].Rect);
    }

    // A fill that starts at a marker beyond its parent's end has a negative width: it covers nothing,
    // while a flip by scale still covers its own pixels.
    [Theory]
    [InlineData(150f, 1f, 0f, 0f)]
    [InlineData(250f, 1f, 0f, 0f)]
    [InlineData(40f, 1f, 240f, 60f)]
    [InlineData(40f, -1f, 240f, 60f)]
    public void StretchedChild_PastItsParentsEnd_PaintsNothing_AFlippedOneStillPaints(float offsetMinX, float scaleX, float expectedX, float expectedWidth)
    {
        var canvas = _ui.CreateCanvas();
        // The bar covers 200 to 300 in X. An offset of 40 starts the fill at 240 and leaves a
        // width of 60; an offset of 150 starts it at 350, past the end, for a width of −50.
        // Scaling by −1 mirrors the 60 wide fill onto the same pixels.
        var bar = UiFixture.Box("Bar", canvas.RectTransform, new Vector2(250, 100), new Vector2(100, 20));
        var fill = UiFixture.Stretch("Fill", bar, new Vector2(offsetMinX, 0f));
        fill.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        UiFixture.AddImage(fill).Color = Color.White;
        _ui.Step();

        var painted = Commands().Select(c => (c.Rect.X, c.Rect.Width)).ToArray();
        Assert.Equal(expectedWidth > 0f ? [(expectedX, expectedWidth)] : [], painted);
    }

    /// <summary>
    /// The valid origins depend on the method, and switching from horizontal to vertical replaces
    /// the origin with that method's default, so set the method first. An origin of the other axis
    /// throws, while an amount above 1 is clamped.
    /// </summary>
    [Fact]
    public void FilledImages_CarryTheirFill_AndOriginsMustSuitTheMethod()
    {
        var canvas = _ui.CreateCanvas();
        var bar = Named(canvas.RectTransform, "Bar", Color.White);
        bar.Type = ImageMode.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        Assert.Equal(FillOrigin.Left, bar.FillOrigin);
        bar.FillOrigin = FillOrigin.Right;
        bar.FillAmount = 1.5f;
        Assert.Equal(1f, bar.FillAmount);
        bar.FillAmount = 0.25f;
        Assert.Throws<ArgumentException>(() => bar.FillOrigin = FillOrigin.Top);
        bar.FillMethod = FillMethod.Vertical;
        Assert.Equal(FillOrigin.Bottom, bar.FillOrigin);
        bar.FillMethod = FillMethod.Horizontal;
        // The switch to vertical discarded the earlier choice of right, so it is made again before
        // painting.
        bar.FillOrigin = FillOrigin.Right;
        _ui.Step();

        var command = Assert.Single(Commands());
        Assert.Equal((ImageMode.Filled, FillMethod.Horizontal, FillOrigin.Right, 0.25f), (command.ImageMode, command.FillMethod, command.FillOrigin, command.FillAmount));
    }

    /// <summary>
    /// The 4 by 2 sprite keeps its ratio of 2 by shrinking to 100 by 50 in the square box; the
    /// spare 50 units of height split evenly, moving Y from 50 to 75.
    /// </summary>
    [Fact]
    public void PreserveAspect_FitsTheSpriteByThePivot()
    {
        var canvas = _ui.CreateCanvas();
        var image = Named(canvas.RectTransform, "Icon", Color.White, new Vector2(100, 100));
        image.Sprite = new Sprite(new Texture(4, 2), "wide");
        image.PreserveAspect = true;
        _ui.Step();
        Assert.Equal(new RectangleF(50, 75, 100, 50), Assert.Single(Commands()).Rect);
    }

    /// <summary>
    /// Sizes reach the command already in screen pixels: at scale 0.5 the font size 40 becomes 20
    /// and the outline 4 becomes 2. The one anchor value splits into two alignments, and wrapping
    /// is on unless switched off.
    /// </summary>
    [Fact]
    public void Text_PaintsAtScreenSize_WithAlignmentAndOutline()
    {
        var canvas = _ui.CreateCanvas(designWidth: 1080);
        var label = UiFixture.Box("Label", canvas.RectTransform, new Vector2(540, 960), new Vector2(400, 100)).SceneObject.AddComponent<TextLabel>();
        label.Text = "Level 5";
        label.FontSize = 40;
        label.Alignment = TextAnchor.LowerRight;
        label.OutlineWidth = 4;
        label.OutlineColor = Color.Red;
        label.Color = Color.Yellow;
        _ui.Step();

        var command = Assert.Single(Commands());
        Assert.Equal(DrawCommandKind.Text, command.Kind);
        Assert.Equal("Level 5", command.Text);
        Assert.Equal(Color.Yellow, command.Color);
        var style = command.TextStyle;
        Assert.Equal((20f, HorizontalAlignment.Right, VerticalAlignment.Bottom, 2f, true), (style.FontSize, style.Horizontal, style.Vertical, style.OutlineWidth, style.Wrap));
        Assert.Equal(new RectangleF(170, 455, 200, 50), command.Rect);
    }

    /// <summary>
    /// The canvas scale and the parent's scale multiply, 0.5 × 0.5 = 0.25, so size 40 paints at 10
    /// and outline 4 at 1.
    /// </summary>
    [Fact]
    public void Text_UnderAScaledParent_PaintsItsGlyphsAndOutlineScaledAlike()
    {
        var canvas = _ui.CreateCanvas(designWidth: 1080);
        var band = UiFixture.Box("Band", canvas.RectTransform, new Vector2(540, 960), new Vector2(400, 100));
        band.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var label = UiFixture.Box("Label", band, new Vector2(200, 50), new Vector2(400, 100)).SceneObject.AddComponent<TextLabel>();
        label.Text = "PLAY";
        label.FontSize = 40;
        label.OutlineWidth = 4;
        _ui.Step();

        var style = Assert.Single(Commands()).TextStyle;
        Assert.Equal((10f, 1f), (style.FontSize, style.OutlineWidth));
    }

    [Fact]
    public void BestFit_UsesTheLargestWholeSizeThatFits()
    {
        var canvas = _ui.CreateCanvas();
        var label = UiFixture.Box("Label", canvas.RectTransform, new Vector2(200, 200), new Vector2(110, 1000)).SceneObject.AddComponent<TextLabel>();
        label.Text = "aaaa";
        label.Wrap = false;
        label.BestFit = true;
        label.BestFitMinSize = 5;
        label.BestFitMaxSize = 100;

        // Four characters of 0.55 em fit 110 units up to 50.
        Assert.Equal(50f, label.EffectiveFontSize);
        // The width still admits 50, so the height of 30 now decides. No step runs between these
        // reads: the effective size follows the box directly.
        label.RectTransform.SizeDelta = new Vector2(110, 30);
        Assert.Equal(25f, label.EffectiveFontSize);
        // No allowed size fits one unit, so the minimum is used even though the text overflows.
        label.RectTransform.SizeDelta = new Vector2(1, 1);
        Assert.Equal(5f, label.EffectiveFontSize);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.FontSize = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => label.BestFitMinSize = 0);
    }

    /// <summary>
    /// A step must still run with no list registered, leaving the fixture's own list empty.
    /// Painting into a caller's list then yields the image without another step.
    /// </summary>
    [Fact]
    public void Paint_WithoutARegisteredList_CanBeCalledDirectly()
    {
        _ui.Runtime.UI.DrawList = null;
        var canvas = _ui.CreateCanvas();
        Named(canvas.RectTransform, "Box", Color.White);
        _ui.Step();
        Assert.Equal(0, _ui.DrawList.Count);

        var list = new UIDrawList();
        _ui.Runtime.UI.Paint(list);
        Assert.Equal(1, list.Count);
    }

    /// <summary>
    /// The value 3 is clamped to 1, the child without a material stays at 0 because the effect is
    /// not inherited, and a material that never set the property counts as 0.
    /// </summary>
    [Fact]
    public void DesaturatingMaterial_MarksTheGraphicsCommandsOnly_ClampedAndIgnoredOnceDestroyed()
    {
        var canvas = _ui.CreateCanvas();
        var grey = new Material("Grey");
        grey.SetFloat(Graphic.c_DesaturateProperty, 3f);
        var half = new Material("Half");
        half.SetFloat(Graphic.c_DesaturateProperty, 0.5f);
        var parent = Named(canvas.RectTransform, "Grey", Color.White);
        parent.Material = grey;
        Named(parent.RectTransform, "Child", Color.White);
        var label = UiFixture.Box("Label", canvas.RectTransform, new Vector2(100, 100), new Vector2(100, 40)).SceneObject.AddComponent<TextLabel>();
        label.Text = "Go";
        label.Material = half;
        var plain = Named(canvas.RectTransform, "Plain", Color.White);
        plain.Material = new Material("Tinted");
        _ui.Step();

        Assert.Equal([1f, 0f, 0.5f, 0f], Commands().Select(c => c.Desaturation));

        // The image's reference to the material is left in place, so the next paint has to notice
        // the destruction and return to full colour.
        grey.Destroy();
        _ui.Step();
        Assert.Equal(0f, Commands()[0].Desaturation);
    }

    /// <summary>
    /// The style carries the effect instance itself, with the canvas scale and the group's alpha
    /// passed beside it as separate values.
    /// </summary>
    [Fact]
    public void GlyphEffect_ReachesTheTextCommand_WithTheCanvasScaleAndGroupAlpha()
    {
        var canvas = _ui.CreateCanvas(designWidth: 1080);
        var box = UiFixture.Box("Label", canvas.RectTransform, new Vector2(540, 960), new Vector2(400, 80));
        box.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = box.SceneObject.AddComponent<TextLabel>();
        label.Text = "Win";
        var effect = new GlyphEffect(8);
        label.GlyphEffect = effect;
        _ui.Step();

        var style = Assert.Single(Commands()).TextStyle;
        Assert.Same(effect, style.Effect);
        Assert.Equal(0.5f, style.EffectScale);
        Assert.Equal(0.5f, style.GroupAlpha);
    }

    /// <summary>
    /// The expected scale is the canvas's 0.5 times the parent's: 0.25 gives font size 10 and
    /// outline 1, and 0.6 gives 24 and 2.4. After a quarter turn the label's X axis points along
    /// the screen's Y, so a scale read from the X component alone would come out near zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.5f, 90f)]
    [InlineData(1.2f, 0f)]
    public void Text_UnderAScaledParent_ScalesItsSizeOutlineAndEffect_WhateverItsTurn(float parentScale, float turn)
    {
        var canvas = _ui.CreateCanvas(designWidth: 1080);
        var band = UiFixture.Box("Band", canvas.RectTransform, new Vector2(540, 960), new Vector2(600, 200));
        band.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
        var label = UiFixture.Box("Label", band, new Vector2(300, 100), new Vector2(400, 100)).SceneObject.AddComponent<TextLabel>();
        label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        label.Text = "+50";
        label.FontSize = 40;
        label.OutlineWidth = 4;
        label.GlyphEffect = new GlyphEffect(8);
        _ui.Step();

        var style = Assert.Single(Commands()).TextStyle;
        float scale = 0.5f * parentScale;
        Assert.Equal(40f * scale, style.FontSize, 3);
        Assert.Equal(4f * scale, style.OutlineWidth, 3);
        Assert.Equal(scale, style.EffectScale, 3);
    }
}
