/*
 * Builds the widget tree of the developer widgets screen in code, as a template that a spawn pool
 * can hold under the screen's name. AddTo registers the template, and Build then fills a root
 * object: background, title and close button first, then the tabs, then four stretched pages that
 * one method each fills. Along the way the parts the screen works with, such as its pages, views,
 * buttons and labels, are assigned to its properties. The private helpers at the end do the shared
 * layout: Box and Stretch set the anchors, and Label, TextButton and Tab build on them.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Carousels;
using ChromaRoll.Gui.Effects;
using ChromaRoll.Gui.Tabs;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>
/// The "GuiPool" template of <see cref="DeveloperWidgetsScreen"/>, in the static canvas's units
/// (1080 × 1920): a title with a close button, a row of five tabs and one page per tab.
/// </summary>
public static class DeveloperWidgetsTemplate
{
    /// <summary>
    /// The four page numbers index both the tab names and the array of pages, so tab and page order
    /// must stay the same.
    /// </summary>
    public const int c_LevelsPage = 0;
    public const int c_WheelPage = 1;
    public const int c_LogPage = 2;
    public const int c_NetworkPage = 3;
    /// <summary>
    /// Follows the last page number: this tab has a name and a callback but no page, so it must not
    /// be used as an index into the pages.
    /// </summary>
    public const int c_AdsTab = 4;
    public const int c_WheelCards = 7;

    public static readonly Color Background = new(0.06f, 0.07f, 0.1f);
    public static readonly Color TabColor = new(0.22f, 0.26f, 0.4f);
    public static readonly Color SelectedTabColor = new(0.95f, 0.7f, 0.2f);

    /// <summary>The name on a disabled tab: dimmed, yet clear on the grey the tab turns.</summary>
    public static readonly Color DisabledTabTextColor = new(0.78f, 0.78f, 0.78f);
    public static readonly Vector2 TabSize = new(200f, 100f);
    public static readonly Vector2 LevelCardSize = new(240f, 220f);
    public static readonly Vector2 GridCellSize = new(180f, 120f);
    public static readonly Vector2 LogLineSize = new(980f, 70f);
    public static readonly Vector2 WheelCardSize = new(260f, 340f);

    /// <summary>The looping carousel's view: its centre from the levels page's centre, and its size.</summary>
    public static readonly Vector2 LevelsViewCenter = new(0f, 520f);
    public static readonly Vector2 LevelsViewSize = new(1040f, 260f);

    /// <summary>
    /// Paired by index with the method names below. The first four names also name the page
    /// objects, such as "LevelsPage".
    /// </summary>
    private static readonly string[] s_tabNames = ["Levels", "Wheel", "Log", "Network", "Ads"];
    /// <summary>
    /// Methods of the screen given as text, so the compiler does not notice when one is renamed
    /// there; change both together.
    /// </summary>
    private static readonly string[] s_tabMethods = ["ShowLevelsPage", "ShowWheelPage", "ShowLogPage", "ShowNetworkPage", "ShowAdsPage"];

    /// <summary>
    /// Static initialisers run in textual order, so the colours, sizes and names above are set
    /// before this template is created.
    /// </summary>
    public static Template Screen { get; } = new(nameof(DeveloperWidgetsScreen), Build);

    public static int TabCount => s_tabNames.Length;

    /// <summary>A tab's centre, from the top middle of the page.</summary>
    public static Vector2 TabPosition(int tab) => new(-420f + (tab * 210f), -230f);

    /// <summary>Adds the page's template to <paramref name="pool"/>, once.</summary>
    public static void AddTo(SpawnPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        // The check goes by name, so a repeated call leaves the pool's existing template in place.
        if (!pool.TryGetTemplate(Screen.Name, out _))
        {
            pool.AddTemplate(Screen);
        }
    }

    private static void Build(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        Stretch(rect);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<Image>().Color = Background;
        var screen = root.AddComponent<DeveloperWidgetsScreen>();
        screen.Transition = GuiController.AnimationType.None;

        Label(rect, "Title", "Widgets", new Vector2(0f, -90f), new Vector2(700f, 110f), 64f, top: true);
        screen.CloseButton = TextButton(rect, "Close", "X", new Vector2(460f, -90f), new Vector2(110f, 110f), top: true);

        var tabs = root.AddComponent<DialogTabsManager>();
        var entries = new List<TabCallbackEntry>();
        // With a width of 200 and a step of 210, the five centres run from -420 to 420 with gaps
        // of 10. The row spans -520 to 520, inside the canvas width of 1080.
        for (int i = 0; i < s_tabNames.Length; i++)
        {
            var tab = Tab(rect, s_tabNames[i], TabPosition(i), enabled: i != c_AdsTab);
            entries.Add(new TabCallbackEntry(tab, new ActionEntry(screen, s_tabMethods[i])));
        }

        tabs.TabCallbacks = entries;
        screen.TabsManager = tabs;
        // One fewer than the tabs, as the ads tab opens no page.
        var pages = new RectTransform[4];
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i] = RectTransform.Create(s_tabNames[i] + "Page", rect);
            Stretch(pages[i]);
            // Set after Stretch, which zeroes both offsets. The tabs end 280 below the top edge
            // (230 plus half of 100), so pages start 20 lower; with 40 free at the bottom, a page
            // is 1580 high on the 1920 canvas and its contents have about 790 units either way
            // from its centre.
            pages[i].OffsetMax = new Vector2(0f, -300f);
            pages[i].OffsetMin = new Vector2(0f, 40f);
        }

        screen.Pages = pages;
        BuildLevelsPage(screen, pages[c_LevelsPage]);
        BuildWheelPage(screen, pages[c_WheelPage]);
        BuildLogPage(screen, pages[c_LogPage]);
        BuildNetworkPage(screen, pages[c_NetworkPage]);

        // The game has no advertising: its tab stays, greyed.
        entries[c_AdsTab].Tab!.Enabled = false;
    }

    private static void BuildLevelsPage(DeveloperWidgetsScreen screen, RectTransform page)
    {
        // 190 above the view's centre puts the label's lower edge at 675, which is 25 over the
        // view's upper edge at 650.
        Label(page, "LoopLabel", "Levels: looping carousel", new Vector2(0f, LevelsViewCenter.Y + 190f), new Vector2(1000f, 70f), 36f);
        screen.LevelsView = CarouselViewBuilder.Build(page, "LevelsView", CarouselLayout.Horizontal, LevelsViewCenter, LevelsViewSize, looped: true, spacing: 20f);
        Label(page, "GridLabel", "Level numbers: grid carousel", new Vector2(0f, 150f), new Vector2(1000f, 70f), 36f);
        // Five cells of 180 with four gaps of 16 take 964 of the 1000 units of width; a wider cell
        // or a further column needs this sum checked again.
        screen.LevelGridView = CarouselViewBuilder.Build(page, "LevelGrid", CarouselLayout.Grid, new Vector2(0f, -300f), new Vector2(1000f, 820f), looped: false,
            spacing: 16f, columns: 5, cellSize: GridCellSize);
    }

    private static void BuildWheelPage(DeveloperWidgetsScreen screen, RectTransform page)
    {
        Label(page, "WheelTitle", "Card wheel: wraps, coasts and snaps", new Vector2(0f, 420f), new Vector2(1000f, 70f), 36f);
        var strip = Box(page, "Strip", new Vector2(0f, 100f), new Vector2(1040f, 460f));
        strip.SceneObject.AddComponent<Image>().Color = new Color(0.12f, 0.13f, 0.18f);
        // Seven cards of 260 come to 1820 units against a strip of 1040, so whatever reaches past
        // the strip has to be clipped.
        strip.SceneObject.AddComponent<RectMask2D>();
        var wheel = strip.SceneObject.AddComponent<CustomHorizontalScroller>();
        wheel.ClickThreshold = 400f;
        wheel.ClickTime = 0.3f;
        wheel.Sensitivity = 1f;
        wheel.InertiaTime = 0.6f;
        wheel.HighVelocityThreshold = 1.5f;
        wheel.DragForce = 1f;
        wheel.DecelerationRate = 1f;
        screen.Wheel = wheel;
        var cards = new RectTransform[c_WheelCards];
        for (int i = 0; i < cards.Length; i++)
        {
            // The cards all start at the strip's centre, on top of each other; no positions are
            // laid out here.
            cards[i] = Box(strip, "Card" + i, Vector2.Zero, WheelCardSize);
            var image = cards[i].SceneObject.AddComponent<Image>();
            image.Color = DeveloperWidgetsScreen.LevelColor(DeveloperWidgetsScreen.LevelName(i));
            // Card and number both let the pointer through, so that a drag begun on a card reaches
            // the strip that carries the scroller.
            image.RaycastTarget = false;
            // The number shown counts from one while the colour is looked up from zero: card 0
            // reads "1".
            Label(cards[i], "Label", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Vector2.Zero, WheelCardSize, 96f).RaycastTarget = false;
        }

        screen.WheelCards = cards;
        // Starts empty; the screen holds the label to write into it.
        screen.WheelLabel = Label(page, "WheelLabel", string.Empty, new Vector2(0f, -220f), new Vector2(1000f, 80f), 40f);
    }

    private static void BuildLogPage(DeveloperWidgetsScreen screen, RectTransform page)
    {
        Label(page, "LogTitle", "Log: chat carousel, newest at the bottom", new Vector2(0f, 720f), new Vector2(1000f, 70f), 36f);
        screen.LogView = CarouselViewBuilder.Build(page, "LogView", CarouselLayout.Chat, new Vector2(0f, 40f), new Vector2(1040f, 1260f), looped: false, spacing: 8f);
        screen.PingButton = TextButton(page, "Ping", "Log a line", new Vector2(0f, -700f), new Vector2(420f, 110f));
    }

    private static void BuildNetworkPage(DeveloperWidgetsScreen screen, RectTransform page)
    {
        screen.StatusLabel = Label(page, "Status", string.Empty, new Vector2(0f, 500f), new Vector2(1000f, 90f), 48f);
        screen.CheckButton = TextButton(page, "Check", "Check now", new Vector2(0f, 340f), new Vector2(420f, 110f));
        screen.BonusLabel = Label(page, "Bonus", string.Empty, new Vector2(0f, 60f), new Vector2(1000f, 260f), 40f);
    }

    /// <summary>
    /// The enabled argument only chooses the text colour and whether it is kept. Build itself
    /// disables the tab, so the two must agree on which tab that is.
    /// </summary>
    private static DialogTab Tab(RectTransform parent, string name, Vector2 position, bool enabled)
    {
        var rect = Box(parent, name + "Tab", position, TabSize, top: true);
        var tab = rect.SceneObject.AddComponent<DialogTab>();
        tab.Id = name;
        var hit = rect.SceneObject.AddComponent<Image>();
        // An invisible image over the whole tab takes the pointer, since the images and labels of
        // both views ignore it.
        hit.Color = Color.Clear;
        tab.Button = rect.SceneObject.AddComponent<Button>();
        // The two views already show the state, so the button adds no tint of its own.
        tab.Button.Transition = SelectionTransition.None;
        tab.SelectedView = TabView(rect, "Selected", name, SelectedTabColor, Color.Black);
        tab.DeselectedView = TabView(rect, "Deselected", name, TabColor, enabled ? Color.White : DisabledTabTextColor, keepTextColor: !enabled);
        // Comes after both views are assigned, so the tab starts deselected with both present.
        tab.Selected = false;
        return tab;
    }

    // Disabling a tab darkens its text to a quarter, which on the greyed fill is grey on grey: a
    // disabled tab's name keeps its own dimmed colour instead.
    private static SceneObject TabView(RectTransform parent, string name, string text, Color fill, Color textColor, bool keepTextColor = false)
    {
        var view = RectTransform.Create(name, parent);
        Stretch(view);
        var image = view.SceneObject.AddComponent<Image>();
        image.Color = fill;
        image.RaycastTarget = false;
        // Label makes its text white, so the view's own colour has to be set afterwards.
        var label = Label(view, "Label", text, Vector2.Zero, TabSize, 34f);
        label.Color = textColor;
        label.RaycastTarget = false;
        if (keepTextColor)
        {
            label.SceneObject.AddComponent<SkipDesaturate>();
        }

        return view.SceneObject;
    }

    private static Button TextButton(RectTransform parent, string name, string text, Vector2 position, Vector2 size, bool top = false)
    {
        var rect = Box(parent, name, position, size, top);
        rect.SceneObject.AddComponent<Image>().Color = TabColor;
        var button = rect.SceneObject.AddComponent<Button>();
        Label(rect, "Label", text, Vector2.Zero, size, 40f).RaycastTarget = false;
        return button;
    }

    private static TextLabel Label(RectTransform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, bool top = false)
    {
        var rect = Box(parent, name, position, size, top);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.RaycastTarget = false;
        return label;
    }

    // Centred in the parent, or hung from its top edge.
    private static RectTransform Box(RectTransform parent, string name, Vector2 position, Vector2 size, bool top = false)
    {
        var rect = RectTransform.Create(name, parent);
        // Both anchors share one point, which makes SizeDelta the plain size. With top set, y
        // counts from the parent's upper edge and is negative going down: the title's -90 lies 90
        // below it.
        var anchor = top ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0.5f);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static void Stretch(RectTransform rect)
    {
        // Anchors on opposite corners with zero offsets make the rectangle follow its parent's
        // size; a caller wanting margins sets the offsets afterwards.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}
