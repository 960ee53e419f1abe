/*
 * Paints a fixed set of 2D drawings each frame and says which colours a captured frame must show
 * where. Layout turns a frame size into rectangles; Painter draws into them, while Probes and
 * RegionProbes derive their sample points from them, so moving a box moves both the drawing and
 * its check. The colours are shared in the same way. The probes hold only if the caller passes the
 * size and notch setting the frame was drawn with, because Painter reads its own from the
 * runtime's screen.
 */
using System.Numerics;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The window test's scene: one of each 2D drawing (plain, rounded, outlined, alpha group, clip, nine-slice,
/// radial and linear fills, outlined Latin and Cyrillic text, wrapped text) at known places, and the
/// bands outside the safe area. The test runs it in the real executable and checks
/// <see cref="Probes"/> and <see cref="RegionProbes"/> on the captured frame; both come from
/// the same layout as the drawing.
/// </summary>
public static class WindowCheckScene
{
    public const string c_Name = "window-check";
    public const string c_Title = "ChromaRoll";
    public const string c_Cyrillic = "Привет, мир!";
    public const int c_SliceTexels = 4;
    public const float c_BorderScale = 3f;

    public static readonly Color Background = Color.FromHex("#1E2A44");
    public static readonly Color Unsafe = Color.FromHex("#FF00FF");
    public static readonly Color Red = Color.FromHex("#E53935");
    public static readonly Color Green = Color.FromHex("#43A047");
    public static readonly Color Yellow = Color.FromHex("#FDD835");
    public static readonly Color SliceBorder = Color.FromHex("#8E24AA");
    public static readonly Color SliceCentre = Color.FromHex("#FFB300");
    public static readonly Color Cyan = Color.FromHex("#00ACC1");
    public static readonly Color Orange = Color.FromHex("#FB8C00");
    public static readonly Color CyrillicColour = Color.FromHex("#FFEB3B");

    public static SceneDefinition Definition { get; } = new(c_Name, 0, scene => new SceneObject("WindowCheck").AddComponent<Painter>());

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Definition);
        runtime.Scenes.LoadScene(c_Name);
    }

    /// <summary>The pixels to check on a <paramref name="width"/> x <paramref name="height"/> frame.</summary>
    public static IReadOnlyList<ScreenProbe> Probes(int width, int height, bool notch)
    {
        var l = new Layout(width, height, notch);
        // White at half alpha over the background: (30, 42, 68) moves halfway to 255, to about
        // (142, 148, 161).
        var halfWhite = Color.Lerp(Background, Color.White, 0.5f);
        var radial = l.Radial;
        // Points are chosen to fall clearly on one side of an edge. The corner probe is 1.5 pixels
        // in from both sides: at height 960 the radius is 38.4 and the point is about 52 from the
        // arc's centre, so it shows background. The slice border is 4 texels at scale 3, 12
        // pixels, and is sampled 6 pixels in. The plain background probe at 0.31 of the height
        // needs the gap between the Cyrillic box, ending at 0.28, and the bar, starting at 0.34,
        // to stay empty.
        return
        [
            new("background", new Vector2(width * 0.5f, height * 0.31f), Background, 4),
            new("plain rectangle", l.Red.Center, Red, 4),
            new("rounded rectangle", l.Green.Center, Green, 4),
            new("rounded corner is cut", l.Green.Min + new Vector2(1.5f, 1.5f), Background, 12),
            new("alpha group", l.Faded.Center, halfWhite, 6),
            new("inside the clip", new Vector2(l.Clip.Center.X, l.Clip.Center.Y), Yellow, 4),
            new("outside the clip", new Vector2(l.Clipped.XMax - (l.Clipped.Width * 0.25f), l.Clipped.Center.Y), Background, 4),
            new("nine-slice centre", l.Sliced.Center, SliceCentre, 6),
            new("nine-slice border", new Vector2(l.Sliced.X + (c_SliceTexels * c_BorderScale * 0.5f), l.Sliced.Center.Y), SliceBorder, 6),
            new("radial fill, upper right", radial.Min + (radial.Size * 0.75f), Cyan, 6),
            new("radial fill, upper left is empty", radial.Min + (radial.Size * new Vector2(0.25f, 0.75f)), Background, 6),
            new("radial fill, lower left is empty", radial.Min + (radial.Size * 0.25f), Background, 6),
            new("outlined rounded rectangle, inside", l.Outlined.Center, Background, 4),
            new("outlined rounded rectangle, line", new Vector2(l.Outlined.X + (l.OutlineWidth / 2f), l.Outlined.Center.Y), Color.White, 12),
            new("outlined rounded rectangle, outside", new Vector2(l.Outlined.X - 2f, l.Outlined.Center.Y), Background, 4),
            new("linear fill", new Vector2(l.Bar.X + (l.Bar.Width * 0.25f), l.Bar.Center.Y), Orange, 4),
            new("linear fill, empty half", new Vector2(l.Bar.X + (l.Bar.Width * 0.75f), l.Bar.Center.Y), Background, 4),
            new("above the safe area", new Vector2(width * 0.5f, height - 1.5f), notch ? Unsafe : Background, 4),
            new("below the safe area", new Vector2(width * 0.5f, 1.5f), notch ? Unsafe : Background, 4),
        ];
    }

    /// <summary>The areas that must show text.</summary>
    public static IReadOnlyList<ScreenRegionProbe> RegionProbes(int width, int height, bool notch)
    {
        var l = new Layout(width, height, notch);
        // The title's box is searched twice, for the white fill and for the black outline, so
        // losing either one can be told apart.
        return
        [
            new("title text", Inner(l.Title), Color.White, 40, 0.04f),
            new("title outline", Inner(l.Title), Color.Black, 40, 0.01f),
            new("Cyrillic text", Inner(l.Cyrillic), CyrillicColour, 40, 0.03f),
        ];
    }

    // The middle of a text's box, where its glyphs are.
    private static RectangleF Inner(RectangleF r) => new(r.X + (r.Width * 0.2f), r.Y + (r.Height * 0.25f), r.Width * 0.6f, r.Height * 0.5f);

    /// <summary>Where everything goes, in screen pixels from the lower left.</summary>
    private readonly struct Layout(int width, int height, bool notch)
    {
        public RectangleF Screen => new(0, 0, width, height);

        public RectangleF Safe => NotchSimulation.SafeArea(width, height, notch);

        public RectangleF Red => Box(0.08f, 0.72f, 0.38f, 0.1f);

        public RectangleF Green => Box(0.54f, 0.72f, 0.38f, 0.1f);

        /// <summary>
        /// Must stay below half the box's height, 0.05 of the frame, for the corners to remain
        /// separate arcs.
        /// </summary>
        public float GreenRadius => height * 0.04f;

        public RectangleF Faded => Box(0.08f, 0.58f, 0.38f, 0.1f);

        public RectangleF Clipped => Box(0.54f, 0.58f, 0.38f, 0.1f);

        /// <summary>
        /// Shares its left edge, bottom and height with Clipped but has half the width, so the
        /// right half of the yellow rectangle must vanish.
        /// </summary>
        public RectangleF Clip => Box(0.54f, 0.58f, 0.19f, 0.1f);

        public RectangleF Sliced => Box(0.08f, 0.42f, 0.38f, 0.12f);

        /// <summary>
        /// Both sides come from the height, which keeps it square at any aspect ratio. It stays
        /// clear of Outlined only while the frame's height is under twice its width: at 540 x 960
        /// it ends at 406.8 and Outlined starts at 421.2.
        /// </summary>
        public RectangleF Radial => new(width * 0.54f, height * 0.42f, height * 0.12f, height * 0.12f);

        public RectangleF Outlined => new(width * 0.78f, height * 0.42f, width * 0.14f, height * 0.12f);

        /// <summary>
        /// The floor of 2 pixels applies below a height of 250 and keeps the line wide enough for
        /// the probe at its middle; at 960 the width is 7.68.
        /// </summary>
        public float OutlineWidth => MathF.Max(2f, height * 0.008f);

        public RectangleF Bar => Box(0.08f, 0.34f, 0.84f, 0.05f);

        public RectangleF Title => Box(0f, 0.84f, 1f, 0.1f);

        public RectangleF Cyrillic => Box(0f, 0.2f, 1f, 0.08f);

        public RectangleF Paragraph => Box(0.08f, 0.06f, 0.84f, 0.12f);

        /// <summary>
        /// Takes fractions of the whole frame, not of the safe area, so a notch moves none of these
        /// boxes. On 540 x 960, Red becomes X 43.2, Y 691.2, 205.2 wide and 96 high.
        /// </summary>
        private RectangleF Box(float x, float y, float w, float h) => new(width * x, height * y, width * w, height * h);
    }

    private sealed class Painter : Behaviour
    {
        private Sprite? _frame;
        private Sprite? _white;
        private readonly FrameAllocationCounter _allocations = new();

        /// <summary>
        /// Builds the textures and sprites once, so that OnLateStep only reuses them on each frame.
        /// </summary>
        protected override void OnCreated()
        {
            var texture = new Texture(16, 16, "WindowCheckFrame") { Smooth = false };
            for (int y = 0; y < 16; y++)
            {
                for (int x = 0; x < 16; x++)
                {
                    // True for the outer ring of 4 texels: indices 0 to 3 and 12 to 15 on either
                    // axis, leaving an 8 x 8 centre.
                    bool border = x < c_SliceTexels || y < c_SliceTexels || x >= 16 - c_SliceTexels || y >= 16 - c_SliceTexels;
                    texture.SetPixel(x, y, border ? SliceBorder : SliceCentre);
                }
            }

            // The sprite's border equals the painted ring, so the slices split exactly where the
            // colour changes; change both through c_SliceTexels.
            _frame = new Sprite(texture, "Frame", border: new Border(c_SliceTexels, c_SliceTexels, c_SliceTexels, c_SliceTexels));
            var white = new Texture(2, 2, "WindowCheckWhite");
            // Fills every byte, alpha included, giving opaque white, so the colour passed when
            // drawing decides what shows.
            Array.Fill(white.Pixels, (byte)255);
            _white = new Sprite(white, "White");
        }

        protected override void OnLateStep()
        {
            var runtime = SceneObject.Runtime;
            _allocations.Count(runtime);
            var draw = runtime.UIDrawList;
            // The notch flag is inferred: any safe area other than the full screen counts as a
            // notch.
            var l = new Layout(runtime.Screen.Width, runtime.Screen.Height, runtime.Screen.SafeArea != new RectangleF(0, 0, runtime.Screen.Width, runtime.Screen.Height));
            var safe = runtime.Screen.SafeArea;
            var screen = l.Screen;
            // Later drawings cover earlier ones, so the background has to come first and the bands
            // before the shapes.
            draw.DrawRect(screen, Background);
            // Without a notch the safe area's top is the screen's height and its bottom is 0, so
            // both bands have no height and the background shows at the edges.
            draw.DrawRect(new RectangleF(0, safe.YMax, screen.Width, screen.Height - safe.YMax), Unsafe);
            draw.DrawRect(new RectangleF(0, 0, screen.Width, safe.Y), Unsafe);

            draw.DrawRect(l.Red, Red);
            draw.DrawRoundedRect(l.Green, l.GreenRadius, Green);
            // The pop must follow this one rectangle, or the drawings after it would be faded too
            // and miss their expected colours.
            draw.PushAlpha(0.5f);
            draw.DrawRect(l.Faded, Color.White);
            draw.PopAlpha();
            // The full rectangle is drawn and the clip removes its right half; popping it straight
            // away keeps the later drawings whole.
            draw.PushClip(l.Clip);
            draw.DrawRect(l.Clipped, Yellow);
            draw.PopClip();
            draw.DrawSlicedImage(l.Sliced, Color.White, _frame!, c_BorderScale);
            // A quarter turn clockwise from the top fills just the upper right quadrant, which is
            // why the two left-hand probes expect background.
            draw.DrawFilledImage(l.Radial, Cyan, _white, FillMethod.Radial360, 0.25f, FillOrigin.Top, clockwise: true);
            draw.DrawRoundedRect(l.Outlined, l.Outlined.Width * 0.25f, Color.White, l.OutlineWidth);
            // Half filled from the left: the probe at a quarter of the width sees orange, the one
            // at three quarters sees background.
            draw.DrawFilledImage(l.Bar, Orange, null, FillMethod.Horizontal, 0.5f, FillOrigin.Left);

            float h = screen.Height;
            // Text sizes follow the frame's height, so the glyphs keep their share of the box: at
            // 960 the title is 57.6 in a box 96 high. Centring puts them in the middle area that
            // RegionProbes searches.
            draw.DrawText(c_Title, l.Title, Color.White, new TextStyle(h * 0.06f)
            {
                Horizontal = HorizontalAlignment.Center,
                Vertical = VerticalAlignment.Middle,
                OutlineColor = Color.Black,
                OutlineWidth = MathF.Max(1f, h * 0.003f),
            });
            // Centred both ways for the same reason, as its region probe also looks only at the
            // middle of the box.
            draw.DrawText(c_Cyrillic, l.Cyrillic, CyrillicColour, new TextStyle(h * 0.045f) { Horizontal = HorizontalAlignment.Center, Vertical = VerticalAlignment.Middle });
            draw.DrawText("The quick brown fox jumps over the lazy dog; the lazy dog does not mind at all.", l.Paragraph, Color.White,
                new TextStyle(h * 0.026f) { Wrap = true, Vertical = VerticalAlignment.Top });
        }
    }
}
