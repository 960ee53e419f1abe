using System.Numerics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Screens.Art;

namespace ChromaRoll.Gui.Screens.Templates;

/// <summary>
/// The top panel: the money pill with its coin on the left, "level N" in the middle and the
/// settings button on the right, in one band along the top of the safe area.
/// </summary>
public static class TopPanelTemplate
{
    public static readonly Vector2 BandSize = new(1080f, 170f);
    public static readonly Vector2 MoneySize = new(300f, 100f);
    public static readonly Vector2 MoneyPosition = new(56f, -36f);
    public static readonly Vector2 CoinSize = new(120f, 120f);
    public static readonly Vector2 SettingsSize = new(130f, 130f);

    public static Template Template { get; } = new(nameof(TopPanel), Build);

    private static void Build(SceneObject root)
    {
        var rect = ScreenKit.Root(root);
        var group = root.GetComponent<CanvasGroup>()!;
        group.BlocksRaycasts = true;
        var safe = ScreenKit.SafeArea(rect);
        var band = ScreenKit.Band(safe, "Top", ScreenKit.Top, BandSize);
        var panel = root.AddComponent<TopPanel>();
        panel.Transition = GuiController.AnimationType.None;

        var money = ScreenKit.Rect(band, "Money", ScreenKit.TopLeft, MoneySize, MoneyPosition);
        var pill = ScreenKit.AddPanel(money, ScreenPalette.Outline);
        pill.Sprite = ScreenArt.Pill;
        var coin = ScreenKit.Icon(money, "Coin", ScreenArt.Coin, ScreenKit.Left, CoinSize, new Vector2(-20f, 0f));
        coin.RectTransform.Pivot = ScreenKit.Left;
        panel.MoneyIcon = coin.RectTransform;
        var moneyRect = ScreenKit.Stretch(money, "Amount");
        moneyRect.OffsetMin = new Vector2(110f, 0f);
        moneyRect.OffsetMax = new Vector2(-24f, 0f);
        panel.MoneyLabel = ScreenKit.AddLabel(moneyRect, null, 64f, ScreenPalette.Text, Engine.UI.TextAnchor.MiddleCenter);

        // Between the money and the settings button, clear of both.
        panel.LevelLabel = ScreenKit.Label(band, "Level", ScreenKit.Top, new Vector2(320f, 110f), new Vector2(30f, -30f), null, 76f);

        var entry = ScreenKit.Rect(band, "SettingsEntry", ScreenKit.TopRight, SettingsSize, new Vector2(-50f, -20f));
        panel.SettingsEntry = entry;
        var settings = ScreenKit.Button(entry, "SettingsButton", ScreenKit.Centre, SettingsSize, Vector2.Zero, ScreenPalette.Blue, null);
        ScreenKit.Icon(settings.Rect, "Gear", ScreenArt.Gear, ScreenKit.Centre, new Vector2(84f, 84f), new Vector2(0f, 4f));
        panel.SettingsButton = settings.Button;

        // The menu spans the whole safe area, so its card opens below the gear at the largest size the room there allows.
        panel.Settings = ResultScreenTemplates.BuildSettingsMenu(safe, settings.Button, entry);
    }
}
