namespace ChromaRoll.Engine.UI.Drawing;

public enum ImageMode
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only part of the image is drawn, by <see cref="FillMethod"/> and fill amount.</summary>
    Filled,
}
