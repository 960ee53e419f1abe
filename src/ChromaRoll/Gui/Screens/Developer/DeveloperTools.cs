using ChromaRoll.Application;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Graphics;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Screens.Cheats;
using ChromaRoll.Managers;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>
/// The developer facilities of a <c>--dev</c> run, in the production scene: the cheats screen
/// with its menu button (F1 opens the menu too), the developer panel on F2, the debug options panel
/// on F3, pictures of every skin's preview object on F4, and the capture keys (Return writes a
/// capture, P or Pause pauses). Without developer mode the production scene has none of this.
/// </summary>
public sealed class DeveloperTools : Behaviour
{
    public const string c_ObjectName = "DeveloperTools";

    /// <summary>Where the skin previews stand, far from any level, and the folder their pictures go to.</summary>
    public static readonly System.Numerics.Vector3 PreviewStage = new(0f, -1000f, 0f);
    public const string c_PreviewFolder = "collection";

    private CheatsScreen? _cheatsScreen;
    private DevPanel? _devPanel;

    public DebugOptionsPanel? DebugOptions { get; private set; }

    public Screenshot? Screenshot { get; private set; }

    /// <summary>The render-to-texture tool over the skins' preview objects, made on the first F4.</summary>
    public RenderToTexture? PreviewShots { get; private set; }

    /// <summary>The shots running now, or the last ones.</summary>
    public ValueTask PreviewShotsRun { get; private set; }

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

    /// <summary>Photographs every skin's preview object in turn into the capture folder's "collection" folder.</summary>
    public void ShootCollection()
    {
        if (!PreviewShotsRun.IsCompleted)
        {
            return;
        }

        if (PreviewShots == null)
        {
            if (App.Common.Resolve<CConfig>()?.CollectionPagesConfig.Value is not { } pages)
            {
                SceneObject.Runtime.Log.LogWarning("[RenderToTexture]: The collection configuration is not published yet; no previews to shoot.");
                return;
            }

            var stage = new SceneObject(SceneObject.Runtime, "Preview stage", Transform);
            stage.Transform.Position = PreviewStage;
            var cameraObject = new SceneObject(SceneObject.Runtime, "Preview camera", stage.Transform);
            cameraObject.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -3f);
            var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
            camera.FieldOfView = 30f;
            camera.Enabled = false;
            PreviewShots = stage.AddComponent<RenderToTexture>();
            PreviewShots.TargetCamera = camera;
            PreviewShots.FilePath = c_PreviewFolder;
            PreviewShots.Collection = CollectionPreviewObjects.Build(stage.Transform, pages);
        }

        PreviewShotsRun = PreviewShots.TakeCollectionShots();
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

        // The game manager asks for the same panel once loading ends; whoever comes first makes the one panel.
        _ = CheatLogic.Instance.Init();
        _cheatsScreen = GuiManager?.TryGetOrCreate<CheatsScreen>(DisplayMode.Persistent);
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

        if (input.GetKeyDown(Key.F4))
        {
            ShootCollection();
        }
    }
}
