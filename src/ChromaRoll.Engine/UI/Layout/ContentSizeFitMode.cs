namespace ChromaRoll.Engine.UI.Layout;

public enum ContentSizeFitMode
{
    /// <summary>The size on this axis is left alone.</summary>
    Unconstrained,

    /// <summary>The size becomes the content's minimum size.</summary>
    MinSize,

    /// <summary>The size becomes the content's preferred size.</summary>
    PreferredSize,
}
