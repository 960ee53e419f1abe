namespace ChromaRoll.Managers.Game;

/// <summary>
/// The screens the level flow shows, as <see cref="MGame"/> asks for them: each call is one show,
/// close or panel switch through the GUI manager, with the display mode the flow needs.
/// </summary>
public interface IGameScreens
{
    /// <summary>Shows the lobby as a screen; <paramref name="onInit"/>, if any, runs when it has been set up.</summary>
    void ShowLobby(Action? onInit);

    /// <summary>Shows the top panel as a persistent panel and keeps it.</summary>
    void ShowTopPanel();

    /// <summary>Shows or hides the top panel's level label.</summary>
    void TopPanelLevelText(bool show);

    /// <summary>Shows or hides the top panel's settings button.</summary>
    void TopPanelSettingsMenu(bool show);

    /// <summary>Sets the cheats up and makes sure the cheats panel exists as a persistent panel.</summary>
    void InitCheats();

    /// <summary>Shows the in-game screen as a screen.</summary>
    void ShowGame();

    /// <summary>Shows the win screen (true) or the fail screen (false) as a screen.</summary>
    void ShowResult(bool won);

    /// <summary>Closes every open screen and dialog except the top panel and the cheats panel.</summary>
    void CloseAllExceptPanels();
}
