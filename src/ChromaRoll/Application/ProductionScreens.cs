using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Gui.Screens.Cheats;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Game;

namespace ChromaRoll.Application;

/// <summary>
/// The game's own screens as the production scene hands them on: to the game manager's level flow,
/// and to the flow's autoplay with the button it presses on each.
/// </summary>
public static class ProductionScreens
{
    /// <summary>The lobby, top panel, in-game, win, fail and cheats screens; the cheats only in developer mode.</summary>
    public static IGameScreens GameScreens() =>
        new GuiGameScreens<LobbyScreen, TopPanel, GameScreen, WinScreen, FailScreen, CheatsScreen>(
            static (panel, show) => panel.LevelText(show),
            static (panel, show) => panel.SettingsMenu(show),
            static () =>
            {
                if (!DeveloperMode.Enabled)
                {
                    return false;
                }

                _ = CheatLogic.Instance.Init();
                return true;
            });

    /// <summary>
    /// What the autoplay presses, a dialog over a screen first: later on the rate-us prompt, close on the
    /// collection, continue, retry, play; with <paramref name="buyUpgrades"/>, the tap upgrade on the lobby before play
    /// whenever the money pays for it.
    /// </summary>
    public static IReadOnlyList<FlowAutoplayPress> AutoplayPresses(bool buyUpgrades = false)
    {
        var presses = new List<FlowAutoplayPress>
        {
            new(typeof(RateUsScreen), "later", static screen => ((RateUsScreen)screen).BackButton),
            new(typeof(CollectionScreen), "close", static screen => ((CollectionScreen)screen).CloseButton),
            new(typeof(WinScreen), "continue", static screen => ((WinScreen)screen).ContinueBtn, static _ => PlayedLevel()),
            new(typeof(FailScreen), "retry", static screen => ((FailScreen)screen).ContinueBtn, static _ => PlayedLevel()),
        };

        if (buyUpgrades)
        {
            presses.Add(new(typeof(LobbyScreen), "buy tap power", static screen => TapUpgrade((LobbyScreen)screen), static _ => TopPanelLevel()));
        }

        presses.Add(new(typeof(LobbyScreen), "play", static screen => ((LobbyScreen)screen).PlayBtn, static _ => TopPanelLevel()));
        return presses;
    }

    private static Selectable? TapUpgrade(LobbyScreen lobby) =>
        UpgradeIds.c_TapSpeed < lobby.UpgradeButtons.Count && lobby.UpgradeButtons[UpgradeIds.c_TapSpeed] is { IsAlive: true, IsMax: false } upgrade
            ? upgrade.BuyButton
            : null;

    /// <summary>
    /// A look at every dialog the lobby opens, once a level before play: the settings panel, the
    /// rate-us prompt from it (put off by its own rule), the panel shut, then the collection (closed
    /// by its own rule).
    /// </summary>
    public static IReadOnlyList<FlowAutoplayPress> AutoplayVisits() =>
    [
        new(typeof(LobbyScreen), "settings", static _ => TopPanel()?.SettingsButton),
        new(typeof(LobbyScreen), "rate us", static _ => TopPanel()?.Settings?.RateUsButton),
        new(typeof(LobbyScreen), "settings (close)", static _ => TopPanel()?.Settings?.Backdrop),
        new(typeof(LobbyScreen), "collection", static screen => ((LobbyScreen)screen).CollectionButton),
    ];

    private static TopPanel? TopPanel() => Modules.All.Resolve<CGUI>()?.GuiManager.Value?.TryGet<TopPanel>();

    private static string PlayedLevel() =>
        App.Common.Resolve<CData>() is { } data ? $" (level {data.CurrentLevelNumber.Value + 1})" : string.Empty;

    private static string TopPanelLevel() =>
        Modules.All.Resolve<CGUI>()?.GuiManager.Value?.TryGet<TopPanel>()?.LevelLabel?.Text is { } text ? $" (top panel: {text})" : string.Empty;
}
