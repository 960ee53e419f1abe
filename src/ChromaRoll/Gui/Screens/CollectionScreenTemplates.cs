/*
 * Builds, in code, the object trees of the collection screen and of the pieces it repeats. Each
 * static template pairs a name with a build method that fills the root object it is given. AddTo
 * puts just the screen's template in the pool; BuildScreen hands the page, item and indicator
 * templates to CollectionScreen, which instantiates them once per page or skin, and BuildItem
 * hands the unlock effect to each item. BuildScreen also gives its parts to CollectionLayout, so a
 * new part has to be wired both to the component that drives it and to the layout. The small
 * helpers at the end set anchors, sizes and pointer behaviour.
 */
using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Engine.UI.Layout;
using ChromaRoll.Gui.Screens.Art;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The collection screen as the "GuiPool" holds it, with its page, item, page-indicator and unlock
/// templates. Sizes are in the static canvas's units (1080 wide); the page is a grid of three
/// columns, and <see cref="CollectionLayout"/> arranges the parts for the window's shape.
/// </summary>
public static class CollectionScreenTemplates
{
    public const string c_TitleTerm = "STR_COLLECTION_TITLE";
    public const string c_BuyTerm = "STR_COLLECTION_BUY";

    /// <summary>
    /// Three columns take 3 × 290 + 2 × 40 = 950 units, which fits the page width of 1000. Changing
    /// the size, the spacing or the column count means checking that sum again.
    /// </summary>
    public static readonly Vector2 ItemSize = new(290f, 290f);
    public static readonly Vector2 ItemSpacing = new(40f, 40f);
    public const int c_Columns = 3;
    public const float c_PageWidth = 1000f;

    /// <summary>The width the screen is designed for: the close button and the money at its two ends.</summary>
    public const float c_ScreenWidth = 1080f;

    /// <summary>The parts' design sizes; <see cref="CollectionLayout"/> places and scales them.</summary>
    public static readonly Vector2 CloseSize = new(130f, 130f);
    public static readonly Vector2 MoneySize = new(340f, 96f);
    public static readonly Vector2 TitleSize = new(640f, 130f);
    public static readonly Vector2 PaginationSize = new(600f, 40f);
    public static readonly Vector2 BuyButtonSize = new(640f, 220f);

    /// <summary>The pages' view before it takes a page's height.</summary>
    public static readonly Vector2 ViewportSize = new(c_PageWidth, 1000f);

    /// <summary>How far the picture sits in from an item's edges.</summary>
    public const float c_PreviewInset = 15f;

    /// <summary>How far the selection mark and the search border stand out around an item.</summary>
    public const float c_MarkOutset = 10f;
    /// <summary>
    /// Half of ItemSpacing, so the borders of two neighbouring items can meet but not overlap.
    /// </summary>
    public const float c_BorderOutset = 20f;

    // Opaque: the top panel stays under the screen, and none of it may show through.
    public static readonly Color BackgroundColor = new(0.09f, 0.09f, 0.15f);
    public static readonly Color ItemColor = new(0.2f, 0.21f, 0.32f);
    public static readonly Color SelectedColor = new(0.35f, 0.95f, 0.45f);
    /// <summary>
    /// Partly transparent, so a locked skin's picture stays dimly visible beneath it.
    /// </summary>
    public static readonly Color LockedColor = new(0.03f, 0.03f, 0.06f, 0.72f);
    public static readonly Color BuyColor = new(0.2f, 0.75f, 0.35f);
    public static readonly Color CloseColor = new(0.85f, 0.3f, 0.3f);
    public static readonly Color CoinColor = new(1f, 0.8f, 0.15f);

    /// <summary>The shuffle's flash lengths (times five) along it: brisk at first, slowing to a halt.</summary>
    public static AnimationCurve SpeedCurve => new(new Keyframe(0f, 0.6f), new Keyframe(0.5f, 0.35f), new Keyframe(0.8f, 0.7f), new Keyframe(1f, 1.6f));

    public static Template Screen { get; } = new(nameof(CollectionScreen), BuildScreen);

    /// <summary>A page: the grid its items sit in, as many rows high as its items need.</summary>
    public static Template Page { get; } = new("CollectionPage", BuildPage);

    public static Template Item { get; } = new(nameof(UICollectionItem), BuildItem);

    public static Template PageIndicator { get; } = new("CollectionPageIndicator", BuildIndicator);

    public static Template UnlockEffect { get; } = new("CollectionUnlockEffect", BuildUnlockEffect);

    /// <summary>Adds the screen's template to <paramref name="pool"/>.</summary>
    public static void AddTo(SpawnPool pool)
    {
        // A null pool fails here with an ArgumentNullException, before anything is added.
        ArgumentNullException.ThrowIfNull(pool);
        pool.AddTemplate(Screen);
    }

    private static void BuildScreen(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        root.AddComponent<Image>().Color = BackgroundColor;
        var screen = root.AddComponent<CollectionScreen>();
        // CollectionScreen needs the page and item templates, and PagesParent below, when it
        // builds its pages, and fails if one is null. The indicator template is optional there:
        // without it no indicators are made.
        screen.PageTemplate = Page;
        screen.ItemTemplate = Item;
        screen.PageIndicatorTemplate = PageIndicator;
        // CollectionScreen divides the curve's value by five to get seconds: the first flash lasts
        // 0.6 / 5 = 0.12 s and one half-way 0.35 / 5 = 0.07 s. It evaluates at n / flashes, which
        // stays below 1, so the closing 1.6 is approached but not reached. Each read of SpeedCurve
        // makes a new curve, so screens don't share one.
        screen.WinAnimationSpeedCurve = SpeedCurve;
        var safe = ScreenKit.SafeArea(rect);
        var layout = safe.SceneObject.AddComponent<CollectionLayout>();

        // The layout receives the holder, while the visible part sits centred inside it at its
        // design size. Moving or scaling a holder therefore carries its contents along without
        // touching their own offsets.
        var title = Holder(safe, "Title", TitleSize);
        ScreenKit.Label(title, "Label", ScreenKit.Centre, TitleSize, Vector2.Zero, c_TitleTerm, 96f);
        layout.Title = title;

        var moneyPlace = Holder(safe, "Money", MoneySize);
        var money = ScreenKit.Pill(moneyPlace, "Pill", ScreenKit.Centre, MoneySize, Vector2.Zero, ScreenPalette.Track);
        ScreenKit.Icon(money.RectTransform, "Coin", ScreenArt.Coin, ScreenKit.Left, new Vector2(84f, 84f), new Vector2(8f, 0f));
        // No term is given, because the amount comes from the Money subscription in
        // CollectionScreen.Init.
        screen.MoneyText = ScreenKit.Label(money.RectTransform, "Amount", ScreenKit.Right, new Vector2(230f, 80f), new Vector2(-24f, 0f), null, 60f, alignment: TextAnchor.MiddleRight);
        layout.Money = moneyPlace;

        var closePlace = Holder(safe, "Close", CloseSize);
        var close = ScreenKit.Button(closePlace, "CloseButton", ScreenKit.Centre, CloseSize, Vector2.Zero, ScreenPalette.Pink, string.Empty, 80f);
        close.Label!.Text = "X";
        screen.CloseButton = close.Button;
        layout.Close = closePlace;

        // The view is as wide as one page, so the mask hides the pages beside the one shown. Its
        // height of 1000 is provisional: CollectionScreen.Init replaces it with the height of the
        // first page.
        var viewport = Holder(safe, "Viewport", ViewportSize);
        viewport.SceneObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        // Pages turn sideways only. With a single page CollectionScreen switches Horizontal off
        // too.
        scroll.Vertical = false;
        var content = RectTransform.Create("Pages", viewport);
        scroll.Content = content;
        screen.Viewport = viewport;
        // Pages become children of this content in collection order; CollectionScreen.Init
        // measures the first child to fit the view's height.
        screen.PagesParent = content;
        screen.Scroll = viewport.SceneObject.AddComponent<HorizontalScrollSnap>();
        layout.Viewport = viewport;

        var pagination = Holder(safe, "Pagination", PaginationSize);
        var row = pagination.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 28f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        // The group places the indicators but leaves their 36-unit size alone. Nine of them take 9
        // × 36 + 8 × 28 = 548 units and fit the row's 600; ten would need 612.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        screen.PaginationParent = pagination;
        layout.Pagination = pagination;

        var buyPlace = Holder(safe, "Buy", BuyButtonSize);
        var buy = ScreenKit.Button(buyPlace, "BuyButton", ScreenKit.Centre, BuyButtonSize, Vector2.Zero, BuyColor, null);
        ScreenKit.Label(buy.Rect, "Caption", ScreenKit.Top, new Vector2(600f, 80f), new Vector2(0f, -28f), c_BuyTerm, 54f);
        ScreenKit.Icon(buy.Rect, "Coin", ScreenArt.Coin, ScreenKit.Centre, new Vector2(76f, 76f), new Vector2(-100f, -34f));
        screen.PriceText = ScreenKit.Label(buy.Rect, "Price", ScreenKit.Centre, new Vector2(240f, 90f), new Vector2(60f, -34f), null, 72f, alignment: TextAnchor.MiddleLeft);
        // CollectionScreen hides this button when the page has no locked skin. The holder given to
        // the layout stays active, so the layout's reference remains usable meanwhile.
        screen.BuyButton = buy.Button;
        layout.Buy = buyPlace;
    }

    // A part's place at the safe area's middle, which the layout moves and scales.
    private static RectTransform Holder(RectTransform safe, string name, Vector2 size) =>
        Place(RectTransform.Create(name, safe), new Vector2(0.5f, 0.5f), Vector2.Zero, size);

    private static void BuildPage(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        // A starting height for two rows, 2 × 290 + 40 + 2 × 20 = 660. The fitter below replaces
        // it with the grid's preferred height, which comes to 330 per row, so three rows give 990.
        rect.SizeDelta = new Vector2(c_PageWidth, (ItemSize.Y * 2f) + ItemSpacing.Y + (2f * c_BorderOutset));
        var grid = root.AddComponent<GridLayoutGroup>();

        // Room above and below the rows, so the view's mask never cuts an item's mark or border.
        grid.Padding = new RectOffset(0f, 0f, c_BorderOutset, c_BorderOutset);
        grid.CellSize = ItemSize;
        grid.Spacing = ItemSpacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = c_Columns;
        // Centring leaves (1000 − 950) / 2 = 25 units at each side, enough for the 20-unit search
        // border to clear the view's mask without side padding.
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var fitter = root.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitMode.PreferredSize;
    }

    private static void BuildItem(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = ItemSize;
        // Must sit on the root: CollectionScreen looks for it there and throws if the template has
        // none.
        var item = root.AddComponent<UICollectionItem>();

        // The children are made from back to front. The border and the selection mark come before
        // the opaque background, so just their rims show around it, and the locked cover comes
        // last, over the picture. The border starts fully transparent rather than inactive.
        var border = Rounded(Outset(RectTransform.Create("SearchBorder", rect), c_BorderOutset), Color.White.WithAlpha(0f));
        item.SearchBorder = border;

        var selected = Outset(RectTransform.Create("Selected", rect), c_MarkOutset);
        Rounded(selected, SelectedColor);
        selected.SceneObject.SetActive(false);
        item.SelectedView = selected.SceneObject;

        var background = Rounded(Stretched(RectTransform.Create("Background", rect)), ItemColor);
        // Has to follow Rounded, which turns pointer hits off. The background is the item's one
        // hit area: the picture, the cover and the padlock let taps through to its button, even on
        // a locked skin.
        background.RaycastTarget = true;
        var button = background.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        item.Button = button;

        // A negative outset shrinks the rectangle: 290 − 2 × 15 leaves 260 units for the picture.
        var preview = Outset(RectTransform.Create("Preview", rect), -c_PreviewInset).SceneObject.AddComponent<Image>();
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        item.Preview = preview;

        var locked = Stretched(RectTransform.Create("Locked", rect));
        Rounded(locked, LockedColor);
        Padlock(locked);
        item.LockedView = locked.SceneObject;
        item.UnlockEffect = UnlockEffect;
    }

    // A rounded panel of the screens' art kit in one colour; it takes no pointer hits unless asked.
    private static Image Rounded(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = ScreenArt.Panel;
        image.Type = ImageMode.Sliced;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static void BuildIndicator(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(36f, 36f);
        // CollectionScreen looks for this image on the root and colours it by the page on view; an
        // indicator without one would be left out of that colouring.
        var image = root.AddComponent<Image>();
        image.Sprite = ScreenArt.Circle;
        image.RaycastTarget = false;
    }

    private static void BuildUnlockEffect(SceneObject root)
    {
        var rect = Stretched(root.AddComponent<RectTransform>());
        // The burst covers the item it is shown on, so it must not swallow taps meant for what
        // lies beneath.
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var image = root.AddComponent<Image>();
        image.Sprite = ScreenArt.Glow;
        image.Color = Color.White.WithAlpha(0.9f);
        image.RaycastTarget = false;
        // Starts at 0.4 of the full size on each axis.
        rect.Transform.LocalScale = new Vector3(0.4f);
        root.AddComponent<UnlockBurst>();
    }

    // A padlock of plain bars: the shackle above the body.
    private static void Padlock(RectTransform parent)
    {
        var colour = new Color(0.95f, 0.95f, 1f, 0.9f);
        // The body spans −72.5 to 22.5 vertically and the shackle's sides 10 to 80, so they
        // overlap and leave no gap. The top bar's width of 102 matches the sides' outer edges at
        // ±(42 + 9).
        Bar(parent, "Body", new Vector2(0f, -25f), new Vector2(120f, 95f), colour);
        Bar(parent, "ShackleLeft", new Vector2(-42f, 45f), new Vector2(18f, 70f), colour);
        Bar(parent, "ShackleRight", new Vector2(42f, 45f), new Vector2(18f, 70f), colour);
        Bar(parent, "ShackleTop", new Vector2(0f, 80f), new Vector2(102f, 18f), colour);
        // Made last to lie over the body, and opaque because LockedColor's own alpha would let the
        // body's pale colour through.
        Bar(parent, "Keyhole", new Vector2(0f, -22f), new Vector2(16f, 40f), LockedColor with { A = 1f });
    }

    private static void Bar(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Place(RectTransform.Create(name, parent), new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    private static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // With both anchors on one point, SizeDelta is the rectangle's actual size; with the pivot
        // in the middle, the position is that of its centre.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static RectTransform Outset(RectTransform rect, float outset)
    {
        // Anchored to the parent's corners, the rectangle follows the parent's size and the
        // offsets add a margin on each side. An outset of 20 around a 290-unit item gives 330;
        // zero matches the parent exactly.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(-outset);
        rect.OffsetMax = new Vector2(outset);
        return rect;
    }

    private static RectTransform Stretched(RectTransform rect) => Outset(rect, 0f);
}
