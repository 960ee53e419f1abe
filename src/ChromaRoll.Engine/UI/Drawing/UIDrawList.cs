using System.Runtime.InteropServices;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>
/// The 2D commands of one frame, in drawing order (later on top). The runtime clears the list at the
/// start of every frame; the UI fills it during the frame and the host's drawer executes it in the
/// render phase. Rectangles are screen pixels from the lower-left corner, y up.
/// </summary>
/// <remarks>
/// Alpha groups are applied here: each command's colours are multiplied by the alpha of every group
/// it is recorded in. Clip rectangles nest as intersections, and each clip command carries the clip
/// in force after it, so a backend only sets or clears a scissor. Commands that cannot be seen
/// (transparent, empty, or outside the clip) are dropped. Reuses its storage: no allocation per frame.
/// </remarks>
public sealed class UIDrawList
{
    private readonly List<DrawCommand> _commands = new();
    private readonly List<float> _alphaStack = new();
    private readonly List<RectangleF> _clipStack = new();
    private float _alpha = 1f;
    private float _desaturation;

    public ReadOnlySpan<DrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);

    public int Count => _commands.Count;

    /// <summary>The product of the open alpha groups.</summary>
    public float Alpha => _alpha;

    public int AlphaDepth => _alphaStack.Count;

    public int ClipDepth => _clipStack.Count;

    /// <summary>The clip in force, or null.</summary>
    public RectangleF? Clip => _clipStack.Count > 0 ? _clipStack[^1] : null;

    /// <summary>
    /// How grey the commands recorded from now on are drawn, 0 to 1 (clamped; NaN is 0). The
    /// painter sets it around each graphic from its material and resets it afterwards.
    /// </summary>
    public float Desaturation
    {
        get => _desaturation;
        set => _desaturation = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Empties the list and closes every group and clip.</summary>
    public void Clear()
    {
        _desaturation = 0f;
        _commands.Clear();
        _alphaStack.Clear();
        _clipStack.Clear();
        _alpha = 1f;
    }

    /// <summary>A plain rectangle.</summary>
    public void DrawRect(RectangleF rect, Color color) => DrawImage(rect, color, null);

    /// <summary>A sprite stretched over the rectangle, tinted; without a sprite, a plain rectangle.</summary>
    public void DrawImage(RectangleF rect, Color color, Sprite? sprite)
    {
        if (TryTint(rect, color, out var tint))
        {
            _commands.Add(new DrawCommand { Kind = DrawCommandKind.Image, Rect = rect, Color = tint, Sprite = sprite, ImageMode = ImageMode.Simple, BorderScale = 1f, Desaturation = _desaturation });
        }
    }

    /// <summary>
    /// A nine-slice sprite: its border keeps <paramref name="borderScale"/> screen pixels per sprite
    /// pixel (shrunk evenly when the rectangle is smaller than the border); a sprite without a border
    /// is drawn simple.
    /// </summary>
    public void DrawSlicedImage(RectangleF rect, Color color, Sprite sprite, float borderScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!(borderScale > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(borderScale), borderScale, "The border scale must be positive.");
        }

        if (TryTint(rect, color, out var tint))
        {
            var mode = sprite.Border.IsZero ? ImageMode.Simple : ImageMode.Sliced;
            _commands.Add(new DrawCommand { Kind = DrawCommandKind.Image, Rect = rect, Color = tint, Sprite = sprite, ImageMode = mode, BorderScale = borderScale, Desaturation = _desaturation });
        }
    }

    /// <summary>Part of an image: <paramref name="amount"/> (0 to 1) of it by <paramref name="method"/>, from <paramref name="origin"/>.</summary>
    public void DrawFilledImage(RectangleF rect, Color color, Sprite? sprite, FillMethod method, float amount, FillOrigin origin, bool clockwise = true)
    {
        if (!ImageFill.IsValidOrigin(method, origin))
        {
            throw new ArgumentException($"A {method} fill cannot start at {origin}.", nameof(origin));
        }

        float a = float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);
        if (a <= 0f || !TryTint(rect, color, out var tint))
        {
            return;
        }

        _commands.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Image,
            Rect = rect,
            Color = tint,
            Sprite = sprite,
            ImageMode = ImageMode.Filled,
            BorderScale = 1f,
            FillMethod = method,
            FillOrigin = origin,
            FillAmount = a,
            FillClockwise = clockwise,
            Desaturation = _desaturation,
        });
    }

    /// <summary>A rounded rectangle, filled, or outlined when <paramref name="lineWidth"/> is above 0.</summary>
    public void DrawRoundedRect(RectangleF rect, float radius, Color color, float lineWidth = 0f)
    {
        if (TryTint(rect, color, out var tint))
        {
            float maxRadius = Math.Min(rect.Width, rect.Height) / 2f;
            _commands.Add(new DrawCommand
            {
                Kind = DrawCommandKind.RoundedRect,
                Rect = rect,
                Color = tint,
                CornerRadius = Math.Clamp(float.IsNaN(radius) ? 0f : radius, 0f, maxRadius),
                LineWidth = Math.Max(0f, float.IsNaN(lineWidth) ? 0f : lineWidth),
                Desaturation = _desaturation,
            });
        }
    }

    /// <summary>A text laid out in the rectangle by <paramref name="style"/>; the string is kept by reference.</summary>
    public void DrawText(string? text, RectangleF rect, Color color, in TextStyle style)
    {
        if (string.IsNullOrEmpty(text) || !(style.FontSize > 0f))
        {
            return;
        }

        // A text may overflow its rectangle, so only the alpha decides whether it is drawn.
        var tint = color.WithAlpha(color.A * _alpha);
        if (tint.A <= 0f)
        {
            return;
        }

        var applied = style with { OutlineColor = style.OutlineColor.WithAlpha(style.OutlineColor.A * _alpha), GroupAlpha = _alpha };
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.Text, Rect = rect, Color = tint, Text = text, TextStyle = applied, Desaturation = _desaturation });
    }

    /// <summary>Clips what follows to <paramref name="rect"/>, inside any clip already in force.</summary>
    public void PushClip(RectangleF rect)
    {
        var clip = _clipStack.Count > 0 ? Intersect(_clipStack[^1], rect) : Normalize(rect);
        _clipStack.Add(clip);
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Rect = clip, HasClip = true });
    }

    public void PopClip()
    {
        if (_clipStack.Count == 0)
        {
            throw new InvalidOperationException("PopClip without a matching PushClip.");
        }

        _clipStack.RemoveAt(_clipStack.Count - 1);
        bool hasClip = _clipStack.Count > 0;
        _commands.Add(new DrawCommand { Kind = DrawCommandKind.PopClip, Rect = hasClip ? _clipStack[^1] : default, HasClip = hasClip });
    }

    /// <summary>Multiplies the alpha of everything recorded until the matching <see cref="PopAlpha"/>.</summary>
    public void PushAlpha(float alpha)
    {
        _alphaStack.Add(_alpha);
        _alpha *= Math.Clamp(float.IsNaN(alpha) ? 0f : alpha, 0f, 1f);
    }

    public void PopAlpha()
    {
        if (_alphaStack.Count == 0)
        {
            throw new InvalidOperationException("PopAlpha without a matching PushAlpha.");
        }

        _alpha = _alphaStack[^1];
        _alphaStack.RemoveAt(_alphaStack.Count - 1);
    }

    private bool TryTint(RectangleF rect, Color color, out Color tint)
    {
        tint = color.WithAlpha(color.A * _alpha);
        if (tint.A <= 0f || !(rect.Width > 0f) || !(rect.Height > 0f))
        {
            return false;
        }

        if (_clipStack.Count > 0)
        {
            var clip = _clipStack[^1];
            if (rect.XMax <= clip.X || rect.X >= clip.XMax || rect.YMax <= clip.Y || rect.Y >= clip.YMax)
            {
                return false;
            }
        }

        return true;
    }

    private static RectangleF Normalize(RectangleF r) => new(r.X, r.Y, Math.Max(0f, r.Width), Math.Max(0f, r.Height));

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        float x = Math.Max(a.X, b.X);
        float y = Math.Max(a.Y, b.Y);
        float xMax = Math.Min(a.XMax, b.XMax);
        float yMax = Math.Min(a.YMax, b.YMax);
        return new RectangleF(x, y, Math.Max(0f, xMax - x), Math.Max(0f, yMax - y));
    }
}
