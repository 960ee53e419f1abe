using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Gui.Effects;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The "GuiPool" templates of the win, fail and rate-us screens, and the settings menu that a panel
/// hosts. Sizes are canvas units of the 1080-wide static canvas; each layout sits in the safe area
/// and shrinks to fit it (<see cref="FitInParent"/>), so it stays whole from a tall phone to a
/// landscape window. Texts are looked up when an instance is built.
/// </summary>
public static class ResultScreenTemplates
{
    public const string c_WinTitleTerm = "STR_WIN_TITLE";
    public const string c_FailTitleTerm = "STR_FAIL_TITLE";
    public const string c_FailTextTerm = "STR_FAIL_TEXT";
    public const string c_ContinueTerm = "STR_CONTINUE";
    public const string c_RetryTerm = "STR_RETRY";
    public const string c_SettingsTerm = "STR_SETTINGS";
    public const string c_SoundTerm = "STR_SOUND";
    public const string c_VibrationTerm = "STR_VIBRATION";
    public const string c_RateUsTerm = "STR_RATE_US";
    public const string c_RateUsTitleTerm = "STR_RATE_US_TITLE";
    public const string c_RateUsTextTerm = "STR_RATE_US_TEXT";
    public const string c_RateNowTerm = "STR_RATE_NOW";
    public const string c_LaterTerm = "STR_LATER";

    public const float c_RewardFontSize = 150f;
    public const float c_TitleFontSize = 84f;

    /// <summary>The result screens' layout: a ribbon, a middle panel and the continue button, in this box.</summary>
    public static readonly Vector2 ResultDesignSize = new(1000f, 1300f);

    public static readonly Vector2 RibbonSize = new(960f, 200f);
    public static readonly Vector2 RibbonPosition = new(0f, 470f);
    public static readonly Vector2 MiddlePanelSize = new(780f, 300f);
    public static readonly Vector2 MiddlePanelPosition = new(0f, 110f);
    public static readonly Vector2 ContinueSize = new(640f, 180f);
    public static readonly Vector2 ContinuePosition = new(0f, -430f);

    /// <summary>The reward amount's box inside the middle panel, right of the coin.</summary>
    public static readonly Vector2 AmountPosition = new(90f, 0f);
    public static readonly Vector2 AmountSize = new(520f, 220f);
    public static readonly Vector2 CoinPosition = new(-250f, 0f);
    public const float c_CoinSize = 170f;

    public static readonly Vector2 RateUsDesignSize = new(900f, 900f);
    public static readonly Vector2 RateUsPanelSize = new(860f, 820f);

    public static readonly Vector2 SettingsButtonSize = new(150f, 150f);

    /// <summary>The settings button's centre from the host's upper right corner.</summary>
    public static readonly Vector2 SettingsButtonOffset = new(-110f, -110f);

    public static readonly Vector2 SettingsPanelSize = new(640f, 620f);

    /// <summary>The settings panel's upper right corner from the host's upper right corner: below the button.</summary>
    public static readonly Vector2 SettingsPanelOffset = new(-40f, -210f);

    public static readonly Color Dim = new(0.04f, 0.04f, 0.1f, 0.55f);
    public static readonly Color WinRibbon = Color.FromHex("#2E9E5B");
    public static readonly Color FailRibbon = Color.FromHex("#E0483E");
    public static readonly Color PanelColour = Color.FromHex("#26314F");
    public static readonly Color CardColour = Color.FromHex("#F4F6FB");
    public static readonly Color CardText = Color.FromHex("#2A3350");
    public static readonly Color ContinueColour = Color.FromHex("#3CC65A");
    public static readonly Color RetryColour = Color.FromHex("#FF9A1F");
    public static readonly Color RateColour = Color.FromHex("#3CC65A");
    public static readonly Color LaterColour = Color.FromHex("#9AA3B8");
    public static readonly Color Gold = Color.FromHex("#FFD21F");
    public static readonly Color CoinRim = Color.FromHex("#E09B10");
    public static readonly Color SettingsButtonColour = Color.FromHex("#4A5A86");
    public static readonly Color SwitchOff = Color.FromHex("#B9C0D0");
    public static readonly Color SwitchOn = Color.FromHex("#3CC65A");
    public static readonly Color Outline = Color.FromHex("#1B2033");

    public static Template WinScreen { get; } = new(nameof(Screens.WinScreen), BuildWinScreen);

    public static Template FailScreen { get; } = new(nameof(Screens.FailScreen), BuildFailScreen);

    public static Template RateUsScreen { get; } = new(nameof(Screens.RateUsScreen), BuildRateUsScreen);

    /// <summary>Adds the three stacked screens' templates to <paramref name="pool"/>.</summary>
    public static void AddTo(SpawnPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        pool.AddTemplate(WinScreen);
        pool.AddTemplate(FailScreen);
        pool.AddTemplate(RateUsScreen);
    }

    /// <summary>
    /// Builds the settings menu under <paramref name="host"/>, stretched over it: the settings button
    /// at the upper right and, while open, the panel below it over a dimmed backdrop. The host is a
    /// pooled template (the top panel), so the menu binds itself on every display.
    /// </summary>
    public static SettingsMenu BuildSettingsMenu(RectTransform host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = Stretched(RectTransform.Create("SettingsMenu", host));
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = true;
        var menu = root.SceneObject.AddComponent<SettingsMenu>();
        menu.Transition = GuiController.AnimationType.None;
        var texts = host.SceneObject.Runtime.Localization;

        var open = Stretched(RectTransform.Create("Menu", root));
        var backdrop = RectTransform.Create("Backdrop", open);
        backdrop.AnchorMin = Vector2.Zero;
        backdrop.AnchorMax = Vector2.One;

        // Past the host's own edges, so the dim also covers a notch's bands.
        backdrop.OffsetMin = new Vector2(-4000f, -4000f);
        backdrop.OffsetMax = new Vector2(4000f, 4000f);
        backdrop.SceneObject.AddComponent<Image>().Color = GuiTemplates.BackdropColor;
        menu.Backdrop = backdrop.SceneObject.AddComponent<Button>();
        menu.Backdrop.Transition = SelectionTransition.None;

        var holder = Corner(RectTransform.Create("PanelHolder", open), new Vector2(1f, 1f), SettingsPanelOffset, SettingsPanelSize);

        // Scaled about its upper right corner, so a short landscape host still holds it whole; the panel inside pops.
        var fit = holder.SceneObject.AddComponent<FitInParent>();
        fit.DesignSize = SettingsPanelSize;
        fit.Margin = new Vector2(-SettingsPanelOffset.X, -SettingsPanelOffset.Y + 30f);
        var panel = Stretched(RectTransform.Create("Panel", holder));
        Shadowed(panel, CardColour, 8f);
        var title = Label(Box(panel, "Title", new Vector2(0f, 220f), new Vector2(560f, 110f)), texts.Get(c_SettingsTerm), 64f, CardText);
        title.OutlineWidth = 0f;
        menu.SoundToggle = SwitchRow(panel, "Sound", new Vector2(0f, 80f), ScreenIcons.Speaker, texts.Get(c_SoundTerm));
        menu.VibroToggle = SwitchRow(panel, "Vibration", new Vector2(0f, -50f), ScreenIcons.Phone, texts.Get(c_VibrationTerm));
        var rate = Box(panel, "RateUs", new Vector2(0f, -200f), new Vector2(520f, 130f));
        Shadowed(rate, RateColour, 6f);
        Icon(rate, "Star", ScreenIcons.Star, new Vector2(-190f, 0f), 90f, Gold);
        Label(Box(rate, "Text", new Vector2(40f, 0f), new Vector2(380f, 110f)), texts.Get(c_RateUsTerm), 58f, Color.White);
        menu.RateUsButton = Pressable(rate, 0);

        var popup = panel.SceneObject.AddComponent<UIWindowPopupFx>();
        popup.AnimationTime = 0.35f;
        popup.StartScale = 0.6f;
        popup.Elements.Add(panel.Transform);
        menu.PanelPopup = popup;
        menu.MenuPanel = open.SceneObject;
        open.SceneObject.SetActive(false);

        var button = Corner(RectTransform.Create("SettingsButton", root), new Vector2(1f, 1f), SettingsButtonOffset + (SettingsButtonSize / 2f), SettingsButtonSize);
        Shadowed(button, SettingsButtonColour, 6f);
        Icon(button, "Gear", ScreenIcons.Gear, Vector2.Zero, 104f, Color.White);
        menu.SettingsButton = Pressable(button, 0);
        return menu;
    }

    private static void BuildWinScreen(SceneObject root)
    {
        var texts = root.Runtime.Localization;
        var (screen, content) = ResultFrame<WinScreen>(root);
        var ribbon = Ribbon(content, WinRibbon, texts.Get(c_WinTitleTerm));
        screen.SchemeTinted = ribbon.SceneObject.GetComponent<Image>();

        var middle = Box(content, "Reward", MiddlePanelPosition, MiddlePanelSize);
        Shadowed(middle, PanelColour.WithAlpha(0.92f), 10f);
        var coin = Box(middle, "Coin", CoinPosition, new Vector2(c_CoinSize, c_CoinSize));
        Coin(coin);
        var amount = Label(Box(middle, "Amount", AmountPosition, AmountSize), "+0", c_RewardFontSize, Gold);
        amount.Alignment = TextAnchor.MiddleLeft;
        amount.OutlineWidth = 8f;
        screen.RewardText = amount;

        ContinueButton(screen, content, ContinueColour, texts.Get(c_ContinueTerm));
        Popper(screen, ribbon, middle);
    }

    private static void BuildFailScreen(SceneObject root)
    {
        var texts = root.Runtime.Localization;
        var (screen, content) = ResultFrame<FailScreen>(root);
        var ribbon = Ribbon(content, FailRibbon, texts.Get(c_FailTitleTerm));

        var middle = Box(content, "Message", MiddlePanelPosition, MiddlePanelSize);
        var background = Shadowed(middle, PanelColour.WithAlpha(0.92f), 10f);
        screen.SchemeTinted = background;
        var message = Label(Box(middle, "Text", Vector2.Zero, MiddlePanelSize - new Vector2(80f, 60f)), texts.Get(c_FailTextTerm), 68f, Color.White);
        message.Wrap = true;

        ContinueButton(screen, content, RetryColour, texts.Get(c_RetryTerm));
        Popper(screen, ribbon, middle);
    }

    private static void BuildRateUsScreen(SceneObject root)
    {
        var texts = root.Runtime.Localization;
        Stretched(root.AddComponent<RectTransform>());
        root.AddComponent<CanvasGroup>();
        var dialog = root.AddComponent<RateUsScreen>();
        dialog.Transition = GuiController.AnimationType.PopupTweener;
        var content = Content(Safe(RectTransform.Of(root)), RateUsDesignSize);

        var panel = Box(content, "Panel", Vector2.Zero, RateUsPanelSize);
        Shadowed(panel, CardColour, 12f);
        var header = Box(panel, "Header", new Vector2(0f, (RateUsPanelSize.Y - 180f) / 2f), new Vector2(RateUsPanelSize.X, 180f));
        header.SceneObject.AddComponent<Image>().Color = WinRibbon;
        var title = Label(Box(header, "Title", Vector2.Zero, new Vector2(800f, 150f)), texts.Get(c_RateUsTitleTerm), 64f, Color.White);
        title.BestFit = true;
        title.BestFitMinSize = 30;
        title.BestFitMaxSize = 64;

        for (int i = 0; i < 5; i++)
        {
            Icon(panel, $"Star{i}", ScreenIcons.Star, new Vector2((i - 2) * 140f, 140f), 124f, Gold);
        }

        var text = Label(Box(panel, "Text", new Vector2(0f, 10f), new Vector2(760f, 120f)), texts.Get(c_RateUsTextTerm), 50f, CardText);
        text.OutlineWidth = 0f;

        var rate = Box(panel, "RateButton", new Vector2(0f, -140f), new Vector2(560f, 140f));
        Shadowed(rate, RateColour, 8f);
        Label(Box(rate, "Text", Vector2.Zero, new Vector2(520f, 120f)), texts.Get(c_RateNowTerm), 64f, Color.White);
        dialog.RateUsButton = Pressable(rate, 0);

        var later = Box(panel, "BackButton", new Vector2(0f, -310f), new Vector2(360f, 100f));
        Shadowed(later, LaterColour, 6f);
        Label(Box(later, "Text", Vector2.Zero, new Vector2(340f, 86f)), texts.Get(c_LaterTerm), 46f, Color.White);
        dialog.BackButton = Pressable(later, 0);

        var popper = root.AddComponent<GuiPopupTweener>();
        popper.Elements.Add(panel.Transform);
        popper.StartScale = 0.5f;
        popper.AnimationTime = 0.4f;
        dialog.PopupTweener = popper;
    }

    // Root, dim, safe area and the fitted content box of a result screen.
    private static (T Screen, RectTransform Content) ResultFrame<T>(SceneObject root) where T : ResultScreen, new()
    {
        var rect = Stretched(root.AddComponent<RectTransform>());
        root.AddComponent<CanvasGroup>();
        var dim = root.AddComponent<Image>();
        dim.Color = Dim;
        var screen = root.AddComponent<T>();
        screen.Transition = GuiController.AnimationType.PopupTweener;
        return (screen, Content(Safe(rect), ResultDesignSize));
    }

    private static RectTransform Safe(RectTransform parent)
    {
        var safe = Stretched(RectTransform.Create("Safe", parent));
        safe.SceneObject.AddComponent<SafeAreaFitter>();
        return safe;
    }

    private static RectTransform Content(RectTransform parent, Vector2 designSize)
    {
        var content = RectTransform.Create("Content", parent);
        content.SizeDelta = designSize;
        content.SceneObject.AddComponent<FitInParent>().DesignSize = designSize;
        return content;
    }

    private static RectTransform Ribbon(RectTransform content, Color colour, string title)
    {
        var ribbon = Box(content, "Ribbon", RibbonPosition, RibbonSize);
        Shadowed(ribbon, colour, 10f);
        var label = Label(Box(ribbon, "Title", Vector2.Zero, RibbonSize - new Vector2(60f, 30f)), title, c_TitleFontSize, Color.White);
        label.BestFit = true;
        label.BestFitMinSize = 40;
        label.BestFitMaxSize = (int)c_TitleFontSize;
        return ribbon;
    }

    private static void ContinueButton(ResultScreen screen, RectTransform content, Color colour, string text)
    {
        var rect = Box(content, "Continue", ContinuePosition, ContinueSize);
        screen.ContinueBtnCanvasGroup = rect.SceneObject.AddComponent<CanvasGroup>();
        Shadowed(rect, colour, 10f);
        var label = Label(Box(rect, "Text", Vector2.Zero, ContinueSize - new Vector2(40f, 20f)), text, 76f, Color.White);
        label.BestFit = true;
        label.BestFitMinSize = 36;
        label.BestFitMaxSize = 76;
        screen.ContinueBtn = Pressable(rect, 0);
    }

    private static void Popper(GuiController screen, params RectTransform[] elements)
    {
        var popper = screen.SceneObject.AddComponent<GuiPopupTweener>();
        popper.AnimationTime = 0.45f;
        popper.DelayBetweenElements = 0.15f;
        foreach (var element in elements)
        {
            popper.Elements.Add(element.Transform);
        }

        screen.PopupTweener = popper;
    }

    private static Toggle SwitchRow(RectTransform panel, string name, Vector2 position, Sprite icon, string text)
    {
        var row = Box(panel, name, position, new Vector2(560f, 110f));
        Icon(row, "Icon", icon, new Vector2(-230f, 0f), 80f, CardText);
        var label = Label(Box(row, "Text", new Vector2(-40f, 0f), new Vector2(260f, 100f)), text, 52f, CardText);
        label.Alignment = TextAnchor.MiddleLeft;
        label.OutlineWidth = 0f;

        var track = Box(row, "Switch", new Vector2(190f, 0f), new Vector2(170f, 84f));
        track.SceneObject.AddComponent<Image>().Color = SwitchOff;
        Box(track, "Knob", new Vector2(-43f, 0f), new Vector2(70f, 70f)).SceneObject.AddComponent<Image>().Color = Color.White;
        var on = Stretched(RectTransform.Create("On", track));
        on.SceneObject.AddComponent<Image>().Color = SwitchOn;
        Box(on, "Knob", new Vector2(43f, 0f), new Vector2(70f, 70f)).SceneObject.AddComponent<Image>().Color = Color.White;
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.Transition = SelectionTransition.None;
        var look = track.SceneObject.AddComponent<SwitchLook>();
        look.Toggle = toggle;
        look.OnLook = on.SceneObject;
        return toggle;
    }

    private static SpecialButton Pressable(RectTransform rect, int vibroType)
    {
        var button = rect.SceneObject.AddComponent<SpecialButton>();
        button.VibroType = vibroType;
        button.Transition = SelectionTransition.None;
        return button;
    }

    private static Image Shadowed(RectTransform rect, Color colour, float depth)
    {
        var shadow = RectTransform.Create("Shadow", rect);
        shadow.AnchorMin = Vector2.Zero;
        shadow.AnchorMax = Vector2.One;
        shadow.OffsetMin = new Vector2(0f, -depth);
        shadow.OffsetMax = new Vector2(0f, -depth);
        var shadowImage = shadow.SceneObject.AddComponent<Image>();
        shadowImage.Color = new Color(0f, 0f, 0f, 0.3f);
        shadowImage.RaycastTarget = false;
        var face = Stretched(RectTransform.Create("Face", rect));
        var image = face.SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.RaycastTarget = false;

        // The rectangle itself takes the clicks; its face and shadow are looks.
        var hit = rect.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        return image;
    }

    private static void Coin(RectTransform rect)
    {
        Icon(rect, "Rim", ScreenIcons.Disc, Vector2.Zero, c_CoinSize, CoinRim);
        Icon(rect, "Face", ScreenIcons.Disc, Vector2.Zero, c_CoinSize * 0.78f, Gold);
        Icon(rect, "Star", ScreenIcons.Star, Vector2.Zero, c_CoinSize * 0.5f, CoinRim);
    }

    private static Image Icon(RectTransform parent, string name, Sprite sprite, Vector2 position, float size, Color colour)
    {
        var image = Box(parent, name, position, new Vector2(size, size)).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    private static TextLabel Label(RectTransform rect, string text, float size, Color colour)
    {
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrap = false;
        label.OutlineColor = Outline;
        label.OutlineWidth = 5f;
        label.RaycastTarget = false;
        return label;
    }

    private static RectTransform Box(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    private static RectTransform Corner(RectTransform rect, Vector2 anchor, Vector2 cornerOffset, Vector2 size)
    {
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = cornerOffset;
        return rect;
    }

    private static RectTransform Stretched(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}
