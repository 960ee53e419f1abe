using ChromaRoll.Application;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Graphics;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Screens.Cheats;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>
/// The developer facilities of a <c>--dev</c> run, in the production scene: the cheats screen
/// with its menu button (F1 opens the menu too), the developer panel on F2, the debug options panel
/// on F3, and the capture keys (Return writes a capture, Space pauses). Without developer mode the
/// production scene has none of this.
/// </summary>
public sealed class DeveloperTools : Behaviour
{
    public const string c_ObjectName = "DeveloperTools";

    private CheatsScreen? _cheatsScreen;
    private DevPanel? _devPanel;

    public DebugOptionsPanel? DebugOptions { get; private set; }

    public Screenshot? Screenshot { get; private set; }

    public IGuiManager? GuiManager { get; private set; }

    public CheatsScreen? CheatsScreen => _cheatsScreen is { IsAlive: true } screen ? screen : null;

    public DevPanel? DevPanel => _devPanel is { IsAlive: true } panel && panel.SceneObject.ActiveInHierarchy ? panel : null;

    public static DeveloperTools Build(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var tools = new SceneObject(parent.SceneObject.Runtime, c_ObjectName, parent);
        return tools.AddComponent<DeveloperTools>();
    }

    public void ToggleCheatMenu() => CheatsScreen?.OnCheatMenu();

    public void ToggleDevPanel()
    {
        if (DevPanel is { } open)
        {
            open.Close();
            return;
        }

        _devPanel = GuiManager?.Show<DevPanel>(DisplayMode.DialogAddFront);
    }

    protected override void OnStarted()
    {
        var runtime = SceneObject.Runtime;
        DeveloperTemplates.Register(runtime);
        Screenshot = SceneObject.AddComponent<Screenshot>();
        Screenshot.IsSuspended = () => CheatsScreen?.CurrentMenu is { IsInputMode: true };
        DebugOptions = DebugOptionsPanel.Create(runtime, Transform);

        // The production scene's GUI manager registered itself when it was enabled; a scene without one gets one here.
        GuiManager = Modules.All.Resolve<CGUI>()?.GuiManager.Value;
        if (GuiManager == null && StaticCanvas.Instance != null)
        {
            GuiManager = SceneObject.AddComponent<GuiManager>();
        }

        _ = CheatLogic.Instance.Init();
        _cheatsScreen = GuiManager?.Show<CheatsScreen>(DisplayMode.Persistent);
    }

    protected override void OnFrame()
    {
        var input = SceneObject.Runtime.Input;
        if (input.GetKeyDown(Key.F1))
        {
            ToggleCheatMenu();
        }

        if (input.GetKeyDown(Key.F2))
        {
            ToggleDevPanel();
        }

        if (input.GetKeyDown(Key.F3))
        {
            DebugOptions?.Toggle();
        }
    }
}
