using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Engine.UI.Controls;

/// <summary>
/// A text label in the object's rectangle. Sizes are canvas units; text is measured at screen size
/// through the runtime's <see cref="ITextMeasurer"/>, so what layout sees is what the backend draws.
/// With <see cref="BestFit"/> the largest whole font size from <see cref="BestFitMinSize"/> to
/// <see cref="BestFitMaxSize"/> that fits the rectangle is used. Its layout size is the text's size:
/// the unwrapped width, and the height wrapped at the current width.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    private string _text = string.Empty;
    private float _fontSize = 14f;
    private float _lineSpacing = 1f;
    private int _bestFitMinSize = 10;
    private int _bestFitMaxSize = 40;
    private MeasureKey _widthKey;
    private Vector2 _widthValue;
    private MeasureKey _heightKey;
    private Vector2 _heightValue;
    private FitKey _fitKey;
    private float _fitValue;

    /// <summary>The string shown; null shows nothing.</summary>
    public string? Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units; above zero.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be a finite number above zero.");
            }

            _fontSize = value;
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the font's line height; above zero.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Line spacing must be a finite number above zero.");
            }

            _lineSpacing = value;
        }
    }

    /// <summary>Shrinks (or grows) the font to the largest whole size that fits the rectangle.</summary>
    public bool BestFit { get; set; }

    /// <summary>Smallest best-fit size; at least 1 and not above the maximum.</summary>
    public int BestFitMinSize
    {
        get => _bestFitMinSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _bestFitMinSize = value;
            _bestFitMaxSize = Math.Max(_bestFitMaxSize, value);
        }
    }

    /// <summary>Largest best-fit size; not below the minimum.</summary>
    public int BestFitMaxSize
    {
        get => _bestFitMaxSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _bestFitMaxSize = value;
            _bestFitMinSize = Math.Min(_bestFitMinSize, value);
        }
    }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>A mesh effect that rewrites the glyph quads (outlines, glints); set by the effect component.</summary>
    public GlyphEffect? GlyphEffect { get; set; }

    /// <summary>The font size drawn, in canvas units: <see cref="FontSize"/>, or the best fit.</summary>
    public float EffectiveFontSize => BestFit ? ComputeBestFit() : _fontSize;

    public float MinWidth => 0f;

    public float PreferredWidth => MeasureUnwrapped().X;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight => MeasureWrapped(RectTransform.Rect.Width).Y;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    /// <summary>Size of the text in canvas units at <see cref="FontSize"/>, wrapped at <paramref name="width"/> when wrapping (0 or less: unwrapped).</summary>
    public Vector2 Measure(float width) => Wrap && width > 0f ? MeasureWrapped(width) : MeasureUnwrapped();

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void OnPaint(UIDrawList drawList, float canvasScale)
    {
        if (_text.Length == 0)
        {
            return;
        }

        float scale = DrawScale(canvasScale);
        var style = Style(EffectiveFontSize * scale, scale);
        drawList.DrawText(_text, RectTransform.GetScreenRect(), DrawColor, style);
    }

    // Scaled parents (a pop-in, a band shrunk to fit, a pressed button) scale the text with its
    // rectangle: the length of the world's vertical axis holds the canvas's factor and every scale below it.
    private float DrawScale(float canvasScale)
    {
        var world = Transform.LocalToWorldMatrix;
        float scale = new Vector3(world.M21, world.M22, world.M23).Length();
        return scale > 0f && float.IsFinite(scale) ? scale : canvasScale;
    }

    private TextStyle Style(float screenFontSize, float scale) => new(screenFontSize)
    {
        Horizontal = ((int)Alignment % 3) switch
        {
            0 => HorizontalAlignment.Left,
            1 => HorizontalAlignment.Center,
            _ => HorizontalAlignment.Right,
        },
        Vertical = ((int)Alignment / 3) switch
        {
            0 => VerticalAlignment.Top,
            1 => VerticalAlignment.Middle,
            _ => VerticalAlignment.Bottom,
        },
        Wrap = Wrap,
        LineSpacing = _lineSpacing,
        OutlineColor = OutlineColor,
        OutlineWidth = OutlineWidth * scale,
        Effect = GlyphEffect,
        EffectScale = scale,
    };

    private float Scale() => CanvasScale();

    private Vector2 MeasureUnwrapped()
    {
        var key = new MeasureKey(_text, _fontSize, 0f, false, _lineSpacing, Scale());
        if (key != _widthKey)
        {
            _widthKey = key;
            _widthValue = MeasureAt(_fontSize, 0f, false, key.Scale);
        }

        return _widthValue;
    }

    private Vector2 MeasureWrapped(float width)
    {
        var key = new MeasureKey(_text, _fontSize, width, Wrap, _lineSpacing, Scale());
        if (key != _heightKey)
        {
            _heightKey = key;
            _heightValue = MeasureAt(_fontSize, width, Wrap, key.Scale);
        }

        return _heightValue;
    }

    /// <summary>Size in canvas units of the text at <paramref name="fontSize"/> canvas units, measured at screen size.</summary>
    private Vector2 MeasureAt(float fontSize, float width, bool wrap, float scale)
    {
        if (_text.Length == 0)
        {
            return Vector2.Zero;
        }

        var style = Style(fontSize * scale, scale) with { Wrap = wrap };
        return TextLayout.Measure(_text, style, width * scale, SceneObject.Runtime.TextMeasurer) / scale;
    }

    private float ComputeBestFit()
    {
        var size = RectTransform.Rect.Size;
        float scale = Scale();
        var key = new FitKey(_text, size, _bestFitMinSize, _bestFitMaxSize, Wrap, _lineSpacing, scale);
        if (key == _fitKey)
        {
            return _fitValue;
        }

        // Fitting is monotonic in the size: search the largest whole size that fits.
        int low = _bestFitMinSize;
        int high = _bestFitMaxSize;
        int best = low;
        while (low <= high)
        {
            int mid = low + ((high - low) / 2);
            var measured = MeasureAt(mid, size.X, Wrap, scale);
            bool fits = measured.Y <= size.Y + 0.001f && (Wrap || measured.X <= size.X + 0.001f);
            if (fits)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        _fitKey = key;
        _fitValue = best;
        return best;
    }

    private readonly record struct MeasureKey(string? Text, float FontSize, float Width, bool Wrap, float LineSpacing, float Scale);

    private readonly record struct FitKey(string? Text, Vector2 Size, int Min, int Max, bool Wrap, float LineSpacing, float Scale);
}
