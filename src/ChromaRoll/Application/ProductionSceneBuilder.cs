using System.Numerics;
using ChromaRoll.Application.Markers;
using ChromaRoll.Connectivity;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Graphics;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Gui.Screens.Developer;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Game;

namespace ChromaRoll.Application;

/// <summary>
/// Builds the production scene, loaded beside the loading scene: the <see cref="App"/> root with
/// its systems object and the game's and the modules' managers (the game manager builds the levels
/// under itself), and the two long-lived canvases, the GUI manager on the static one.
/// </summary>
public static class ProductionSceneBuilder
{
    /// <summary>
    /// Must differ from the loading scene's index 0, which LoadingScreen unloads when loading ends
    /// while this scene stays.
    /// </summary>
    public const int c_BuildIndex = 1;
    public const int c_StaticCanvasSortingOrder = 0;
    /// <summary>
    /// Higher orders draw on top: the dynamic canvas at 10 covers the static one at 0, and the fade
    /// at 1000 covers both.
    /// </summary>
    public const int c_DynamicCanvasSortingOrder = 10;

    /// <summary>The fade covers every canvas, whatever is stacked on the static canvas after it.</summary>
    public const int c_FadeSortingOrder = 1000;

    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>
    /// The production scene. With <paramref name="config"/> it holds the whole game (see
    /// <see cref="BuildGame"/>); without, only what <see cref="Build"/> makes, for scenes that
    /// bring their own configuration.
    /// </summary>
    public static SceneDefinition Definition(string name, GameConfig? config = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return config == null ? new SceneDefinition(name, c_BuildIndex, Build) : new SceneDefinition(name, c_BuildIndex, scene => BuildGame(scene, config));
    }

    /// <summary>
    /// The whole game: what <see cref="Build"/> makes, with the configuration manager over
    /// <paramref name="config"/> (its levels built), the input manager, what plays a level, the game
    /// manager's screens and, when <see cref="AutoplayMode"/> is on, the autoplay.
    /// </summary>
    public static void BuildGame(Scene scene, GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var app = BuildManagersAndGui(scene);
        ManagersSceneBuilder.Config(app.GetComponentInChildren<AppManagersCreator>()!.SceneObject.Transform, config);
        InputSceneBuilder.Build(app.GetComponentInChildren<ModuleManagersCreator>()!.SceneObject.Transform);
        GameplaySceneBuilder.Build(app.Transform, app.GetComponent<App>()!.SystemsRoot!.Transform);
        app.GetComponentInChildren<MGame>()!.Screens = ProductionScreens.GameScreens();
        if (AutoplayMode.Enabled)
        {
            var autoplay = new SceneObject(app.Runtime, "Autoplay", app.Transform);
            var flow = autoplay.AddComponent<FlowAutoplay>();
            var bot = autoplay.AddComponent<AutoplayBot>();
            bot.Profile = AutoplayMode.Profile;
            flow.Bot = bot;
            foreach (var press in ProductionScreens.AutoplayPresses(AutoplayMode.Profile.BuysUpgrades))
            {
                flow.Add(press);
            }

            if (AutoplayMode.VisitDialogs)
            {
                foreach (var visit in ProductionScreens.AutoplayVisits())
                {
                    flow.AddVisit(visit);
                }
            }
        }
    }

    /// <summary>The managers, the GUI and its canvases, without the configuration, the input and the gameplay.</summary>
    public static void Build(Scene scene) => BuildManagersAndGui(scene);

    private static SceneObject BuildManagersAndGui(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var app = new SceneObject("App");
        var systems = new SceneObject(app.Runtime, "Systems", app.Transform);
        app.AddComponent<App>().SystemsRoot = systems;
        var appManagers = new SceneObject(app.Runtime, "AppManagers", app.Transform);
        appManagers.AddComponent<AppManagersCreator>();
        var moduleManagers = new SceneObject(app.Runtime, "ModuleManagers", app.Transform);
        moduleManagers.AddComponent<ModuleManagersCreator>();
        ManagersSceneBuilder.Vibrations(moduleManagers.Transform, ConfigLoader.LoadVibrations());
        ConnectivitySceneBuilder.Build(moduleManagers.Transform, ConnectivitySettings.Load());
        ManagersSceneBuilder.Data(appManagers.Transform);
        ManagersSceneBuilder.Collection(appManagers.Transform);
        ManagersSceneBuilder.Sound(appManagers.Transform, ConfigLoader.LoadSound());
        ManagersSceneBuilder.RateUs(appManagers.Transform);
        ManagersSceneBuilder.ColorScheme(systems.Transform);
        new SceneObject(app.Runtime, "MGame", appManagers.Transform).AddComponent<MGame>();
        var staticCanvas = BuildStaticCanvas();
        var dynamicCanvas = BuildDynamicCanvas();
        GuiTemplates.AddTo(app.Runtime.Pools[GuiFactory.c_PoolName]);
        ScreenTemplates.AddTo(app.Runtime.Pools[GuiFactory.c_PoolName]);
        CollectionScreenTemplates.AddTo(app.Runtime.Pools[GuiFactory.c_PoolName]);
        ResultScreenTemplates.AddTo(app.Runtime.Pools[GuiFactory.c_PoolName]);
        DeveloperWidgetsTemplate.AddTo(app.Runtime.Pools[GuiFactory.c_PoolName]);
        var gui = staticCanvas.SceneObject.AddComponent<GuiManager>();
        gui.StaticCanvas = staticCanvas;
        gui.DynamicCanvas = dynamicCanvas;
        GraphicsSceneBuilder.Build(moduleManagers.Transform);
        if (DeveloperMode.Enabled)
        {
            DeveloperTools.Build(app.Transform);
        }

        return app;
    }

    internal static StaticCanvas BuildStaticCanvas()
    {
        var root = CanvasRoot("StaticCanvas", c_StaticCanvasSortingOrder);
        root.SceneObject.AddComponent<CanvasGroup>();
        var staticCanvas = root.SceneObject.AddComponent<StaticCanvas>();

        var fade = Child("Fade", root);
        var fadeCanvas = fade.SceneObject.AddComponent<Canvas>();
        // Without the override this nested canvas would sort with its parent at 0 and its own
        // order would not count.
        fadeCanvas.OverrideSorting = true;
        fadeCanvas.SortingOrder = c_FadeSortingOrder;
        var group = fade.SceneObject.AddComponent<CanvasGroup>();
        // The fade starts fully transparent and lets input through, so the black image neither
        // hides nor blocks the screens below until its group is changed.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        fade.SceneObject.AddComponent<Image>().Color = Color.Black;
        staticCanvas.FadeCanvasGroup = group;
        return staticCanvas;
    }

    private static DynamicCanvas BuildDynamicCanvas()
    {
        var root = CanvasRoot("DynamicCanvas", c_DynamicCanvasSortingOrder);
        var dynamicCanvas = root.SceneObject.AddComponent<DynamicCanvas>();
        dynamicCanvas.PersistentContainer = Container("PersistentContainer", root);
        dynamicCanvas.TemporaryContainer = Container("TemporaryContainer", root);
        return dynamicCanvas;
    }

    private static RectTransform CanvasRoot(string name, int sortingOrder)
    {
        var sceneObject = new SceneObject(name);
        var rect = sceneObject.AddComponent<RectTransform>();
        sceneObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = sceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ReferenceResolution = ReferenceResolution;
        sceneObject.AddComponent<GraphicRaycaster>();
        return rect;
    }

    // Each container is a canvas of its own, so the dynamic canvas can switch them together.
    private static RectTransform Container(string name, RectTransform parent)
    {
        var rect = Child(name, parent);
        rect.SceneObject.AddComponent<Canvas>();
        return rect;
    }

    /// <summary>
    /// With anchors at 0 and 1 and no size delta the child fills its parent and follows its size:
    /// in a 1080 wide parent the width is (1 - 0) * 1080 + 0 = 1080.
    /// </summary>
    private static RectTransform Child(string name, RectTransform parent)
    {
        var rect = new SceneObject(parent.SceneObject.Runtime, name, parent.Transform).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }
}
