using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Gui.Carousels;

/// <summary>
/// Builds a carousel's scroll view under a parent: a clipped view with the scroller, and a content
/// whose layout group places the items and whose size follows them along the scroll axis.
/// </summary>
public static class CarouselViewBuilder
{
    /// <summary>
    /// A view of <paramref name="viewSize"/> centred <paramref name="center"/> from the parent's
    /// centre. For <see cref="CarouselLayout.Grid"/>, <paramref name="columns"/> cells of
    /// <paramref name="cellSize"/> make a row.
    /// </summary>
    public static CarouselScroller Build(RectTransform parent, string name, CarouselLayout layout, Vector2 center, Vector2 viewSize, bool looped,
        float spacing = 10f, RectOffset padding = default, int columns = 3, Vector2 cellSize = default) => layout switch
        {
            CarouselLayout.Horizontal => Build<CarouselHorizontalScroller>(parent, name, layout, center, viewSize, looped, spacing, padding, columns, cellSize),
            CarouselLayout.Chat => Build<CarouselChatScroller>(parent, name, layout, center, viewSize, looped, spacing, padding, columns, cellSize),
            _ => Build<CarouselVerticalScroller>(parent, name, layout, center, viewSize, looped, spacing, padding, columns, cellSize),
        };

    /// <summary>As <see cref="Build"/>, with a scroller of a chosen class that suits the layout's axis.</summary>
    public static TScroller Build<TScroller>(RectTransform parent, string name, CarouselLayout layout, Vector2 center, Vector2 viewSize, bool looped,
        float spacing = 10f, RectOffset padding = default, int columns = 3, Vector2 cellSize = default)
        where TScroller : CarouselScroller, new()
    {
        ArgumentNullException.ThrowIfNull(parent);
        var view = RectTransform.Create(name, parent);
        view.SceneObject.SetActive(false);
        view.AnchorMin = new Vector2(0.5f, 0.5f);
        view.AnchorMax = new Vector2(0.5f, 0.5f);
        view.SizeDelta = viewSize;
        view.AnchoredPosition = center;
        view.SceneObject.AddComponent<Image>().Color = new Color(0.12f, 0.13f, 0.18f);
        view.SceneObject.AddComponent<RectMask2D>();

        var content = RectTransform.Create("Content", view);
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        switch (layout)
        {
            case CarouselLayout.Horizontal:
                content.SizeDelta = new Vector2(0f, viewSize.Y);
                fitter.HorizontalFit = ContentSizeFitMode.PreferredSize;
                Line(content.SceneObject.AddComponent<HorizontalLayoutGroup>(), spacing, padding, TextAnchor.MiddleLeft);
                break;
            case CarouselLayout.Grid:
                content.SizeDelta = new Vector2(viewSize.X, 0f);
                fitter.VerticalFit = ContentSizeFitMode.PreferredSize;
                var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
                grid.CellSize = cellSize;
                grid.Spacing = new Vector2(spacing, spacing);
                grid.Padding = padding;
                grid.Constraint = GridConstraint.FixedColumnCount;
                grid.ConstraintCount = columns;
                grid.ChildAlignment = TextAnchor.UpperCenter;
                break;
            default:
                content.SizeDelta = new Vector2(viewSize.X, 0f);
                fitter.VerticalFit = ContentSizeFitMode.PreferredSize;
                Line(content.SceneObject.AddComponent<VerticalLayoutGroup>(), spacing, padding, TextAnchor.UpperCenter);
                break;
        }

        var scroller = view.SceneObject.AddComponent<TScroller>();
        scroller.Content = content;
        scroller.Looped = looped;

        // A looped list has no edges: an elastic one would pull back just as the view reaches the swap point.
        scroller.Movement = looped ? CarouselScroller.MovementType.Unrestricted : CarouselScroller.MovementType.Elastic;
        view.SceneObject.SetActive(true);
        return scroller;
    }

    private static void Line(HorizontalOrVerticalLayoutGroup group, float spacing, RectOffset padding, TextAnchor alignment)
    {
        group.Spacing = spacing;
        group.Padding = padding;
        group.ChildAlignment = alignment;
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
    }
}
