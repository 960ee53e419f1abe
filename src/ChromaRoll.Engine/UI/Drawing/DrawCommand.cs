using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Engine.UI.Drawing;

/// <summary>
/// One entry of a <see cref="UIDrawList"/>. Rectangles are screen pixels from the lower-left corner;
/// colours already carry the alpha of the groups the command was recorded in. Which fields matter
/// depends on <see cref="Kind"/>.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawCommandKind Kind { get; init; }

    /// <summary>The target rectangle; for clip commands, the clip in force after the command.</summary>
    public RectangleF Rect { get; init; }

    /// <summary>Clip commands: whether a clip is in force after the command.</summary>
    public bool HasClip { get; init; }

    /// <summary>Tint of an image, fill of a rounded rectangle, colour of a text.</summary>
    public Color Color { get; init; }

    /// <summary>How grey the command is drawn, 0 (as recorded) to 1 (its luminance only); applied after the tint.</summary>
    public float Desaturation { get; init; }

    /// <summary>Image only; null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; init; }

    public ImageMode ImageMode { get; init; }

    /// <summary>Sliced images: screen pixels per sprite pixel for the border (the canvas scale).</summary>
    public float BorderScale { get; init; }

    public FillMethod FillMethod { get; init; }

    public FillOrigin FillOrigin { get; init; }

    /// <summary>Filled images: 0 to 1.</summary>
    public float FillAmount { get; init; }

    /// <summary>Radial fills: sweep clockwise.</summary>
    public bool FillClockwise { get; init; }

    /// <summary>Rounded rectangles: corner radius in pixels.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Rounded rectangles: outline thickness; 0 fills.</summary>
    public float LineWidth { get; init; }

    public string? Text { get; init; }

    public TextStyle TextStyle { get; init; }
}
