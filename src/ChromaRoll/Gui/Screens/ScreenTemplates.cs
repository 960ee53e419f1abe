using ChromaRoll.Engine.Pools;
using ChromaRoll.Gui.Screens.Templates;

namespace ChromaRoll.Gui.Screens;

/// <summary>The game screens' templates for the "GuiPool": lobby, game screen and top panel.</summary>
public static class ScreenTemplates
{
    /// <summary>Adds the templates to <paramref name="pool"/>, once.</summary>
    public static void AddTo(SpawnPool pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        pool.AddTemplate(TopPanelTemplate.Template);
        pool.AddTemplate(LobbyScreenTemplate.Template);
        pool.AddTemplate(GameScreenTemplate.Template);
    }
}
