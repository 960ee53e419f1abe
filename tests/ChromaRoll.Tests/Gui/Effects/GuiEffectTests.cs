/*
 * Checks the grey, desaturate and custom-material effects that GuiEffect applies to a graphic and
 * its children, as well as its sliding animation. Effects are recorded per graphic under an owner
 * object, and Reset removes what that owner added, so the graphic falls back to the effect left or
 * to its own look. The static methods work through the one GuiEffect component, which the
 * constructor creates and gives a known grey. Owners _a and _b stand for two independent callers.
 * Most colour checks start from a red image, which differs from both white and grey.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Effects;

namespace ChromaRoll.Tests.Gui.Effects;

public sealed class GuiEffectTests : IDisposable
{
    private static readonly Color s_red = new(1f, 0f, 0f, 1f);
    private readonly GuiRig _rig = new();
    private readonly GuiEffect _effect;
    private readonly object _a = new();
    private readonly object _b = new();

    public GuiEffectTests()
    {
        _effect = _rig.Scope.Object("GuiEffect").AddComponent<GuiEffect>();
        _effect.GrayColor = new Color(0.4f, 0.4f, 0.4f, 1f);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void GrayThenDesaturate_ShowsTheDesaturation_AndResetsUnwindByOwner()
    {
        var image = Image();

        GuiEffect.GrayEffect(image.SceneObject, _a);
        Assert.Equal(_effect.GrayColor, image.Color);
        // Desaturation takes over from the grey: the image gets its own red back, and the material
        // does the work instead of a tint.
        GuiEffect.Desaturate(image.SceneObject, _b);
        Assert.Equal(s_red, image.Color);
        Assert.Same(_effect.DesaturateMaterial, image.Material);
        Assert.Equal(1f, image.Desaturation);

        GuiEffect.Reset(image.SceneObject, _b);
        Assert.Equal(_effect.GrayColor, image.Color);
        Assert.Null(image.Material);

        GuiEffect.Reset(image.SceneObject, _a);
        Assert.Equal(s_red, image.Color);
        // The state is no longer reported right after the last reset, but its component is looked
        // for only after a frame has passed.
        Assert.Null(GuiEffect.GetEffectState(image.SceneObject, image, false));
        _rig.Step();
        Assert.Null(image.GetComponent<GuiEffectState>());
    }

    /// <summary>
    /// Desaturation wins over grey in either order of calls. The grey is still recorded behind it,
    /// in order of application, so that it can appear later.
    /// </summary>
    [Fact]
    public void DesaturateThenGray_KeepsTheDesaturationShown_AndOnlyRecordsTheGray()
    {
        var image = Image();

        GuiEffect.Desaturate(image.SceneObject, _a);
        GuiEffect.GrayEffect(image.SceneObject, _b);

        Assert.Equal(s_red, image.Color);
        Assert.Equal(1f, image.Desaturation);
        var state = GuiEffect.GetEffectState(image.SceneObject, image, false)!;
        Assert.Equal([EffectType.Desaturate, EffectType.Gray], state.Effects.Select(e => e.Type));

        // The grey shows once the desaturation is reset.
        GuiEffect.Reset(image.SceneObject, _a);
        Assert.Equal(_effect.GrayColor, image.Color);
        Assert.Equal(0f, image.Desaturation);
    }

    [Fact]
    public void SameOwnerTwice_AddsOneEffect_AndOneResetUndoesIt()
    {
        var image = Image();

        GuiEffect.GrayEffect(image.SceneObject, _a);
        // The owner already has an effect here, so this call is ignored even though its type
        // differs. That is why the image stays grey and a single reset restores it.
        GuiEffect.Desaturate(image.SceneObject, _a);

        Assert.Equal(_effect.GrayColor, image.Color);
        GuiEffect.Reset(image.SceneObject, _a);
        Assert.Equal(s_red, image.Color);
    }

    [Fact]
    public void Desaturate_ActsOnTheSubtree_ButNotUnderSkipDesaturate()
    {
        var root = Image();
        var child = _rig.Image("Child", Vector2.Zero, new Vector2(10f, 10f), root.RectTransform);
        var skipped = _rig.Image("Skipped", Vector2.Zero, new Vector2(10f, 10f), root.RectTransform);
        skipped.SceneObject.AddComponent<SkipDesaturate>();
        var underSkipped = _rig.Image("UnderSkipped", Vector2.Zero, new Vector2(10f, 10f), skipped.RectTransform);

        GuiEffect.Desaturate(root.SceneObject, _a);

        // SkipDesaturate shields the graphic it sits on and also the branch below, so the last two
        // stay at 0.
        Assert.Equal([1f, 1f, 0f, 0f], new[] { root, child, skipped, underSkipped }.Select(i => i.Desaturation));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Desaturate_LeavesALabelsMaterial_AndDarkensItsColourOnlyWhenAsked(bool darken)
    {
        var label = _rig.Box("Label", Vector2.Zero, new Vector2(100f, 40f)).SceneObject.AddComponent<TextLabel>();
        label.Color = new Color(0.8f, 0.4f, 0.2f, 0.5f);

        GuiEffect.Desaturate(label.SceneObject, _a, darken);

        Assert.Null(label.Material);
        // Darkening takes a quarter of red, green and blue and leaves alpha alone: 0.8, 0.4, 0.2
        // becomes 0.2, 0.1, 0.05 with alpha still 0.5.
        var expected = darken ? new Color(0.2f, 0.1f, 0.05f, 0.5f) : new Color(0.8f, 0.4f, 0.2f, 0.5f);
        Assert.Equal(expected.ToVector4(), label.Color.ToVector4(), new VectorComparer());
    }

    /// <summary>
    /// Reset walks down the tree and uses graphics with no recorded effect as its stopping point.
    /// Holder has no graphic, so the walk goes on to InHolder; Plain has one without state, so
    /// UnderPlain keeps its grey although the owner is the same.
    /// </summary>
    [Fact]
    public void Reset_StopsBelowAGraphicWithoutState_AndPassesThroughObjectsWithoutAGraphic()
    {
        var root = Image();
        var holder = _rig.Box("Holder", Vector2.Zero, new Vector2(10f, 10f), root.RectTransform);
        var inHolder = _rig.Image("InHolder", Vector2.Zero, new Vector2(10f, 10f), holder);
        GuiEffect.GrayEffect(root.SceneObject, _a);

        // A plain graphic added later, with a grey child of its own that was applied separately.
        var plain = _rig.Image("Plain", Vector2.Zero, new Vector2(10f, 10f), root.RectTransform);
        var underPlain = _rig.Image("UnderPlain", Vector2.Zero, new Vector2(10f, 10f), plain.RectTransform);
        GuiEffect.GrayEffect(underPlain.SceneObject, _a);

        GuiEffect.Reset(root.SceneObject, _a);

        Assert.Equal(s_red, root.Color);
        // This image was never given a colour, so white is what it had before the grey.
        Assert.Equal(Color.White, inHolder.Color);
        Assert.Equal(_effect.GrayColor, underPlain.Color);
    }

    [Fact]
    public void CustomMaterial_SkipsLabels_AndRecursesOnlyWhenAsked()
    {
        var root = Image();
        var child = _rig.Image("Child", Vector2.Zero, new Vector2(10f, 10f), root.RectTransform);
        var label = _rig.Box("Label", Vector2.Zero, new Vector2(10f, 10f), root.RectTransform).SceneObject.AddComponent<TextLabel>();
        var material = new Material("Glow");

        // Without recursion the child keeps its null material; the recursive call from the other
        // owner then reaches it but passes over the label.
        GuiEffect.SetCustomMaterial(root.SceneObject, _a, material, recursive: false);
        Assert.Same(material, root.Material);
        Assert.Null(child.Material);

        GuiEffect.SetCustomMaterial(root.SceneObject, _b, material, recursive: true);
        Assert.Same(material, child.Material);
        Assert.Null(label.Material);
    }

    [Fact]
    public void SecondInstance_DestroysItsOwnObject_AndTheFirstStays()
    {
        var second = _rig.Scope.Object("Another").AddComponent<GuiEffect>();
        // The extra instance is checked after a frame, by which time it must have destroyed itself
        // without replacing Instance.
        _rig.Step();

        Assert.True(second.IsDestroyed);
        Assert.Same(_effect, GuiEffect.Instance);
    }

    [Fact]
    public void AnimateSlide_EasesOutAndLandsExactly_ThenCallsBack()
    {
        var panel = _rig.Box("Panel", Vector2.Zero, new Vector2(10f, 10f));
        var target = new Vector2(100f, 0f);
        bool finished = false;

        GuiEffect.AnimateSlide(panel, target, 0.5f, () => finished = true);
        // Three frames into a slide of 0.5 s the panel must be under way, neither still at 0 nor
        // already at 100. The later 0.6 s more than covers the rest.
        _rig.Step(3);
        float early = panel.AnchoredPosition.X;
        _rig.StepFor(0.6);

        Assert.InRange(early, 1f, 99f);
        Assert.True(finished);
        // Compared without tolerance, so the last step must set the target itself and not a value
        // close to it.
        Assert.Equal(target, panel.AnchoredPosition);
    }

    private Image Image()
    {
        var image = _rig.Image("Image", new Vector2(100f, 100f), new Vector2(50f, 50f));
        image.Color = s_red;
        return image;
    }

    /// <summary>
    /// Allows for rounding in the scaled colour components, which exact equality would reject.
    /// </summary>
    private sealed class VectorComparer : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 x, Vector4 y) => Vector4.Distance(x, y) < 1e-5f;

        /// <summary>
        /// Vectors that count as equal within the tolerance must share a hash code, and a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector4 obj) => 0;
    }
}
