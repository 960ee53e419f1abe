namespace ChromaRoll.Gui.Carousels;

/// <summary>How <see cref="CarouselViewBuilder"/> lays out a carousel's items.</summary>
public enum CarouselLayout
{
    /// <summary>Left to right, scrolling along x.</summary>
    Horizontal,

    /// <summary>Top to bottom, scrolling along y.</summary>
    Vertical,

    /// <summary>Top to bottom, standing on the bottom: a message list.</summary>
    Chat,

    /// <summary>Rows of a fixed number of columns, scrolling along y.</summary>
    Grid,
}
