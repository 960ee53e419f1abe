/*
 * Supplies the game's screens as bare controllers, so that tests can run the flow without the real
 * layouts. Create binds the controller types to the callbacks that record panel switches and cheat
 * set-up, and AddTemplates puts a template for each type in the GUI pool.
 */
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui;
using ChromaRoll.Managers.Game;

namespace ChromaRoll.Tests.Managers.Game;

/// <summary>Plain controllers standing in for the game's screens, and their templates in the GUI pool.</summary>
internal static class FlowScreens
{
    public static int CheatInits { get; private set; }

    public static GuiGameScreens<FlowLobby, FlowTopPanel, FlowGame, FlowWin, FlowFail, FlowCheats> Create()
    {
        // The counter is static and outlives a test, so each Create starts it again from zero.
        CheatInits = 0;
        return new(static (panel, show) => panel.LevelText = show, static (panel, show) => panel.SettingsMenu = show, static () => CheatInits++);
    }

    public static void AddTemplates(SpawnPool guiPool)
    {
        Add<FlowLobby>(guiPool);
        Add<FlowTopPanel>(guiPool);
        Add<FlowGame>(guiPool);
        Add<FlowWin>(guiPool);
        Add<FlowFail>(guiPool);
        Add<FlowCheats>(guiPool);
    }

    private static void Add<T>(SpawnPool pool) where T : GuiControllerBase, new() =>
        pool.AddTemplate(new Template(typeof(T).Name, root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<CanvasGroup>();
            root.AddComponent<T>();
        }));
}

internal abstract class FlowController : GuiControllerBase
{
    public override void Close()
    {
    }
}

internal sealed class FlowLobby : FlowController
{
}

internal sealed class FlowTopPanel : FlowController
{
    /// <summary>
    /// Starts true, so a test can tell a call that hides the text from no call.
    /// </summary>
    public bool LevelText { get; set; } = true;

    public bool SettingsMenu { get; set; } = true;
}

internal sealed class FlowGame : FlowController
{
}

internal sealed class FlowWin : FlowController
{
}

internal sealed class FlowFail : FlowController
{
}

internal sealed class FlowCheats : FlowController
{
}
