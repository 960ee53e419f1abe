/*
 * Turns a list of UI draw commands into raylib calls, in list order, so later commands cover
 * earlier ones. Run hands the runtime's list to Draw, which sets the shader and scissor state and
 * passes images, rounded rectangles and text to their own methods. Command rectangles stay y up
 * until ToScreen flips them with the height stored at the start of Draw. DrawText breaks its
 * string into the shared _lines buffer, which the outline, shadow and main passes then read. Draw
 * ends with the desaturation shader and the scissor switched off.
 */
using System.Numerics;
using System.Text;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Drawing;
using Raylib_cs;
using EngineColor = ChromaRoll.Engine.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace ChromaRoll.Desktop.Drawing2D;

/// <summary>
/// Draws the runtime's <see cref="UIDrawList"/> over the 3D picture, in the render phase after the
/// 3D renderers. Converts the engine's lower-left screen pixels to raylib's top-left ones; clip
/// commands become scissor rectangles; desaturated commands go through a small shader that mixes
/// the tinted colour towards its luminance. Allocation-free per frame.
/// </summary>
public sealed class RaylibUIDrawer : IEngineSystem, IDisposable
{
    /// <summary>Luminance weights of the desaturation (Rec. 601), as in the shader; window tests compute their probes with them.</summary>
    public static Vector3 LuminanceWeights => new(0.299f, 0.587f, 0.114f);

    /// <summary>
    /// The input, texture0 and colDiffuse names are the ones raylib binds by itself, so renaming
    /// them breaks the shader. Pure red at amount 0.5 has grey 0.299 and comes out as (0.65, 0.15,
    /// 0.15); alpha is kept.
    /// </summary>
    private const string c_DesaturateFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float amount;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(mix(c.rgb, vec3(grey), amount), c.a);
        }
        """;

    /// <summary>
    /// Directions in which the outline copies are shifted, in outline widths. The straight ones
    /// reach 1.5 because a diagonal (1, 1) is already about 1.41 long, which keeps the outline
    /// nearly even all round.
    /// </summary>
    private static readonly Vector2[] s_outlineOffsets =
    [
        new(-1, -1), new(1, -1), new(-1, 1), new(1, 1),
        new(0, -1.5f), new(1.5f, 0), new(-1.5f, 0), new(0, 1.5f),
    ];

    private readonly RaylibFont _font;
    private readonly TextureCache _textures;
    /// <summary>
    /// Refilled by BreakLines for each text command and reused to avoid allocating; its content
    /// holds only until the next text command.
    /// </summary>
    private readonly List<TextLine> _lines = new();
    private readonly Vector2[] _fan = new Vector2[ImageFill.c_MaxRadialPoints];
    private readonly Shader _desaturate;
    private readonly int _amountLocation;
    /// <summary>
    /// Set at the start of Draw; both ToScreen overloads, ApplyClip and DrawLines depend on it.
    /// </summary>
    private float _screenHeight;
    /// <summary>
    /// The amount the GPU state currently has; 0 means the desaturation shader is not active.
    /// </summary>
    private float _desaturation;

    /// <summary>Needs the window's GL context: loads the desaturation shader.</summary>
    public RaylibUIDrawer(RaylibFont font, TextureCache textures)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(textures);
        _font = font;
        _textures = textures;
        // The null vertex shader selects raylib's default one. The location is -1 when the program
        // has no "amount" uniform, which CanDesaturate reports as unavailable.
        _desaturate = Raylib.LoadShaderFromMemory(null, c_DesaturateFragment);
        _amountLocation = Raylib.GetShaderLocation(_desaturate, "amount");
    }

    /// <summary>Whether the desaturation shader compiled; without it desaturated commands draw in colour.</summary>
    public bool CanDesaturate => Raylib.IsShaderValid(_desaturate) && _amountLocation >= 0;

    /// <summary>
    /// Frees the shader alone; the font and the texture cache were passed in and are not disposed
    /// here.
    /// </summary>
    public void Dispose()
    {
        if (Raylib.IsShaderValid(_desaturate))
        {
            Raylib.UnloadShader(_desaturate);
        }
    }

    public void Run(EngineRuntime runtime, EnginePhase phase)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        Draw(runtime.UIDrawList, runtime.Screen.Height);
    }

    /// <summary>Executes the list on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public void Draw(UIDrawList list, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(list);
        _screenHeight = screenHeight;
        bool clipping = false;
        foreach (ref readonly var command in list.Commands)
        {
            // Clip commands draw nothing, so they leave the shader as it is and spare a needless
            // switch between two commands of equal desaturation.
            if (command.Kind is not (DrawCommandKind.PushClip or DrawCommandKind.PopClip))
            {
                SetDesaturation(command.Desaturation);
            }

            switch (command.Kind)
            {
                case DrawCommandKind.Image:
                    DrawImage(command);
                    break;
                case DrawCommandKind.RoundedRect:
                    DrawRoundedRect(command);
                    break;
                case DrawCommandKind.Text:
                    DrawText(command);
                    break;
                case DrawCommandKind.PushClip:
                case DrawCommandKind.PopClip:
                    // Push and pop are handled alike: no stack is kept here, as each clip command
                    // carries the clip that applies from then on, or none.
                    clipping = ApplyClip(command);
                    break;
            }
        }

        // Back to the default shader, so that later drawing is not greyed and the next Draw starts
        // from a known state.
        SetDesaturation(0f);
        if (clipping)
        {
            Raylib.EndScissorMode();
        }
    }

    // A change of shader or of its input flushes what was batched before with the old one.
    private void SetDesaturation(float amount)
    {
        // Equal amounts return early, so a run of commands with the same desaturation stays in one
        // batch.
        if (amount == _desaturation || !CanDesaturate)
        {
            return;
        }

        // The old mode ends before the uniform changes: ending it draws the pending vertices,
        // which would otherwise be drawn with the new amount.
        if (_desaturation > 0f)
        {
            Raylib.EndShaderMode();
        }

        _desaturation = amount;
        if (amount > 0f)
        {
            Raylib.BeginShaderMode(_desaturate);
            Raylib.SetShaderValue(_desaturate, _amountLocation, amount, ShaderUniformDataType.Float);
        }
    }

    /// <summary>
    /// The rectangle's upper edge becomes its y: on a 720 pixel high screen, Y 100 with height 50
    /// has YMax 150 and lands at 570.
    /// </summary>
    private Rectangle ToScreen(RectangleF r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private Vector2 ToScreen(Vector2 p) => new(p.X, _screenHeight - p.Y);

    private bool ApplyClip(in DrawCommand command)
    {
        if (!command.HasClip)
        {
            Raylib.EndScissorMode();
            return false;
        }

        var r = command.Rect;
        // The edges are rounded outwards, so a partly covered pixel is still drawn: X 10.4 to 20.2
        // gives 10 to 21, a width of 11.
        int x = (int)MathF.Floor(r.X);
        int top = (int)MathF.Floor(_screenHeight - r.YMax);
        int right = (int)MathF.Ceiling(r.XMax);
        int bottom = (int)MathF.Ceiling(_screenHeight - r.Y);
        // An inverted rectangle gives size 0, which hides everything, rather than a negative size.
        Raylib.BeginScissorMode(x, top, Math.Max(0, right - x), Math.Max(0, bottom - top));
        return true;
    }

    private void DrawImage(in DrawCommand command)
    {
        var tint = command.Color.ToRaylib();
        Texture2D texture = default;
        // False without a sprite, or when the cache has no GPU copy to give. Where it is true,
        // command.Sprite is not null, which the later uses of it rely on.
        bool textured = command.Sprite is Sprite sprite && _textures.TryGet(sprite.Texture, out texture);
        switch (command.ImageMode)
        {
            case ImageMode.Filled:
                DrawFilled(command, textured, texture, tint);
                break;
            // Without a texture there are no borders to cut, so a sliced image falls through to
            // the plain tinted rectangle below.
            case ImageMode.Sliced when textured:
                DrawSliced(command, texture, tint);
                break;
            default:
                if (textured)
                {
                    Raylib.DrawTexturePro(texture, Source(command.Sprite!), ToScreen(command.Rect), Vector2.Zero, 0f, tint);
                }
                else
                {
                    Raylib.DrawRectangleRec(ToScreen(command.Rect), tint);
                }

                break;
        }
    }

    private static Rectangle Source(Sprite sprite) => new(sprite.Region.X, sprite.Region.Y, sprite.Region.Width, sprite.Region.Height);

    // Nine cells; borders keep their scaled size and shrink evenly when the target is too small for them.
    private void DrawSliced(in DrawCommand command, Texture2D texture, RlColor tint)
    {
        var sprite = command.Sprite!;
        var src = Source(sprite);
        var dst = ToScreen(command.Rect);
        var b = sprite.Border;
        float scale = command.BorderScale;
        float left = b.Left * scale, right = b.Right * scale, top = b.Top * scale, bottom = b.Bottom * scale;
        // Each axis shrinks on its own. Borders of 12 and 12 on a target 16 wide give k = 16 / 24,
        // so both become 8 and the middle column has no width.
        if (left + right > dst.Width)
        {
            float k = dst.Width / (left + right);
            left *= k;
            right *= k;
        }

        if (top + bottom > dst.Height)
        {
            float k = dst.Height / (top + bottom);
            top *= k;
            bottom *= k;
        }

        // Four cut positions per axis bound three cells. The source cuts use the unscaled border
        // in texels, the target cuts the scaled and possibly shrunk one.
        Span<float> sx = [src.X, src.X + b.Left, src.X + src.Width - b.Right, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + b.Top, src.Y + src.Height - b.Bottom, src.Y + src.Height];
        Span<float> dx = [dst.X, dst.X + left, dst.X + dst.Width - right, dst.X + dst.Width];
        Span<float> dy = [dst.Y, dst.Y + top, dst.Y + dst.Height - bottom, dst.Y + dst.Height];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var cellDst = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var cellSrc = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                // Skips empty cells, such as those of a zero border or of a middle squeezed to
                // nothing.
                if (cellDst.Width > 0f && cellDst.Height > 0f && cellSrc.Width > 0f && cellSrc.Height > 0f)
                {
                    Raylib.DrawTexturePro(texture, cellSrc, cellDst, Vector2.Zero, 0f, tint);
                }
            }
        }
    }

    private void DrawFilled(in DrawCommand command, bool textured, Texture2D texture, RlColor tint)
    {
        var rect = command.Rect;
        if (command.FillMethod != FillMethod.Radial360)
        {
            // The filled part as fractions of the whole rectangle, y up; the same fractions cut
            // both the target and the sprite region, so the picture is uncovered rather than
            // squashed.
            var unit = ImageFill.LinearUnitRect(command.FillMethod, command.FillOrigin, command.FillAmount);
            var part = new RectangleF(rect.X + (unit.X * rect.Width), rect.Y + (unit.Y * rect.Height), unit.Width * rect.Width, unit.Height * rect.Height);
            if (!textured)
            {
                Raylib.DrawRectangleRec(ToScreen(part), tint);
                return;
            }

            var region = command.Sprite!.Region;
            // Texture rows count downwards, hence 1 - YMax: a unit rectangle from y 0 to 0.25
            // takes the region's lowest quarter, starting at 0.75 of its height.
            var src = new Rectangle(
                region.X + (unit.X * region.Width),
                region.Y + ((1f - unit.YMax) * region.Height),
                unit.Width * region.Width,
                unit.Height * region.Height);
            Raylib.DrawTexturePro(texture, src, ToScreen(part), Vector2.Zero, 0f, tint);
            return;
        }

        // Writes the outline of the filled sector into _fan, in unit coordinates, and returns the
        // point count; fewer than three points enclose nothing.
        int n = ImageFill.RadialPolygon(command.FillOrigin, command.FillClockwise, command.FillAmount, _fan);
        if (n < 3)
        {
            return;
        }

        RectangleF uv = textured
            ? new RectangleF(
                command.Sprite!.Region.X / texture.Width,
                command.Sprite.Region.Y / texture.Height,
                command.Sprite.Region.Width / texture.Width,
                command.Sprite.Region.Height / texture.Height)
            : new RectangleF(0, 0, 1, 1);
        // A fan of n points has n - 2 triangles, so 6 points need 12 vertices. The check may flush
        // the batch, so it has to come before Begin.
        Rlgl.CheckRenderBatchLimit(3 * (n - 2));

        // The texture after Begin: a change of draw mode starts a batch entry on the default texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(textured ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i < n - 1; i++)
        {
            var a = _fan[0];
            var b = _fan[i];
            var c = _fan[i + 1];

            // Raylib keeps triangles that turn counter-clockwise on screen.
            var ab = b - a;
            var ac = c - a;
            // The cross product in y-up unit space is negative for a clockwise turn. From (0.5,
            // 0.5) to (0.5, 1) and (1, 1) it is -0.25, so b and c are swapped.
            if ((ab.X * ac.Y) - (ab.Y * ac.X) < 0f)
            {
                (b, c) = (c, b);
            }

            FanVertex(rect, uv, a);
            FanVertex(rect, uv, b);
            FanVertex(rect, uv, c);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Maps a unit point to both texture and screen. Unit y 1 is the top edge, so it takes the
    /// region's first row.
    /// </summary>
    private void FanVertex(RectangleF rect, RectangleF uv, Vector2 unit)
    {
        Rlgl.TexCoord2f(uv.X + (unit.X * uv.Width), uv.Y + ((1f - unit.Y) * uv.Height));
        var p = ToScreen(new Vector2(rect.X + (unit.X * rect.Width), rect.Y + (unit.Y * rect.Height)));
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRoundedRect(in DrawCommand command)
    {
        var rect = ToScreen(command.Rect);
        var tint = command.Color.ToRaylib();
        float radius = command.CornerRadius;
        if (command.LineWidth > 0f)
        {
            // Raylib draws the line outside the rectangle; keep it inside, as the UI expects.
            float w = Math.Min(command.LineWidth, Math.Min(rect.Width, rect.Height) / 2f);
            var inner = new Rectangle(rect.X + w, rect.Y + w, rect.Width - (2 * w), rect.Height - (2 * w));
            float innerRadius = Math.Max(0f, radius - w);
            float roundness = Roundness(innerRadius, inner);
            Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 0, w, tint);
            return;
        }

        if (radius <= 0f)
        {
            Raylib.DrawRectangleRec(rect, tint);
            return;
        }

        Raylib.DrawRectangleRounded(rect, Roundness(radius, rect), 0, tint);
    }

    /// <summary>
    /// Raylib takes the radius as a fraction of half the shorter side: radius 8 on a side of 40
    /// gives 0.4. Larger radii stop at 1, and an empty rectangle gives 0 instead of a division by
    /// zero.
    /// </summary>
    private static float Roundness(float radius, Rectangle rect)
    {
        float shorter = Math.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private void DrawText(in DrawCommand command)
    {
        string text = command.Text!;
        var style = command.TextStyle;
        var rect = command.Rect;
        TextLayout.BreakLines(text, style.FontSize, rect.Width, style.Wrap, _font, _lines);
        float lineHeight = TextLayout.LineHeight(style, _font);
        float total = _lines.Count * lineHeight;
        // The y-up position of the text block's upper edge. For Middle, Y 100, height 60 and 24 of
        // text give 142; text taller than the rectangle sticks out equally at both ends.
        float top = style.Vertical switch
        {
            VerticalAlignment.Middle => rect.Y + ((rect.Height + total) / 2f),
            VerticalAlignment.Bottom => rect.Y + total,
            _ => rect.YMax,
        };

        // The glyph cell is one font size high; centre it in the line.
        float cellOffset = (lineHeight - style.FontSize) / 2f;
        // An effect takes over the whole drawing, so the outline below applies only to text
        // without one.
        if (style.Effect is GlyphEffect effect)
        {
            DrawEffectLines(text, rect, style, effect, top, lineHeight, cellOffset, command.Color);
            return;
        }

        if (style.HasOutline)
        {
            var outline = style.OutlineColor.ToRaylib();
            foreach (var offset in s_outlineOffsets)
            {
                DrawLines(text, rect, style, top, lineHeight, cellOffset, offset * style.OutlineWidth, outline);
            }
        }

        DrawLines(text, rect, style, top, lineHeight, cellOffset, Vector2.Zero, command.Color.ToRaylib());
    }

    // The shadows first, each a copy of every glyph quad in the shadow colour, then the glyphs on top.
    private void DrawEffectLines(string text, RectangleF rect, in TextStyle style, GlyphEffect effect, float top, float lineHeight, float cellOffset, EngineColor labelColor)
    {
        Span<RlColor> glyph = stackalloc RlColor[GlyphEffect.c_CornersPerGlyph];
        Span<RlColor> shadow = stackalloc RlColor[GlyphEffect.c_CornersPerGlyph];
        var shadowColor = effect.ShadowColor;
        for (int c = 0; c < GlyphEffect.c_CornersPerGlyph; c++)
        {
            // A corner's own colour is faded by the group alpha here; the label colour is used as
            // it comes.
            var corner = effect.TryGetCornerColor(c, out var own) ? own.WithAlpha(own.A * style.GroupAlpha) : labelColor;
            glyph[c] = corner.ToRaylib();
            // With shadow alpha 0.5, group alpha 0.5 and an own corner alpha of 0.8, the corner
            // becomes 0.4 and the shadow 0.2, or 0.25 when the graphic's alpha is not used.
            float alpha = shadowColor.A * (effect.UseGraphicAlpha ? corner.A : style.GroupAlpha);
            shadow[c] = shadowColor.WithAlpha(Math.Clamp(alpha, 0f, 1f)).ToRaylib();
        }

        foreach (var offset in effect.Shadows)
        {
            // Label units are y up; raylib's pixels are y down.
            var screenOffset = new Vector2(offset.X * style.EffectScale, -offset.Y * style.EffectScale);
            DrawLines(text, rect, style, top, lineHeight, cellOffset, screenOffset, default, shadow);
        }

        DrawLines(text, rect, style, top, lineHeight, cellOffset, Vector2.Zero, default, glyph);
    }

    /// <summary>
    /// The empty corner span selects the single-colour path.
    /// </summary>
    private void DrawLines(string text, RectangleF rect, in TextStyle style, float top, float lineHeight, float cellOffset, Vector2 offset, RlColor color) =>
        DrawLines(text, rect, style, top, lineHeight, cellOffset, offset, color, default);

    /// <summary>Draws the laid-out lines; with <paramref name="corners"/> (six colours) each glyph is a quad coloured by corner.</summary>
    private void DrawLines(string text, RectangleF rect, in TextStyle style, float top, float lineHeight, float cellOffset, Vector2 offset, RlColor color, ReadOnlySpan<RlColor> corners)
    {
        var font = _font.Font;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float x = style.Horizontal switch
            {
                HorizontalAlignment.Center => rect.X + ((rect.Width - line.Width) / 2f),
                HorizontalAlignment.Right => rect.XMax - line.Width,
                _ => rect.X,
            };
            float y = _screenHeight - top + (l * lineHeight) + cellOffset;
            // Only the line's start is rounded, and before the offset is added, so outline and
            // shadow copies keep their exact distance from the glyphs: 10.4 with offset 1.5 gives
            // 11.5.
            var pen = new Vector2(MathF.Round(x) + offset.X, MathF.Round(y) + offset.Y);
            int i = line.Start;
            int end = line.Start + line.Length;
            while (i < end)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used);
                // A surrogate pair advances by two chars, and a lone surrogate decodes to U+FFFD.
                // Stepping at least one keeps the loop from stalling.
                i += Math.Max(1, used);
                int cp = rune.Value;
                // Spaces and control characters have nothing to draw, but a space still moves the
                // pen below.
                if (cp > 32)
                {
                    if (corners.IsEmpty)
                    {
                        Raylib.DrawTextCodepoint(font, cp, pen, style.FontSize, color);
                    }
                    else
                    {
                        DrawGlyphQuad(font, cp, pen, style.FontSize, corners);
                    }
                }

                pen.X += _font.GetAdvance(cp, style.FontSize);
            }
        }
    }

    /// <summary>
    /// One glyph as the six-vertex triangle stream of its quad (top-left, top-right, bottom-right,
    /// bottom-right, bottom-left, top-left), vertex i coloured <paramref name="corners"/>[i]; placed
    /// where <see cref="Raylib.DrawTextCodepoint"/> puts it.
    /// </summary>
    private static unsafe void DrawGlyphQuad(Font font, int codepoint, Vector2 pen, float fontSize, ReadOnlySpan<RlColor> corners)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        float pad = font.GlyphPadding;
        float scale = fontSize / font.BaseSize;
        // The padding around the glyph is included in both quad and texture coordinates. At size
        // 16 on base 64 the scale is 0.25, so a 32 wide glyph with padding 4 spans 40 * 0.25 = 10
        // pixels.
        float x0 = pen.X + ((info.OffsetX - pad) * scale);
        float y0 = pen.Y + ((info.OffsetY - pad) * scale);
        float x1 = x0 + ((rec.Width + (2f * pad)) * scale);
        float y1 = y0 + ((rec.Height + (2f * pad)) * scale);
        float tw = font.Texture.Width;
        float th = font.Texture.Height;
        float u0 = (rec.X - pad) / tw;
        float v0 = (rec.Y - pad) / th;
        float u1 = (rec.X + rec.Width + pad) / tw;
        float v1 = (rec.Y + rec.Height + pad) / th;

        Rlgl.CheckRenderBatchLimit(GlyphEffect.c_CornersPerGlyph);

        // The texture after Begin: a change of draw mode starts a batch entry on the default texture.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(font.Texture.Id);

        // Each triangle is sent in reverse, the turn raylib keeps on a y-down screen; the colours stay with their stream index.
        GlyphVertex(corners[0], x0, y0, u0, v0);
        // Both triangles share the top-left to bottom-right diagonal, whose ends have two stream
        // entries each (0 and 5, 2 and 3), so the halves may differ in colour there.
        GlyphVertex(corners[2], x1, y1, u1, v1);
        GlyphVertex(corners[1], x1, y0, u1, v0);
        GlyphVertex(corners[3], x1, y1, u1, v1);
        GlyphVertex(corners[5], x0, y0, u0, v0);
        GlyphVertex(corners[4], x0, y1, u0, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void GlyphVertex(RlColor color, float x, float y, float u, float v)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u, v);
        // Must come last: the vertex takes the colour and texture coordinate set before it.
        Rlgl.Vertex2f(x, y);
    }
}
