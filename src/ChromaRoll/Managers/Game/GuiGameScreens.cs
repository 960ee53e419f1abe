using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.Gui;

namespace ChromaRoll.Managers.Game;

/// <summary>
/// The level flow's screens through the GUI manager held in <see cref="CGUI.GuiManager"/>: the
/// lobby, in-game, win and fail screens as screens, the top panel and the cheats panel as
/// persistent panels that survive the flow's closing of everything else. The screen classes and
/// the top panel's two switches are given by the game, so the flow names no screen class itself.
/// </summary>
public sealed class GuiGameScreens<TLobby, TTopPanel, TGame, TWin, TFail, TCheats> : IGameScreens
    where TLobby : GuiControllerBase
    where TTopPanel : GuiControllerBase
    where TGame : GuiControllerBase
    where TWin : GuiControllerBase
    where TFail : GuiControllerBase
    where TCheats : GuiControllerBase
{
    private static readonly Type[] s_panels = [typeof(TTopPanel), typeof(TCheats)];

    private readonly Action<TTopPanel, bool> _levelText;
    private readonly Action<TTopPanel, bool> _settingsMenu;
    private readonly Func<bool> _initCheats;
    private TTopPanel? _topPanel;

    /// <param name="levelText">Shows or hides the top panel's level label.</param>
    /// <param name="settingsMenu">Shows or hides the top panel's settings button.</param>
    /// <param name="initCheats">Sets the cheats up before their panel is made; false when this run has no cheats, and no panel is made.</param>
    public GuiGameScreens(Action<TTopPanel, bool> levelText, Action<TTopPanel, bool> settingsMenu, Func<bool> initCheats)
    {
        ArgumentNullException.ThrowIfNull(levelText);
        ArgumentNullException.ThrowIfNull(settingsMenu);
        ArgumentNullException.ThrowIfNull(initCheats);
        _levelText = levelText;
        _settingsMenu = settingsMenu;
        _initCheats = initCheats;
    }

    /// <summary>The top panel, once shown.</summary>
    public TTopPanel? TopPanel => _topPanel;

    // The in-game and result screens are built while the lobby waits, so neither pressing play nor the
    // level's end pays for them (the first win screen took about 5 ms in the window).
    public void ShowLobby(Action? onInit)
    {
        var gui = Gui();
        gui?.Show<TLobby>(DisplayMode.Screen, onInit == null ? null : _ => onInit());
        gui?.Preload<TGame>();
        gui?.Preload<TWin>();
        gui?.Preload<TFail>();
    }

    public void ShowTopPanel() => _topPanel = Gui()?.Show<TTopPanel>(DisplayMode.Persistent);

    public void TopPanelLevelText(bool show)
    {
        if (_topPanel is { IsAlive: true } panel)
        {
            _levelText(panel, show);
        }
    }

    public void TopPanelSettingsMenu(bool show)
    {
        if (_topPanel is { IsAlive: true } panel)
        {
            _settingsMenu(panel, show);
        }
    }

    public void InitCheats()
    {
        if (_initCheats())
        {
            Gui()?.TryGetOrCreate<TCheats>(DisplayMode.Persistent);
        }
    }

    public void ShowGame() => Gui()?.Show<TGame>(DisplayMode.Screen);

    public void ShowResult(bool won)
    {
        if (won)
        {
            Gui()?.Show<TWin>(DisplayMode.Screen);
        }
        else
        {
            Gui()?.Show<TFail>(DisplayMode.Screen);
        }
    }

    public void CloseAllExceptPanels() => Gui()?.CloseAllExcept(s_panels);

    private static IGuiManager? Gui()
    {
        var gui = Modules.All.Resolve<CGUI>()?.GuiManager.Value;
        if (gui == null)
        {
            TarveloLog.LogError("[MGame]: No GUI manager is registered, so no screen can be shown.");
        }

        return gui;
    }
}
