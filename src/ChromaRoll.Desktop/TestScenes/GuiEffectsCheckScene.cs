using System.Numerics;
using ChromaRoll.Desktop.Drawing2D;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Gui.Effects;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The GUI effects' window scene, built from the game's own components on a canvas: a special
/// button desaturated by <see cref="GuiEffect"/>, one greyed out, one left as it is, and a label
/// with a <see cref="CustomOutline"/> whose glint tints the top corners of every glyph. The window
/// test checks <see cref="Probes"/> and <see cref="RegionProbes"/> on the captured frame; both come
/// from the same layout and from the drawer's desaturation formula. Frames that allocate are
/// reported as by <see cref="FrameAllocationCounter"/>.
/// </summary>
public static class GuiEffectsCheckScene
{
    public const string c_Name = "gui-effects-check";
    public const string c_LabelText = "WIN";

    public static readonly Color Background = Color.FromHex("#1E2A44");
    public static readonly Color DesaturatedButtonColour = Color.FromHex("#E53935");
    public static readonly Color GreyedButtonColour = Color.FromHex("#43A047");
    public static readonly Color PlainButtonColour = Color.FromHex("#00ACC1");
    public static readonly Color GrayColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color LabelColour = Color.White;
    public static readonly Color OutlineColour = Color.FromHex("#D81B60");
    public static readonly Color GlintColour = Color.FromHex("#FFEB3B");

    public static SceneDefinition Definition { get; } = new(c_Name, 0, _ => Build(EngineRuntime.Current));

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Definition);
        runtime.Scenes.LoadScene(c_Name);
    }

    /// <summary>What the drawer shows for <paramref name="color"/> drawn fully desaturated.</summary>
    public static Color Desaturated(Color color)
    {
        float grey = Vector3.Dot(new Vector3(color.R, color.G, color.B), RaylibUIDrawer.LuminanceWeights);
        return new Color(grey, grey, grey, color.A);
    }

    public static IReadOnlyList<ScreenProbe> Probes(int width, int height)
    {
        var l = new Layout(width, height);
        return
        [
            new("background", new Vector2(width * 0.5f, height * 0.95f), Background, 4),
            new("desaturated button", l.Desaturated.Center, Desaturated(DesaturatedButtonColour), 4),
            new("grey button", l.Greyed.Center, GrayColor, 4),
            new("untouched button", l.Plain.Center, PlainButtonColour, 4),
        ];
    }

    public static IReadOnlyList<ScreenRegionProbe> RegionProbes(int width, int height)
    {
        var l = new Layout(width, height);
        var label = l.Label;

        // The glyphs' lower halves show the label's colour, their upper halves turn towards the glint;
        // the outline shows around both.
        var lower = new RectangleF(label.X + (label.Width * 0.2f), label.Y + (label.Height * 0.2f), label.Width * 0.6f, label.Height * 0.25f);
        var upper = new RectangleF(label.X + (label.Width * 0.2f), label.Y + (label.Height * 0.55f), label.Width * 0.6f, label.Height * 0.25f);
        var whole = new RectangleF(label.X + (label.Width * 0.15f), label.Y + (label.Height * 0.1f), label.Width * 0.7f, label.Height * 0.8f);
        return
        [
            new("outlined label, glyphs below the glint", lower, LabelColour, 60, 0.03f),
            new("outlined label, glint", upper, GlintColour, 50, 0.03f),
            new("outlined label, outline", whole, OutlineColour, 40, 0.04f),
        ];
    }

    private static void Build(EngineRuntime runtime)
    {
        var root = new SceneObject(runtime, "GuiEffectsCheck");
        root.AddComponent<AllocationWatch>();
        var effects = new SceneObject(runtime, "GuiEffect", root.Transform).AddComponent<GuiEffect>();
        effects.GrayColor = GrayColor;

        var canvasObject = new SceneObject(runtime, "Canvas", root.Transform);
        var canvas = RectTransform.Of(canvasObject);
        canvasObject.AddComponent<Canvas>();
        var l = new Layout(runtime.Screen.Width, runtime.Screen.Height);
        Box(canvas, "Background", l.Screen).SceneObject.AddComponent<Image>().Color = Background;

        var desaturated = Button(canvas, "Desaturated", l.Desaturated, DesaturatedButtonColour);
        var greyed = Button(canvas, "Greyed", l.Greyed, GreyedButtonColour);
        Button(canvas, "Plain", l.Plain, PlainButtonColour);
        GuiEffect.Desaturate(desaturated.SceneObject, root);
        GuiEffect.GrayEffect(greyed.SceneObject, root);

        var label = Box(canvas, "Label", l.Label).SceneObject.AddComponent<TextLabel>();
        label.Text = c_LabelText;
        label.Color = LabelColour;
        label.FontSize = l.Label.Height * 0.7f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        var outline = label.SceneObject.AddComponent<CustomOutline>();
        outline.EffectColor = OutlineColour;
        outline.Size = MathF.Max(2f, l.Label.Height * 0.04f);
        outline.GlintColor = GlintColour;
        outline.GlintVertex = 0;
        outline.GlintWidth = 1;
        outline.GlintEffect = true;
    }

    private static SpecialButton Button(RectTransform canvas, string name, RectangleF rect, Color color)
    {
        var box = Box(canvas, name, rect);
        box.SceneObject.AddComponent<Image>().Color = color;
        return box.SceneObject.AddComponent<SpecialButton>();
    }

    private static RectTransform Box(RectTransform parent, string name, RectangleF rect)
    {
        var box = RectTransform.Create(name, parent);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.Zero;
        box.Pivot = Vector2.Zero;
        box.SizeDelta = rect.Size;
        box.AnchoredPosition = rect.Min;
        return box;
    }

    /// <summary>Where everything goes, in screen pixels from the lower left (the canvas draws at scale 1).</summary>
    private readonly struct Layout(int width, int height)
    {
        public RectangleF Screen => new(0, 0, width, height);

        public RectangleF Desaturated => Box(0.1f, 0.7f, 0.35f, 0.1f);

        public RectangleF Greyed => Box(0.55f, 0.7f, 0.35f, 0.1f);

        public RectangleF Plain => Box(0.1f, 0.55f, 0.35f, 0.1f);

        public RectangleF Label => Box(0.05f, 0.25f, 0.9f, 0.18f);

        private RectangleF Box(float x, float y, float w, float h) => new(width * x, height * y, width * w, height * h);
    }

    private sealed class AllocationWatch : Behaviour
    {
        private readonly FrameAllocationCounter _counter = new();

        protected override void OnLateStep() => _counter.Count(SceneObject.Runtime);
    }
}
