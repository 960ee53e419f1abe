using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Gui.Screens.Cheats;
using ChromaRoll.Gui.Screens.Templates;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>The "GuiPool" templates of the developer screens, built in code and named after their controllers.</summary>
public static class DeveloperTemplates
{
    public const float c_FontSize = 46f;

    private const float c_CheatButtonFontSize = 40f;

    /// <summary>The cheats button, laid out in the top panel's band: under its settings button, above the lobby's title.</summary>
    public static readonly Vector2 CheatButtonSize = new(170f, 70f);

    public static readonly Vector2 CheatButtonPosition = new(-30f, -160f);

    public static Template CheatsScreen { get; } = new(nameof(Cheats.CheatsScreen), root =>
    {
        var safe = ScreenKit.SafeArea(ScreenKit.Root(root));
        var band = ScreenKit.Band(safe, "Top", ScreenKit.Top, TopPanelTemplate.BandSize);
        var rect = ScreenKit.Rect(band, "CheatButton", ScreenKit.TopRight, CheatButtonSize, CheatButtonPosition);
        var button = CheatUi.Button(rect, new Color(0.196f, 0.804f, 0.196f, 1f), out _);
        CheatUi.Label(rect, "ЧИТЫ", c_CheatButtonFontSize, Color.White);
        var screen = root.AddComponent<Cheats.CheatsScreen>();
        screen.Button = button;
        screen.CheatMenuTemplate = CheatMenuTemplate.Menu;
    });

    public static Template DevPanel { get; } = new(nameof(Developer.DevPanel), root =>
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<CanvasGroup>();
        var panel = CheatUi.Rect("Panel", root.Transform, new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f), Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.16f, 0.95f);
        var title = CheatUi.Rect("Title", panel.Transform, new Vector2(0f, 0.84f), Vector2.One, Vector2.Zero, Vector2.Zero);
        CheatUi.Label(title, "DEV PANEL", c_FontSize, Color.White);
        var dev = root.AddComponent<Developer.DevPanel>();
        dev.CloseButton = Cell(panel, "Close", "X", new Color(0.8f, 0.2f, 0.2f), 0.84f, 1f, 0.84f, 1f, out _);
        dev.WidgetsButton = Cell(panel, "Widgets", "UI", null, 0f, 0.2f, 0.84f, 1f, out _);
        dev.PreviousLevelButton = Cell(panel, "PreviousLevel", "< LEVEL", null, 0f, 0.5f, 0.56f, 0.82f, out _);
        dev.NextLevelButton = Cell(panel, "NextLevel", "LEVEL >", null, 0.5f, 1f, 0.56f, 0.82f, out _);
        dev.AddMoneyButton = Cell(panel, "AddMoney", "+500", null, 0f, 0.5f, 0.3f, 0.54f, out _);
        dev.ResetButton = Cell(panel, "Reset", "RESET", new Color(0.7f, 0.3f, 0.2f), 0.5f, 1f, 0.3f, 0.54f, out _);
        dev.QualityButton = Cell(panel, "Quality", string.Empty, null, 0f, 1f, 0.04f, 0.28f, out var qualityText);
        dev.QualityText = qualityText;
    });

    /// <summary>A plain dimming backdrop for dialogs, used only when the pool has no authored one.</summary>
    public static Template FallbackModal { get; } = new(GuiFactory.c_ModalTemplateName, root =>
    {
        root.AddComponent<RectTransform>();
        var image = root.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0f, 0.6f);
        root.AddComponent<Button>().TargetGraphic = image;
        root.AddComponent<Modal>();
    });

    /// <summary>Adds both templates to the runtime's "GuiPool" (once), and the backdrop when the pool has none.</summary>
    public static void Register(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var pool = runtime.Pools[GuiFactory.c_PoolName];
        foreach (var template in new[] { CheatsScreen, DevPanel, FallbackModal })
        {
            if (!pool.TryGetTemplate(template.Name, out _))
            {
                pool.AddTemplate(template);
            }
        }
    }

    private static Button Cell(RectTransform panel, string name, string text, Color? color, float x0, float x1, float y0, float y1, out TextLabel label)
    {
        var rect = CheatUi.Rect(name, panel.Transform, new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(20f, 10f), new Vector2(-20f, -10f));
        var button = CheatUi.Button(rect, color ?? new Color(0.25f, 0.3f, 0.4f), out _);
        label = CheatUi.Label(rect, text, c_FontSize, Color.White);
        return button;
    }
}
