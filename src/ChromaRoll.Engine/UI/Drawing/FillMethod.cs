namespace ChromaRoll.Engine.UI.Drawing;

public enum FillMethod
{
    /// <summary>Fills across, from the left or the right edge.</summary>
    Horizontal,

    /// <summary>Fills up or down, from the bottom or the top edge.</summary>
    Vertical,

    /// <summary>Fills a full turn around the centre, starting at one edge's middle.</summary>
    Radial360,
}
