using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Gui.Screens.Art;

/// <summary>
/// The screens' pictures, painted in code once per process and shared. White shapes are tinted
/// by the image colour; sliced ones keep their round corners at any size (the border is in the
/// canvas's units).
/// </summary>
public static class ScreenArt
{
    /// <summary>Corner radius of buttons and panels, in canvas units.</summary>
    public const float c_CornerRadius = 44f;

    private const int c_SliceSize = 128;
    private const int c_IconSize = 128;

    private static readonly Lazy<Sprite> s_button = new(PaintButton);
    private static readonly Lazy<Sprite> s_gloss = new(PaintGloss);
    private static readonly Lazy<Sprite> s_shadow = new(PaintShadow);
    private static readonly Lazy<Sprite> s_panel = new(PaintPanel);
    private static readonly Lazy<Sprite> s_pill = new(PaintPill);
    private static readonly Lazy<Sprite> s_circle = new(PaintCircle);
    private static readonly Lazy<Sprite> s_coin = new(PaintCoin);
    private static readonly Lazy<Sprite> s_diamond = new(PaintDiamond);
    private static readonly Lazy<Sprite> s_gear = new(PaintGear);
    private static readonly Lazy<Sprite> s_hand = new(PaintHand);
    private static readonly Lazy<Sprite> s_star = new(PaintStar);
    private static readonly Lazy<Sprite> s_check = new(PaintCheck);
    private static readonly Lazy<Sprite> s_chevron = new(() => PaintChevron(mirrored: false));
    private static readonly Lazy<Sprite> s_chevronLeft = new(() => PaintChevron(mirrored: true));
    private static readonly Lazy<Sprite> s_glow = new(PaintGlow);

    /// <summary>A button face: light at the top, a darker lip along the bottom; sliced, tinted by the image colour.</summary>
    public static Sprite Button => s_button.Value;

    /// <summary>The shine laid over the upper part of a button face: white, fading downwards; sliced.</summary>
    public static Sprite Gloss => s_gloss.Value;

    /// <summary>A soft rounded shadow, black with alpha; sliced, drawn a little below what casts it.</summary>
    public static Sprite Shadow => s_shadow.Value;

    /// <summary>A flat rounded panel with a faint top light; sliced.</summary>
    public static Sprite Panel => s_panel.Value;

    /// <summary>A white pill (bars, badges); sliced so its ends stay round.</summary>
    public static Sprite Pill => s_pill.Value;

    /// <summary>A white disc.</summary>
    public static Sprite Circle => s_circle.Value;

    /// <summary>A gold coin, shown beside money: in its own colours, draw it white.</summary>
    public static Sprite Coin => s_coin.Value;

    /// <summary>A cut gem in its own colours.</summary>
    public static Sprite Diamond => s_diamond.Value;

    /// <summary>A white cog wheel (settings).</summary>
    public static Sprite Gear => s_gear.Value;

    /// <summary>A white pointing hand with a dark rim (tap and swipe hints).</summary>
    public static Sprite Hand => s_hand.Value;

    /// <summary>A white five-pointed star.</summary>
    public static Sprite Star => s_star.Value;

    /// <summary>A white tick.</summary>
    public static Sprite Check => s_check.Value;

    /// <summary>A white chevron pointing right.</summary>
    public static Sprite Chevron => s_chevron.Value;

    /// <summary>A white chevron pointing left.</summary>
    public static Sprite ChevronLeft => s_chevronLeft.Value;

    /// <summary>A soft white radial glow, for light behind rewards.</summary>
    public static Sprite Glow => s_glow.Value;

    private static Vector2 Centre(int size) => new(size / 2f);

    private static Sprite PaintButton()
    {
        const int s = c_SliceSize;
        var canvas = new ArtCanvas(s, s);
        var half = new Vector2(s / 2f - 1f);
        float r = c_CornerRadius;
        var lip = new Vector4(0.62f, 0.62f, 0.66f, 1f);
        // The lip: the whole shape in the darker tone, then the face above it.
        canvas.Fill(p => ArtCanvas.RoundedBox(p, Centre(s), half, r), _ => lip);
        canvas.Fill(
            p => ArtCanvas.RoundedBox(p, Centre(s) - new Vector2(0f, 6f), half - new Vector2(0f, 6f), r - 2f),
            p =>
            {
                float v = p.Y / s;
                float tone = float.Lerp(1f, 0.84f, v);
                return new Vector4(tone, tone, tone, 1f);
            });
        return canvas.ToSprite("ScreenButton", new Border(r + 4f, r + 4f, r + 4f, r + 4f));
    }

    private static Sprite PaintGloss()
    {
        const int s = c_SliceSize;
        var canvas = new ArtCanvas(s, s);
        float r = c_CornerRadius - 8f;
        canvas.Fill(
            p => ArtCanvas.RoundedBox(p, Centre(s), new Vector2(s / 2f - 1f), r),
            p => new Vector4(1f, 1f, 1f, float.Lerp(0.55f, 0.05f, p.Y / s)));
        return canvas.ToSprite("ScreenGloss", new Border(r + 4f, r + 4f, r + 4f, r + 4f));
    }

    private static Sprite PaintShadow()
    {
        const int s = c_SliceSize;
        const float blur = 14f;
        var canvas = new ArtCanvas(s, s);
        canvas.Fill(p => ArtCanvas.RoundedBox(p, Centre(s), new Vector2(s / 2f - blur), c_CornerRadius - blur / 2f), new Color(0f, 0f, 0f, 1f), blur);
        float border = c_CornerRadius + blur;
        return canvas.ToSprite("ScreenShadow", new Border(border, border, border, border));
    }

    private static Sprite PaintPanel()
    {
        const int s = c_SliceSize;
        var canvas = new ArtCanvas(s, s);
        float r = c_CornerRadius;
        canvas.Fill(
            p => ArtCanvas.RoundedBox(p, Centre(s), new Vector2(s / 2f - 1f), r),
            p =>
            {
                float tone = p.Y < 10f ? 1f : 0.93f;
                return new Vector4(tone, tone, tone, 1f);
            });
        return canvas.ToSprite("ScreenPanel", new Border(r + 4f, r + 4f, r + 4f, r + 4f));
    }

    private static Sprite PaintPill()
    {
        // Two straight texels between the round ends, each way, so the slices stretch cleanly whatever the size.
        const int s = 66;
        const float r = 32f;
        var canvas = new ArtCanvas(s, s);
        canvas.Fill(p => ArtCanvas.RoundedBox(p, Centre(s), new Vector2((s / 2f) - 0.5f), r - 0.5f), Color.White);
        return canvas.ToSprite("ScreenPill", new Border(r, r, r, r));
    }

    private static Sprite PaintCircle()
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        canvas.Fill(p => ArtCanvas.Circle(p, Centre(s), s / 2f - 1f), Color.White);
        return canvas.ToSprite("ScreenCircle");
    }

    private static Sprite PaintGlow()
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        canvas.Fill(
            p => ArtCanvas.Circle(p, Centre(s), s / 2f - 1f),
            p =>
            {
                float t = Math.Clamp(Vector2.Distance(p, Centre(s)) / (s / 2f), 0f, 1f);
                return new Vector4(1f, 1f, 1f, (1f - t) * (1f - t));
            });
        return canvas.ToSprite("ScreenGlow");
    }

    private static Sprite PaintCoin()
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        var c = Centre(s);
        float r = s / 2f - 2f;
        var rim = Color.FromHex("#B86E00");
        var body = Color.FromHex("#FFC21A").ToVector4();
        var light = Color.FromHex("#FFF1A8").ToVector4();
        var inner = Color.FromHex("#F2A500").ToVector4();
        canvas.Fill(p => ArtCanvas.Circle(p, c, r), rim);
        canvas.Fill(p => ArtCanvas.Circle(p, c - new Vector2(0f, 3f), r - 6f), p => Vector4.Lerp(light, body, Math.Clamp(p.Y / s * 1.4f, 0f, 1f)));
        canvas.Fill(p => ArtCanvas.Circle(p, c - new Vector2(0f, 3f), r - 22f), _ => inner);
        canvas.Fill(p => ArtCanvas.Circle(p, c - new Vector2(0f, 1f), r - 27f), p => Vector4.Lerp(light, body, Math.Clamp((p.Y / s) - 0.1f, 0f, 1f)));
        // An embossed star on the face.
        var star = StarPoints(c - new Vector2(0f, 2f), r * 0.42f, r * 0.19f);
        canvas.Fill(p => StarDistance(p, star), _ => inner);
        canvas.Fill(p => ArtCanvas.Circle(p, c + new Vector2(-r * 0.45f, -r * 0.5f), r * 0.12f), new Color(1f, 1f, 1f, 0.8f), 4f);
        return canvas.ToSprite("ScreenCoin");
    }

    private static Sprite PaintDiamond()
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        var top = new[] { new Vector2(30, 22), new Vector2(98, 22), new Vector2(122, 48), new Vector2(6, 48) };
        var bottom = new[] { new Vector2(6, 48), new Vector2(122, 48), new Vector2(64, 120) };
        canvas.Fill(p => ArtCanvas.ConvexPolygon(p, top), Color.FromHex("#9BF4FF"));
        canvas.Fill(p => ArtCanvas.ConvexPolygon(p, bottom), Color.FromHex("#2DB8E8"));
        var facet = new[] { new Vector2(40, 48), new Vector2(88, 48), new Vector2(64, 120) };
        canvas.Fill(p => ArtCanvas.ConvexPolygon(p, facet), Color.FromHex("#55D6FF"));
        var crown = new[] { new Vector2(46, 22), new Vector2(82, 22), new Vector2(88, 48), new Vector2(40, 48) };
        canvas.Fill(p => ArtCanvas.ConvexPolygon(p, crown), Color.FromHex("#D8FCFF"));
        return canvas.ToSprite("ScreenDiamond");
    }

    private static Sprite PaintGear()
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        var c = Centre(s);
        canvas.Fill(p => ArtCanvas.Circle(p, c, 40f), Color.White);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            canvas.Fill(p => ArtCanvas.Capsule(p, c + (dir * 40f), c + (dir * 50f), 10f), Color.White);
        }

        canvas.Cut(p => ArtCanvas.Circle(p, c, 17f));
        return canvas.ToSprite("ScreenGear");
    }

    private static Sprite PaintHand()
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        var rim = Color.FromHex("#3A2A55");
        // Index finger up, three folded fingers and the palm below; the rim first, the skin over it.
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? 5f : 0f;
            var colour = pass == 0 ? rim : Color.White;
            canvas.Fill(p => ArtCanvas.Capsule(p, new Vector2(52, 22), new Vector2(52, 74), 11f + grow), colour);
            canvas.Fill(p => ArtCanvas.Capsule(p, new Vector2(74, 62), new Vector2(74, 80), 10f + grow), colour);
            canvas.Fill(p => ArtCanvas.Capsule(p, new Vector2(94, 66), new Vector2(94, 84), 9.5f + grow), colour);
            canvas.Fill(p => ArtCanvas.RoundedBox(p, new Vector2(70, 96), new Vector2(30f + grow, 22f + grow), 18f + grow), colour);
            canvas.Fill(p => ArtCanvas.Capsule(p, new Vector2(30, 78), new Vector2(46, 98), 9f + grow), colour);
        }

        return canvas.ToSprite("ScreenHand");
    }

    private static Sprite PaintStar()
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        var star = StarPoints(Centre(s) + new Vector2(0f, 4f), s * 0.48f, s * 0.21f);
        canvas.Fill(p => StarDistance(p, star), Color.White);
        return canvas.ToSprite("ScreenStar");
    }

    private static Sprite PaintCheck()
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        canvas.Fill(p => MathF.Min(
            ArtCanvas.Capsule(p, new Vector2(24, 66), new Vector2(52, 94), 12f),
            ArtCanvas.Capsule(p, new Vector2(52, 94), new Vector2(104, 34), 12f)), Color.White);
        return canvas.ToSprite("ScreenCheck");
    }

    private static Sprite PaintChevron(bool mirrored)
    {
        const int s = c_IconSize;
        var canvas = new ArtCanvas(s, s);
        float tip = mirrored ? 40f : 88f;
        float back = mirrored ? 84f : 44f;
        canvas.Fill(p => MathF.Min(
            ArtCanvas.Capsule(p, new Vector2(back, 24), new Vector2(tip, 64), 13f),
            ArtCanvas.Capsule(p, new Vector2(tip, 64), new Vector2(back, 104), 13f)), Color.White);
        return canvas.ToSprite(mirrored ? "ScreenChevronLeft" : "ScreenChevron");
    }

    // Ten points, outer and inner in turn, the first pointing up (texture rows grow downwards).
    private static Vector2[] StarPoints(Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            float r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return points;
    }

    // A star is five convex kites around the centre; the shape is their union.
    private static float StarDistance(Vector2 p, Vector2[] star)
    {
        var centre = (star[0] + star[2] + star[4] + star[6] + star[8]) / 5f;
        float d = float.MaxValue;
        for (int i = 0; i < 10; i += 2)
        {
            var kite = new[] { centre, star[(i + 9) % 10], star[i], star[i + 1] };
            d = MathF.Min(d, ArtCanvas.ConvexPolygon(p, kite));
        }

        return d;
    }
}
