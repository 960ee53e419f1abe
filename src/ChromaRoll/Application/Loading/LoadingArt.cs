/*
 * Paints each picture into an array of Vector4 colours, row by row from the top, and turns it into
 * a sprite at the end. Background lays the gradient first, then the lights, the shadow and the
 * ball over it; their painters walk an area through Each and mix texels through Blend. Those two
 * helpers work only on a canvas of the background's size, while the bar shapes use Pill, which
 * writes its whole canvas itself. The gradient, the bar colours and the ball's place come from
 * LoadingSceneBuilder.
 */
using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Application.Loading;

/// <summary>
/// The loading scene's pictures, painted in code: a dusk gradient with soft coloured lights and a
/// glossy ball, the gradient alone for the screen's edges, and the pill shapes of the bar.
/// </summary>
internal static class LoadingArt
{
    /// <summary>
    /// A third of the 1080 x 1920 reference resolution each way. Each clips to this size and Blend
    /// indexes with this width.
    /// </summary>
    public const int c_BackgroundWidth = 360;
    public const int c_BackgroundHeight = 640;

    // Soft lights in the game's ball colours: centre (texels from the top left), radius, colour, opacity.
    // They stay clear of the picture's sides, which meet the plain gradient on wide screens.
    private static readonly (Vector2 Centre, float Radius, string Colour, float Alpha)[] s_lights =
    [
        (new(62, 78), 44, "#FF5252", 0.22f),
        (new(290, 130), 52, "#40C4FF", 0.2f),
        (new(300, 34), 24, "#FFD740", 0.26f),
        (new(40, 300), 28, "#69F0AE", 0.18f),
        (new(318, 352), 30, "#FF4081", 0.2f),
        (new(84, 566), 46, "#40C4FF", 0.16f),
        (new(296, 600), 38, "#FFD740", 0.18f),
    ];

    /// <summary>The gradient's colour at <paramref name="v"/>, 0 at the top and 1 at the bottom.</summary>
    public static Color GradientAt(float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        // Both halves meet at the middle colour. With the middle at 0.55, v = 0.775 gives (0.775 -
        // 0.55) / 0.45 = 0.5, halfway from middle to bottom.
        return v < LoadingSceneBuilder.c_GradientMiddle
            ? Color.Lerp(LoadingSceneBuilder.BackgroundTop, LoadingSceneBuilder.BackgroundMiddle, v / LoadingSceneBuilder.c_GradientMiddle)
            : Color.Lerp(LoadingSceneBuilder.BackgroundMiddle, LoadingSceneBuilder.BackgroundBottom, (v - LoadingSceneBuilder.c_GradientMiddle) / (1f - LoadingSceneBuilder.c_GradientMiddle));
    }

    public static Sprite Background()
    {
        var canvas = new Vector4[c_BackgroundWidth * c_BackgroundHeight];
        for (int y = 0; y < c_BackgroundHeight; y++)
        {
            // Sampled at the row's centre, as in Backdrop, so both pictures show the same colour
            // at the same height.
            var row = GradientAt((y + 0.5f) / c_BackgroundHeight).ToVector4();
            Array.Fill(canvas, row, y * c_BackgroundWidth, c_BackgroundWidth);
        }

        foreach (var (centre, radius, colour, alpha) in s_lights)
        {
            SoftDisc(canvas, centre, radius, Color.FromHex(colour).WithAlpha(alpha));
        }

        var ball = LoadingSceneBuilder.BallCentre * new Vector2(c_BackgroundWidth, c_BackgroundHeight);
        float ballRadius = LoadingSceneBuilder.c_BallRadius * c_BackgroundWidth;
        // For the ball at (180, 230.4) with radius 61.2 the shadow is centred at y = 296.5, about
        // 49 wide and 10 high to each side. It must come before the ball, which covers the
        // shadow's upper edge.
        Shadow(canvas, ball + new Vector2(0f, ballRadius * 1.08f), ballRadius * 0.8f, ballRadius * 0.16f);
        Ball(canvas, ball, ballRadius);
        return ToSprite(canvas, c_BackgroundWidth, c_BackgroundHeight, "LoadingBackground", default);
    }

    /// <summary>The gradient alone, one texel wide: stretched over the whole screen behind the picture.</summary>
    public static Sprite Backdrop()
    {
        const int height = 256;
        var canvas = new Vector4[height];
        for (int y = 0; y < height; y++)
        {
            canvas[y] = GradientAt((y + 0.5f) / height).ToVector4();
        }

        return ToSprite(canvas, 1, height, "LoadingBackdrop", default);
    }

    /// <summary>A white pill for nine-slicing: its round halves become the bar's ends, its two middle columns stretch.</summary>
    public static Sprite BarTrack(int diameter)
    {
        // A diameter of 56 gives 58 columns: 28 for each round end and 2 between them. The borders
        // of 28 also take up the full height, leaving no row to stretch.
        int width = diameter + 2;
        var canvas = new Vector4[width * diameter];
        float r = diameter / 2f;
        Pill(canvas, width, diameter, r, static _ => Vector4.One);
        return ToSprite(canvas, width, diameter, "LoadingBarTrack", new Border(r, r, r, r));
    }

    /// <summary>The bar's fill at its drawn size: a pill running from the fill's first colour to its last.</summary>
    public static Sprite BarFill(int width, int height)
    {
        var canvas = new Vector4[width * height];
        var start = LoadingSceneBuilder.BarFillStart.ToVector4();
        var end = LoadingSceneBuilder.BarFillEnd.ToVector4();
        Pill(canvas, width, height, height / 2f, u => Vector4.Lerp(start, end, u));
        return ToSprite(canvas, width, height, "LoadingBarFill", default);
    }

    private static void Pill(Vector4[] canvas, int width, int height, float radius, Func<float, Vector4> colourAt)
    {
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The nearest point on the pill's centre line; the distance to it rounds the ends
                // and keeps the sides straight. The width must be at least twice the radius, or
                // Math.Clamp throws because its minimum exceeds its maximum.
                float cx = Math.Clamp(p.X, radius, width - radius);
                float d = Vector2.Distance(p, new Vector2(cx, height / 2f));
                // Fades the edge over one texel: 1 at half a texel inside the outline, 0.5 on it,
                // 0 at half a texel outside.
                float coverage = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                var colour = colourAt(p.X / width);
                canvas[(y * width) + x] = colour with { W = colour.W * coverage };
            }
        }
    }

    private static void SoftDisc(Vector4[] canvas, Vector2 centre, float radius, Color colour)
    {
        var c = colour.ToVector4();
        Each(centre, radius + 1f, (x, y, d) =>
        {
            // A flat disc with a soft rim, like an out-of-focus light.
            float edge = Math.Clamp((radius - d) / (radius * 0.35f), 0f, 1f);
            // Full strength reaches 65% of the radius, and squaring softens the fall beyond. For
            // radius 44 and opacity 0.22, a texel 36.3 from the centre has edge 0.5 and so opacity
            // 0.055.
            Blend(canvas, x, y, c, c.W * edge * edge);
        });
    }

    private static void Shadow(Vector4[] canvas, Vector2 centre, float radiusX, float radiusY)
    {
        var shadow = new Vector4(0.05f, 0.02f, 0.12f, 1f);
        // The reach follows radiusX alone, so radiusY must not be larger, or the ellipse would be
        // cut off above and below.
        Each(centre, radiusX + 1f, (x, y, _) =>
        {
            // Scales the offset by each radius, which makes the ellipse a unit circle: strongest
            // at the centre, zero from length 1 outwards.
            var q = new Vector2((x + 0.5f - centre.X) / radiusX, (y + 0.5f - centre.Y) / radiusY);
            float falloff = Math.Clamp(1f - q.Length(), 0f, 1f);
            Blend(canvas, x, y, shadow, 0.45f * falloff);
        });
    }

    private static void Ball(Vector4[] canvas, Vector2 centre, float radius)
    {
        var light = Color.FromHex("#FFE7A3").ToVector4();
        var body = LoadingSceneBuilder.BallColour.ToVector4();
        var rim = Color.FromHex("#B0285A").ToVector4();
        // Rows run downwards, so the negative offsets point to the upper left.
        var highlight = centre + new Vector2(-0.38f, -0.42f) * radius;
        Each(centre, radius + 1f, (x, y, d) =>
        {
            float coverage = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            if (coverage <= 0f)
            {
                return;
            }

            // Lit from the upper left: warm light, the body colour, then a darker rim.
            float toLight = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), highlight) / (radius * 1.6f);
            // The rim's far side lies about 1.57 radii from the highlight, so toLight ends near
            // 0.98 and the shade almost reaches the rim colour.
            var shade = toLight < 0.45f
                ? Vector4.Lerp(light, body, toLight / 0.45f)
                : Vector4.Lerp(body, rim, Math.Clamp((toLight - 0.45f) / 0.55f, 0f, 1f));
            float gloss = Math.Clamp(1f - (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), highlight) / (radius * 0.22f)), 0f, 1f);
            shade = Vector4.Lerp(shade, Vector4.One, gloss * gloss * 0.85f);
            Blend(canvas, x, y, shade, coverage);
        });
    }

    /// <summary>
    /// Visits the square around the centre, clipped to the background, and passes each texel with
    /// its centre's distance. Corner texels lie beyond the reach, so the callback must give them
    /// zero opacity itself.
    /// </summary>
    private static void Each(Vector2 centre, float reach, Action<int, int, float> paint)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - reach));
        int x1 = Math.Min(c_BackgroundWidth - 1, (int)MathF.Ceiling(centre.X + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - reach));
        int y1 = Math.Min(c_BackgroundHeight - 1, (int)MathF.Ceiling(centre.Y + reach));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                paint(x, y, Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre));
            }
        }
    }

    private static void Blend(Vector4[] canvas, int x, int y, Vector4 colour, float alpha)
    {
        if (alpha <= 0f)
        {
            return;
        }

        int i = (y * c_BackgroundWidth) + x;
        var under = canvas[i];
        // Mixes by the alpha argument alone and ignores the colour's own W, which is why SoftDisc
        // passes it in. The result is opaque.
        canvas[i] = new Vector4(
            float.Lerp(under.X, colour.X, alpha),
            float.Lerp(under.Y, colour.Y, alpha),
            float.Lerp(under.Z, colour.Z, alpha),
            1f);
    }

    private static Sprite ToSprite(Vector4[] canvas, int width, int height, string name, Border border)
    {
        // The canvas must hold exactly width * height colours; each becomes four bytes in R, G, B,
        // A order, so texel 2 fills bytes 8 to 11.
        var texture = new Texture(width, height, name);
        var pixels = texture.Pixels;
        for (int i = 0; i < canvas.Length; i++)
        {
            var (r, g, b, a) = Color.FromVector4(canvas[i]).ToBytes();
            pixels[i * 4] = r;
            pixels[(i * 4) + 1] = g;
            pixels[(i * 4) + 2] = b;
            pixels[(i * 4) + 3] = a;
        }

        // Called once the loop has written all the bytes straight into the texture's pixel array.
        texture.MarkChanged();
        return new Sprite(texture, name, new RectangleF(0, 0, width, height), border);
    }
}
