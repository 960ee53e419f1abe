using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Layout;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The collection screen as the "GuiPool" holds it, with its page, item, page-indicator and unlock
/// templates. Sizes are in the static canvas's units (1080 by 1920); the page is a grid of three
/// columns.
/// </summary>
public static class CollectionScreenTemplates
{
    public const string c_TitleTerm = "STR_COLLECTION_TITLE";
    public const string c_BuyTerm = "STR_COLLECTION_BUY";

    public static readonly Vector2 ItemSize = new(290f, 290f);
    public static readonly Vector2 ItemSpacing = new(40f, 40f);
    public const int c_Columns = 3;
    public const float c_PageWidth = 1000f;

    /// <summary>Where the pages' view and the buy button sit, from the screen's centre.</summary>
    public static readonly Vector2 ViewportPosition = new(0f, 130f);
    public static readonly Vector2 BuyButtonPosition = new(0f, -660f);

    /// <summary>How far the picture sits in from an item's edges.</summary>
    public const float c_PreviewInset = 15f;

    /// <summary>How far the selection mark and the search border stand out around an item.</summary>
    public const float c_MarkOutset = 10f;
    public const float c_BorderOutset = 20f;

    public static readonly Color BackgroundColor = new(0.09f, 0.09f, 0.15f, 0.97f);
    public static readonly Color ItemColor = new(0.2f, 0.21f, 0.32f);
    public static readonly Color SelectedColor = new(0.35f, 0.95f, 0.45f);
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
        ArgumentNullException.ThrowIfNull(pool);
        pool.AddTemplate(Screen);
    }

    private static void BuildScreen(SceneObject root)
    {
        var rect = Stretched(root.AddComponent<RectTransform>());
        root.AddComponent<CanvasGroup>();
        root.AddComponent<Image>().Color = BackgroundColor;
        var screen = root.AddComponent<CollectionScreen>();
        screen.PageTemplate = Page;
        screen.ItemTemplate = Item;
        screen.PageIndicatorTemplate = PageIndicator;
        screen.WinAnimationSpeedCurve = SpeedCurve;

        var localization = root.Runtime.Localization;
        var title = Label(Place(RectTransform.Create("Title", rect), new Vector2(0.5f, 1f), new Vector2(0f, -230f), new Vector2(900f, 130f)), 96f);
        title.Text = localization.Get(c_TitleTerm);

        var money = Place(RectTransform.Create("Money", rect), new Vector2(1f, 1f), new Vector2(-250f, -90f), new Vector2(380f, 100f));
        Coin(money, new Vector2(-140f, 0f), 70f);
        var moneyText = Label(Place(RectTransform.Create("Text", money), new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(280f, 100f)), 64f);
        moneyText.Alignment = TextAnchor.MiddleLeft;
        screen.MoneyText = moneyText;

        var close = Place(RectTransform.Create("CloseButton", rect), new Vector2(0f, 1f), new Vector2(130f, -110f), new Vector2(140f, 140f));
        close.SceneObject.AddComponent<Image>().Color = CloseColor;
        screen.CloseButton = close.SceneObject.AddComponent<Button>();
        Label(Stretched(RectTransform.Create("Text", close)), 80f).Text = "X";

        var viewport = Place(RectTransform.Create("Viewport", rect), new Vector2(0.5f, 0.5f), ViewportPosition, new Vector2(c_PageWidth, 1000f));
        viewport.SceneObject.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = RectTransform.Create("Pages", viewport);
        scroll.Content = content;
        screen.Viewport = viewport;
        screen.PagesParent = content;
        screen.Scroll = viewport.SceneObject.AddComponent<HorizontalScrollSnap>();

        var pagination = Place(RectTransform.Create("Pagination", rect), new Vector2(0.5f, 0.5f), new Vector2(0f, -470f), new Vector2(600f, 40f));
        var row = pagination.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 28f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        screen.PaginationParent = pagination;

        var buy = Place(RectTransform.Create("BuyButton", rect), new Vector2(0.5f, 0.5f), BuyButtonPosition, new Vector2(640f, 220f));
        buy.SceneObject.AddComponent<Image>().Color = BuyColor;
        screen.BuyButton = buy.SceneObject.AddComponent<Button>();
        Label(Place(RectTransform.Create("Text", buy), new Vector2(0.5f, 1f), new Vector2(0f, -55f), new Vector2(600f, 80f)), 54f).Text = localization.Get(c_BuyTerm);
        Coin(buy, new Vector2(-90f, -40f), 64f);
        var price = Label(Place(RectTransform.Create("Price", buy), new Vector2(0.5f, 0.5f), new Vector2(50f, -40f), new Vector2(240f, 90f)), 70f);
        price.Alignment = TextAnchor.MiddleLeft;
        screen.PriceText = price;
    }

    private static void BuildPage(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(c_PageWidth, (ItemSize.Y * 2f) + ItemSpacing.Y);
        var grid = root.AddComponent<GridLayoutGroup>();
        grid.CellSize = ItemSize;
        grid.Spacing = ItemSpacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = c_Columns;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        var fitter = root.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitMode.PreferredSize;
    }

    private static void BuildItem(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = ItemSize;
        var item = root.AddComponent<UICollectionItem>();

        var border = Outset(RectTransform.Create("SearchBorder", rect), c_BorderOutset).SceneObject.AddComponent<Image>();
        border.Color = Color.White.WithAlpha(0f);
        border.RaycastTarget = false;
        item.SearchBorder = border;

        var selected = Outset(RectTransform.Create("Selected", rect), c_MarkOutset);
        var selectedImage = selected.SceneObject.AddComponent<Image>();
        selectedImage.Color = SelectedColor;
        selectedImage.RaycastTarget = false;
        selected.SceneObject.SetActive(false);
        item.SelectedView = selected.SceneObject;

        var background = Stretched(RectTransform.Create("Background", rect));
        background.SceneObject.AddComponent<Image>().Color = ItemColor;
        var button = background.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background.SceneObject.GetComponent<Image>();
        item.Button = button;

        var preview = Outset(RectTransform.Create("Preview", rect), -c_PreviewInset).SceneObject.AddComponent<Image>();
        preview.PreserveAspect = true;
        preview.RaycastTarget = false;
        item.Preview = preview;

        var locked = Stretched(RectTransform.Create("Locked", rect));
        var lockedImage = locked.SceneObject.AddComponent<Image>();
        lockedImage.Color = LockedColor;
        lockedImage.RaycastTarget = false;
        Padlock(locked);
        item.LockedView = locked.SceneObject;
        item.UnlockEffect = UnlockEffect;
    }

    private static void BuildIndicator(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(36f, 36f);
        var image = root.AddComponent<Image>();
        image.Sprite = Disc;
        image.RaycastTarget = false;
    }

    private static void BuildUnlockEffect(SceneObject root)
    {
        var rect = Stretched(root.AddComponent<RectTransform>());
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var image = root.AddComponent<Image>();
        image.Sprite = Disc;
        image.Color = Color.White.WithAlpha(0.85f);
        image.RaycastTarget = false;
        rect.Transform.LocalScale = new Vector3(0.4f);
        root.AddComponent<UnlockBurst>();
    }

    // A padlock of plain bars: the shackle above the body.
    private static void Padlock(RectTransform parent)
    {
        var colour = new Color(0.95f, 0.95f, 1f, 0.9f);
        Bar(parent, "Body", new Vector2(0f, -25f), new Vector2(120f, 95f), colour);
        Bar(parent, "ShackleLeft", new Vector2(-42f, 45f), new Vector2(18f, 70f), colour);
        Bar(parent, "ShackleRight", new Vector2(42f, 45f), new Vector2(18f, 70f), colour);
        Bar(parent, "ShackleTop", new Vector2(0f, 80f), new Vector2(102f, 18f), colour);
        Bar(parent, "Keyhole", new Vector2(0f, -22f), new Vector2(16f, 40f), LockedColor with { A = 1f });
    }

    private static void Bar(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var image = Place(RectTransform.Create(name, parent), new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    private static void Coin(RectTransform parent, Vector2 position, float size)
    {
        var image = Place(RectTransform.Create("Coin", parent), new Vector2(0.5f, 0.5f), position, new Vector2(size)).SceneObject.AddComponent<Image>();
        image.Sprite = Disc;
        image.Color = CoinColor;
        image.RaycastTarget = false;
    }

    private static TextLabel Label(RectTransform rect, float size)
    {
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        label.Wrap = false;
        return label;
    }

    private static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static RectTransform Outset(RectTransform rect, float outset)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(-outset);
        rect.OffsetMax = new Vector2(outset);
        return rect;
    }

    private static RectTransform Stretched(RectTransform rect) => Outset(rect, 0f);

    // A white disc with a soft edge: the page dots, the coin and the unlock flash.
    private static Sprite Disc => s_disc ??= MakeDisc(64);

    private static Sprite? s_disc;

    private static Sprite MakeDisc(int size)
    {
        var texture = new Texture(size, size, "Collection disc");
        float c = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt(((x + 0.5f - c) * (x + 0.5f - c)) + ((y + 0.5f - c) * (y + 0.5f - c)));
                texture.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(c - d, 0f, 1f)));
            }
        }

        texture.MarkChanged();
        return new Sprite(texture, "Disc");
    }
}
