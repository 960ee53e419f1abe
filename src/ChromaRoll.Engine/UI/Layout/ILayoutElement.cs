namespace ChromaRoll.Engine.UI.Layout;

/// <summary>
/// Something that tells layout how big it wants to be. A negative value means "no opinion". The
/// calculate methods run in the layout pass, children before parents, widths before heights.
/// </summary>
public interface ILayoutElement
{
    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    /// <summary>Among an object's elements, values of a higher priority win.</summary>
    int LayoutPriority { get; }

    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();
}
