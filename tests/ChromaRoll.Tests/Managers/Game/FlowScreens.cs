using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine.Pools;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Game;
using R3;

namespace ChromaRoll.Tests.Managers.Game;

/// <summary>Plain controllers standing in for the game's screens, and their templates in the GUI pool.</summary>
internal static class FlowScreens
{
    public static int CheatInits { get; private set; }

    public static GuiGameScreens<FlowLobby, FlowTopPanel, FlowGame, FlowWin, FlowFail, FlowCheats> Create()
    {
        CheatInits = 0;
        return new(static (panel, show) => panel.LevelText = show, static (panel, show) => panel.SettingsMenu = show, static () => ++CheatInits > 0);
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

    /// <summary>
    /// The lobby, win and fail screens each with one button in the lower middle of the screen that
    /// does what the real screen's button does: play, continue, retry. The rest as plain controllers.
    /// </summary>
    public static void AddTemplatesWithButtons(SpawnPool guiPool)
    {
        Add<FlowLobby>(guiPool, static game => game.StartGameplay.Execute(Unit.Default));
        Add<FlowTopPanel>(guiPool);
        Add<FlowGame>(guiPool);
        Add<FlowWin>(guiPool, static game => game.LoadNextLevel.Execute(Unit.Default));
        Add<FlowFail>(guiPool, static game => game.RestartLevel.Execute(false));
        Add<FlowCheats>(guiPool);
    }

    private static void Add<T>(SpawnPool pool, Action<CGame>? onClick = null) where T : GuiControllerBase, new() =>
        pool.AddTemplate(new Template(typeof(T).Name, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.SizeDelta = Vector2.Zero;
            root.AddComponent<CanvasGroup>();
            var controller = root.AddComponent<T>();
            if (onClick != null && controller is FlowController flow)
            {
                var button = RectTransform.Create("Button", rect);
                button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0.25f);
                button.SizeDelta = new Vector2(400f, 160f);
                button.SceneObject.AddComponent<Image>();
                flow.Button = button.SceneObject.AddComponent<Button>();
                flow.Button.OnClick.Subscribe(onClick, static (_, click) =>
                {
                    if (App.Common.Resolve<CGame>() is { } game)
                    {
                        click(game);
                    }
                });
            }
        }));
}

internal abstract class FlowController : GuiControllerBase
{
    /// <summary>The screen's one button, when it was made with one.</summary>
    public Button? Button { get; set; }

    public override void Close()
    {
    }
}

internal sealed class FlowLobby : FlowController
{
}

internal sealed class FlowTopPanel : FlowController
{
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
