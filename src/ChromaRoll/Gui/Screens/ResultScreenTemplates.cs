using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Engine.UI.Drawing;
using ChromaRoll.Gui.Effects;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Gui.Screens.Templates;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The "GuiPool" templates of the win, fail and rate-us screens, and the settings menu that a
/// panel hosts, made with the screen kit. Sizes are canvas units of the 1080-wide static canvas;
/// each layout sits in the safe area and shrinks to fit it, so it stays whole from a tall phone to
/// a landscape window.
/// </summary>
public static class ResultScreenTemplates
{
    public const string c_WinTitleTerm = "STR_WIN_TITLE";
    public const string c_FailTitleTerm = "STR_FAIL_TITLE";
    public const string c_FailTextTerm = "STR_FAIL_TEXT";
    public const string c_FailTooSlowTerm = "STR_FAIL_TOO_SLOW";
    public const string c_FailWrongColourTerm = "STR_FAIL_WRONG_COLOUR";
    public const string c_FailHoleTerm = "STR_FAIL_HOLE";
    public const string c_FailTooSmallTerm = "STR_FAIL_TOO_SMALL";
    public const string c_FailHelpTapPowerTerm = "STR_FAIL_HELP_TAP_POWER";
    public const string c_FailHelpBiggerBallTerm = "STR_FAIL_HELP_BIGGER_BALL";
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

    /// <summary>The settings panel may take this share of its host's height; below it, it shrinks.</summary>
    public const float c_SettingsPanelHeightShare = 0.6f;

    /// <summary>The result screens' layout: a ribbon, a middle panel and the continue button, in this box.</summary>
    public static readonly Vector2 ResultDesignSize = new(1000f, 1180f);

    /// <summary>How far the result screens' box may shrink: in a landscape window it fits below the top panel.</summary>
    public const float c_ResultMinScale = 0.3f;

    public static readonly Vector2 RibbonSize = new(960f, 200f);
    public static readonly Vector2 RibbonPosition = new(0f, 470f);
    public static readonly Vector2 MiddlePanelSize = new(780f, 300f);
    public static readonly Vector2 MiddlePanelPosition = new(0f, 110f);
    public static readonly Vector2 ContinueSize = new(640f, 180f);
    public static readonly Vector2 ContinuePosition = new(0f, -430f);

    /// <summary>The fail screen's line naming the upgrade that helps, between the message and the retry button.</summary>
    public static readonly Vector2 HelpSize = new(860f, 110f);
    public static readonly Vector2 HelpPosition = new(0f, -160f);

    /// <summary>The reward amount's box inside the middle panel, right of the coin.</summary>
    public static readonly Vector2 AmountPosition = new(90f, 0f);
    public static readonly Vector2 AmountSize = new(520f, 220f);
    public static readonly Vector2 CoinPosition = new(-250f, 0f);
    public const float c_CoinSize = 180f;

    public static readonly Vector2 RateUsDesignSize = new(900f, 900f);
    public static readonly Vector2 RateUsPanelSize = new(860f, 820f);

    public static readonly Vector2 SettingsButtonSize = new(150f, 150f);

    /// <summary>The settings button's centre from the host's upper right corner.</summary>
    public static readonly Vector2 SettingsButtonOffset = new(-110f, -110f);

    public static readonly Vector2 SettingsPanelSize = new(640f, 620f);

    /// <summary>Design units between the settings button and the panel that opens below it.</summary>
    public const float c_SettingsPanelGap = 40f;

    // The pill slices into its two round ends with nothing between them at this height.
    public static readonly Vector2 SwitchSize = new(150f, 64f);

    /// <summary>The switch's centre in its row.</summary>
    public static readonly Vector2 SwitchPosition = new(190f, 0f);

    /// <summary>The two switch rows' centres in the settings panel.</summary>
    public static readonly Vector2 SoundRowPosition = new(0f, 80f);
    public static readonly Vector2 VibrationRowPosition = new(0f, -50f);

    /// <summary>The whole screen behind a result: the level, darkened so the panels stand out.</summary>
    public static readonly Color Dim = new(0.04f, 0.02f, 0.1f, 0.55f);
    public static readonly Color WinRibbon = ScreenPalette.Play;
    public static readonly Color FailRibbon = ScreenPalette.Pink;
    public static readonly Color ContinueColour = ScreenPalette.Play;
    public static readonly Color RetryColour = ScreenPalette.Accent;
    public static readonly Color RateColour = ScreenPalette.Play;
    public static readonly Color LaterColour = ScreenPalette.Disabled;
    public static readonly Color SettingsButtonColour = ScreenPalette.Purple;
    public static readonly Color CardColour = Color.FromHex("#FFFFFF");
    public static readonly Color CardText = Color.FromHex("#3B2E6E");
    public static readonly Color SwitchOff = Color.FromHex("#B9B3CC");
    public static readonly Color SwitchOn = ScreenPalette.Play;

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
    /// pooled template (the top panel) already inside the safe area, so the menu binds itself on
    /// every display and adds no safe area of its own. A host that has its own settings button
    /// passes it as <paramref name="settingsButton"/>, with the still rectangle it sits in as
    /// <paramref name="settingsPlace"/>, and the menu makes none. The panel opens below that place.
    /// </summary>
    public static SettingsMenu BuildSettingsMenu(RectTransform host, Button? settingsButton = null, RectTransform? settingsPlace = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = ScreenKit.Stretch(host, "SettingsMenu");
        root.SceneObject.AddComponent<CanvasGroup>();
        var menu = root.SceneObject.AddComponent<SettingsMenu>();
        menu.Transition = GuiController.AnimationType.None;

        var open = ScreenKit.Stretch(root, "Menu");
        var backdrop = ScreenKit.Stretch(open, "Backdrop");

        // Past the host's own edges, so the dim also covers a notch's bands.
        backdrop.OffsetMin = new Vector2(-4000f, -4000f);
        backdrop.OffsetMax = new Vector2(4000f, 4000f);
        backdrop.SceneObject.AddComponent<Image>().Color = GuiTemplates.BackdropColor;
        menu.Backdrop = backdrop.SceneObject.AddComponent<Button>();
        menu.Backdrop.Transition = SelectionTransition.None;

        // Hung below the button and scaled about its upper right corner, so a short landscape host
        // still holds it whole wherever the button's band puts the button; the card inside pops.
        var holder = ScreenKit.Rect(open, "PanelHolder", ScreenKit.TopRight, SettingsPanelSize);
        var drop = holder.SceneObject.AddComponent<DropDownFit>();
        drop.Gap = c_SettingsPanelGap;
        drop.HeightShare = c_SettingsPanelHeightShare;
        var panel = ScreenKit.Stretch(holder, "Panel");
        ScreenKit.AddPanel(panel, CardColour);
        var title = ScreenKit.Label(panel, "Title", ScreenKit.Centre, new Vector2(560f, 110f), new Vector2(0f, 220f), c_SettingsTerm, 64f, CardText);
        title.GetComponent<CustomOutline>()!.Enabled = false;
        menu.SoundToggle = SwitchRow(panel, "Sound", SoundRowPosition, ScreenIcons.Speaker, c_SoundTerm);
        menu.VibroToggle = SwitchRow(panel, "Vibration", VibrationRowPosition, ScreenIcons.Phone, c_VibrationTerm);
        var rate = ScreenKit.Button(panel, "RateUs", ScreenKit.Centre, new Vector2(520f, 130f), new Vector2(0f, -200f), RateColour, null);
        ScreenKit.Icon(rate.Rect, "Star", ScreenArt.Star, ScreenKit.Centre, new Vector2(84f, 84f), new Vector2(-180f, 4f), ScreenPalette.Gold);
        ScreenKit.Label(rate.Rect, "Label", ScreenKit.Centre, new Vector2(340f, 100f), new Vector2(50f, 4f), c_RateUsTerm, 58f);
        menu.RateUsButton = rate.Button;

        var popup = panel.SceneObject.AddComponent<UIWindowPopupFx>();
        popup.AnimationTime = 0.35f;
        popup.StartScale = 0.6f;
        popup.Elements.Add(panel.Transform);
        menu.PanelPopup = popup;
        menu.MenuPanel = open.SceneObject;
        open.SceneObject.SetActive(false);

        if (settingsButton != null)
        {
            menu.SettingsButton = settingsButton;
            drop.Below = settingsPlace ?? RectTransform.Of(settingsButton.SceneObject);
            return menu;
        }

        var place = ScreenKit.Rect(root, "SettingsEntry", ScreenKit.TopRight, SettingsButtonSize, SettingsButtonOffset, ScreenKit.Centre);
        var button = ScreenKit.Button(place, "SettingsButton", ScreenKit.Centre, SettingsButtonSize, Vector2.Zero, SettingsButtonColour, null);
        ScreenKit.Icon(button.Rect, "Gear", ScreenArt.Gear, ScreenKit.Centre, new Vector2(100f, 100f), new Vector2(0f, 4f));
        menu.SettingsButton = button.Button;
        drop.Below = place;
        return menu;
    }

    private static void BuildWinScreen(SceneObject root)
    {
        var (screen, content) = ResultFrame<WinScreen>(root);
        var ribbon = Ribbon(content, WinRibbon, c_WinTitleTerm);

        var middle = SchemePanel(content, "Reward");
        ScreenKit.Icon(middle, "Glow", ScreenArt.Glow, ScreenKit.Centre, new Vector2(c_CoinSize * 1.8f, c_CoinSize * 1.8f), CoinPosition, ScreenPalette.Gold.WithAlpha(0.6f));
        ScreenKit.Icon(middle, "Coin", ScreenArt.Coin, ScreenKit.Centre, new Vector2(c_CoinSize, c_CoinSize), CoinPosition);
        var amount = ScreenKit.Label(middle, "Amount", ScreenKit.Centre, AmountSize, AmountPosition, null, c_RewardFontSize, ScreenPalette.Gold, TextAnchor.MiddleLeft);
        amount.Text = "+0";
        amount.GetComponent<CustomOutline>()!.Size = 7f;
        screen.RewardText = amount;

        ContinueButton(screen, content, ContinueColour, c_ContinueTerm);
        ScreenKit.PopIn(screen, 0.15f, ribbon.Transform, middle.Transform);
    }

    private static void BuildFailScreen(SceneObject root)
    {
        var (screen, content) = ResultFrame<FailScreen>(root);
        var ribbon = Ribbon(content, FailRibbon, c_FailTitleTerm);

        var middle = SchemePanel(content, "Message");
        var message = ScreenKit.Label(middle, "Text", ScreenKit.Centre, MiddlePanelSize - new Vector2(80f, 80f), Vector2.Zero, c_FailTextTerm, 64f);
        message.Wrap = true;
        screen.Message = message.GetComponent<LocalizedText>();

        // Shown only when an upgrade helps against what failed the level.
        var help = ScreenKit.Label(content, "Help", ScreenKit.Centre, HelpSize, HelpPosition, c_FailHelpTapPowerTerm, 58f, ScreenPalette.Gold);
        help.Wrap = true;
        screen.Help = help.GetComponent<LocalizedText>();
        help.SceneObject.SetActive(false);

        ContinueButton(screen, content, RetryColour, c_RetryTerm);
        ScreenKit.PopIn(screen, 0.15f, ribbon.Transform, middle.Transform);
    }

    private static void BuildRateUsScreen(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        var dialog = root.AddComponent<RateUsScreen>();
        var content = Content(ScreenKit.SafeArea(rect), RateUsDesignSize);

        var panel = ScreenKit.Rect(content, "Panel", ScreenKit.Centre, RateUsPanelSize);
        ScreenKit.AddPanel(panel, CardColour);
        var header = ScreenKit.Rect(panel, "Header", ScreenKit.Top, new Vector2(RateUsPanelSize.X, 180f));
        ScreenKit.AddPanel(header, WinRibbon);
        ScreenKit.Label(header, "Title", ScreenKit.Centre, new Vector2(780f, 140f), Vector2.Zero, c_RateUsTitleTerm, 64f);

        for (int i = 0; i < 5; i++)
        {
            ScreenKit.Icon(panel, $"Star{i}", ScreenArt.Star, ScreenKit.Centre, new Vector2(124f, 124f), new Vector2((i - 2) * 140f, 140f), ScreenPalette.Gold);
        }

        var text = ScreenKit.Label(panel, "Text", ScreenKit.Centre, new Vector2(760f, 110f), new Vector2(0f, 10f), c_RateUsTextTerm, 50f, CardText);
        text.GetComponent<CustomOutline>()!.Enabled = false;
        dialog.RateUsButton = ScreenKit.Button(panel, "RateButton", ScreenKit.Centre, new Vector2(560f, 150f), new Vector2(0f, -150f), RateColour, c_RateNowTerm, 64f).Button;
        dialog.BackButton = ScreenKit.Button(panel, "BackButton", ScreenKit.Centre, new Vector2(380f, 110f), new Vector2(0f, -315f), LaterColour, c_LaterTerm, 46f).Button;
        ScreenKit.PopIn(dialog, 0.1f, panel.Transform);
    }

    // Root, dim, safe area and the fitted content box of a result screen. The top panel stays over
    // a result screen, so the box keeps below the panel's band.
    private static (T Screen, RectTransform Content) ResultFrame<T>(SceneObject root) where T : ResultScreen, new()
    {
        var rect = ScreenKit.Root(root);
        root.AddComponent<Image>().Color = Dim;
        var screen = root.AddComponent<T>();
        var content = Content(ScreenKit.SafeArea(rect), ResultDesignSize);
        var fit = content.SceneObject.GetComponent<BandFit>()!;
        fit.ReservedTop = TopPanelTemplate.BandSize.Y;
        fit.MinScale = c_ResultMinScale;
        return (screen, content);
    }

    private static RectTransform Content(RectTransform safeArea, Vector2 designSize) =>
        ScreenKit.Band(safeArea, "Content", ScreenKit.Centre, designSize, 1f);

    private static RectTransform Ribbon(RectTransform content, Color colour, string term)
    {
        var ribbon = ScreenKit.Rect(content, "Ribbon", ScreenKit.Centre, RibbonSize, RibbonPosition);
        ScreenKit.AddPanel(ribbon, colour);
        ScreenKit.Label(ribbon, "Title", ScreenKit.Centre, RibbonSize - new Vector2(60f, 40f), Vector2.Zero, term, c_TitleFontSize);
        return ribbon;
    }

    // Opaque, so the level's colour reads plainly behind the reward or the message.
    private static RectTransform SchemePanel(RectTransform content, string name)
    {
        var panel = ScreenKit.Rect(content, name, ScreenKit.Centre, MiddlePanelSize, MiddlePanelPosition);
        ScreenKit.AddPanel(panel, followScheme: true).GetComponent<SchemeTint>()!.Alpha = 1f;
        return panel;
    }

    private static void ContinueButton(ResultScreen screen, RectTransform content, Color colour, string term)
    {
        var button = ScreenKit.Button(content, "Continue", ScreenKit.Centre, ContinueSize, ContinuePosition, colour, term, 76f);
        screen.ContinueBtnCanvasGroup = button.Rect.SceneObject.AddComponent<CanvasGroup>();
        screen.ContinueBtn = button.Button;
    }

    private static Toggle SwitchRow(RectTransform panel, string name, Vector2 position, Sprite icon, string term)
    {
        var row = ScreenKit.Rect(panel, name, ScreenKit.Centre, new Vector2(560f, 110f), position);
        ScreenKit.Icon(row, "Icon", icon, ScreenKit.Centre, new Vector2(80f, 80f), new Vector2(-230f, 0f), CardText);
        var label = ScreenKit.Label(row, "Text", ScreenKit.Centre, new Vector2(260f, 100f), new Vector2(-40f, 0f), term, 52f, CardText, TextAnchor.MiddleLeft);
        label.GetComponent<CustomOutline>()!.Enabled = false;

        var track = ScreenKit.Rect(row, "Switch", ScreenKit.Centre, SwitchSize, SwitchPosition);
        var off = track.SceneObject.AddComponent<Image>();
        off.Sprite = ScreenArt.Pill;
        off.Type = ImageMode.Sliced;
        off.Color = SwitchOff;
        Knob(track, -1f);
        var on = ScreenKit.Stretch(track, "On");
        var onTrack = on.SceneObject.AddComponent<Image>();
        onTrack.Sprite = ScreenArt.Pill;
        onTrack.Type = ImageMode.Sliced;
        onTrack.Color = SwitchOn;
        Knob(on, 1f);
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.Transition = SelectionTransition.None;
        var look = track.SceneObject.AddComponent<SwitchLook>();
        look.Toggle = toggle;
        look.OnLook = on.SceneObject;
        return toggle;
    }

    private static void Knob(RectTransform track, float side)
    {
        float size = SwitchSize.Y - 14f;
        var knob = ScreenKit.Icon(track, "Knob", ScreenArt.Circle, ScreenKit.Centre, new Vector2(size, size), new Vector2(side * ((SwitchSize.X - SwitchSize.Y) / 2f), 0f));
        knob.RaycastTarget = true;
    }
}
