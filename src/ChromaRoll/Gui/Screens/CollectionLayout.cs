using System.Numerics;
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.UI;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// Lays out the collection screen in its safe area whenever the area or the pages' view changes
/// size. A tall area stacks the parts as a phone shows them: the close button and the money along
/// the top, the title below them, then the pages, their dots and the buy button. A wide one puts
/// the pages and their dots on the left and a column on the right: the money and the close button
/// (at the column's outer corner), the title, the buy button. Either way the parts shrink alike until they fit; the shape
/// that leaves them larger wins. Each part is a holder at the area's middle, so a button's own
/// press squash never fights the layout.
/// </summary>
public sealed class CollectionLayout : BaseSceneObject
{
    /// <summary>Design units kept free along the area's edges.</summary>
    public const float c_Edge = 40f;

    /// <summary>The stacked shape's header: the close button and the money, then the title below them.</summary>
    public const float c_HeaderHeight = 300f;

    public const float c_TitleTop = 170f;

    public const float c_MoneyTop = 50f;

    /// <summary>The stacked shape's gaps: below the header, between the pages and their dots, above the buy button.</summary>
    public const float c_HeaderGap = 40f;

    public const float c_DotsGap = 250f;

    public const float c_BuyGap = 60f;

    /// <summary>The wide shape's gaps: between the columns, below the pages, and between the right column's parts.</summary>
    public const float c_ColumnGap = 60f;

    public const float c_SideDotsGap = 30f;

    public const float c_SideRowGap = 30f;

    public const float c_SideBuyGap = 40f;

    private RectTransform? _area;
    private Vector2 _lastArea;
    private Vector2 _lastViewport;

    public RectTransform? Close { get; set; }

    public RectTransform? Money { get; set; }

    public RectTransform? Title { get; set; }

    public RectTransform? Viewport { get; set; }

    public RectTransform? Pagination { get; set; }

    public RectTransform? Buy { get; set; }

    /// <summary>The places of the parts, of their design sizes, in an area of <paramref name="area"/> with the pages' view <paramref name="viewport"/> in size.</summary>
    public static CollectionPlaces Arrange(Vector2 area, Vector2 viewport)
    {
        var stacked = Stacked(area, viewport);
        var side = SideBySide(area, viewport);
        return side.Scale > stacked.Scale ? side : stacked;
    }

    protected override void OnEnabled() => Fit();

    protected override void OnLateStep() => Fit();

    private static CollectionPlaces Stacked(Vector2 area, Vector2 viewport)
    {
        float body = viewport.Y + c_DotsGap + CollectionScreenTemplates.PaginationSize.Y + c_BuyGap + CollectionScreenTemplates.BuyButtonSize.Y;
        float width = MathF.Max(CollectionScreenTemplates.c_ScreenWidth, viewport.X + (2f * c_Edge));
        float s = Math.Clamp(MathF.Min(area.X / width, area.Y / (c_HeaderHeight + c_HeaderGap + body + c_Edge)), 0.01f, 1f);
        float top = area.Y / 2f;
        float left = -area.X / 2f;

        // The body sits in the middle of what the header leaves.
        float bodyTop = (-c_HeaderHeight * s / 2f) + (body * s / 2f);
        float dots = bodyTop - ((viewport.Y + c_DotsGap + (CollectionScreenTemplates.PaginationSize.Y / 2f)) * s);
        return new CollectionPlaces(
            s,
            new Vector2(left + ((c_Edge + (CollectionScreenTemplates.CloseSize.X / 2f)) * s), top - ((c_Edge + (CollectionScreenTemplates.CloseSize.Y / 2f)) * s)),
            new Vector2(-left - ((c_Edge + (CollectionScreenTemplates.MoneySize.X / 2f)) * s), top - ((c_MoneyTop + (CollectionScreenTemplates.MoneySize.Y / 2f)) * s)),
            new Vector2(0f, top - ((c_TitleTop + (CollectionScreenTemplates.TitleSize.Y / 2f)) * s)),
            new Vector2(0f, bodyTop - (viewport.Y * s / 2f)),
            new Vector2(0f, dots),
            new Vector2(0f, bodyTop - ((body - (CollectionScreenTemplates.BuyButtonSize.Y / 2f)) * s)));
    }

    private static CollectionPlaces SideBySide(Vector2 area, Vector2 viewport)
    {
        float leftHeight = viewport.Y + c_SideDotsGap + CollectionScreenTemplates.PaginationSize.Y;
        float rowHeight = MathF.Max(CollectionScreenTemplates.CloseSize.Y, CollectionScreenTemplates.MoneySize.Y);
        float rightWidth = MathF.Max(MathF.Max(CollectionScreenTemplates.BuyButtonSize.X, CollectionScreenTemplates.TitleSize.X), CollectionScreenTemplates.CloseSize.X + c_SideRowGap + CollectionScreenTemplates.MoneySize.X);
        float rightHeight = rowHeight + c_SideRowGap + CollectionScreenTemplates.TitleSize.Y + c_SideBuyGap + CollectionScreenTemplates.BuyButtonSize.Y;
        float blockWidth = viewport.X + c_ColumnGap + rightWidth;
        float s = Math.Clamp(MathF.Min(area.X / (blockWidth + (2f * c_Edge)), area.Y / (MathF.Max(leftHeight, rightHeight) + (2f * c_Edge))), 0.01f, 1f);

        float leftX = (-blockWidth / 2f) + (viewport.X / 2f);
        float rightX = (blockWidth / 2f) - (rightWidth / 2f);
        float leftTop = leftHeight / 2f;
        float rightTop = rightHeight / 2f;
        float rowY = rightTop - (rowHeight / 2f);
        return new CollectionPlaces(
            s,
            new Vector2(rightX + (rightWidth / 2f) - (CollectionScreenTemplates.CloseSize.X / 2f), rowY) * s,
            new Vector2(rightX - (rightWidth / 2f) + (CollectionScreenTemplates.MoneySize.X / 2f), rowY) * s,
            new Vector2(rightX, rightTop - rowHeight - c_SideRowGap - (CollectionScreenTemplates.TitleSize.Y / 2f)) * s,
            new Vector2(leftX, leftTop - (viewport.Y / 2f)) * s,
            new Vector2(leftX, -leftTop + (CollectionScreenTemplates.PaginationSize.Y / 2f)) * s,
            new Vector2(rightX, -rightTop + (CollectionScreenTemplates.BuyButtonSize.Y / 2f)) * s);
    }

    private static void Put(RectTransform? part, Vector2 centre, float scale)
    {
        if (part is not { IsAlive: true })
        {
            return;
        }

        part.AnchoredPosition = centre;
        part.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void Fit()
    {
        _area ??= GetComponent<RectTransform>();
        if (_area == null || Viewport is not { IsAlive: true } viewport)
        {
            return;
        }

        var area = new Vector2(_area.Rect.Width, _area.Rect.Height);
        var view = viewport.SizeDelta;
        if (area == _lastArea && view == _lastViewport)
        {
            return;
        }

        _lastArea = area;
        _lastViewport = view;
        var places = Arrange(area, view);
        Put(Close, places.Close, places.Scale);
        Put(Money, places.Money, places.Scale);
        Put(Title, places.Title, places.Scale);
        Put(viewport, places.Viewport, places.Scale);
        Put(Pagination, places.Pagination, places.Scale);
        Put(Buy, places.Buy, places.Scale);
    }
}
