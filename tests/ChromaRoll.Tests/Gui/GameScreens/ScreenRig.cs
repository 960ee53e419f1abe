using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Routines;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gui;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Game;
using R3;

namespace ChromaRoll.Tests.Gui.GameScreens;

/// <summary>
/// The production scene in a headless engine on a temporary preferences file: the real data,
/// sound, vibration and GUI managers and the screens' templates, the real configuration manager
/// with the shipped records (upgrades replaceable), and stand-ins for the game flow, the input
/// and the collection, which later branches provide. Texts come from content/texts.
/// </summary>
internal sealed class ScreenRig : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-screens-").FullName;
    private readonly CompositeDisposable _standIns = new();

    public ScreenRig(int width = 1080, int height = 1920, UpgradesConfig? upgrades = null, int levelNumber = 0, int money = 0)
    {
        string prefs = Path.Combine(_dir, "prefs.json");
        Managers.Data.DataRig.WriteFile(prefs, new Dictionary<string, int> { ["Money"] = money, ["CurrentLevelNumber"] = levelNumber });
        Scope = new Ecs.EngineScope(new EngineOptions { PreferencesPath = prefs });
        Scope.Runtime.Log.OutputEnabled = false;
        Scope.Host.FrameTime = 1f / 60f;
        Scope.Runtime.Screen.Resize(width, height);
        Scope.Runtime.UI.Events.PointerSource = Pointer;
        Scope.Runtime.Localization.LoadFolder(global::ChromaRoll.Content.ContentLocator.PathOf(GameStartup.c_TextsFolder));
        RoutineHost.Init();
        Scope.Object("EventManager").AddComponent<global::ChromaRoll.Common.Events.EventManager>();
        Scope.Runtime.Scenes.Register(ProductionSceneBuilder.Definition(Stack.GuiRig.c_SceneName));
        Scope.Runtime.Scenes.LoadScene(Stack.GuiRig.c_SceneName, LoadSceneMode.Additive);
        StopGameManager(Scope.Runtime);

        var shipped = ConfigLoader.Load(ConfigLoader.DefaultFolder);
        Config = upgrades == null ? shipped : shipped with { Upgrades = upgrades };
        var configObject = Scope.Object("MConfig");
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(Config);
        configObject.SetActive(true);

        Scope.Step();

        // The production scene's own managers where it has them; stand-ins for the rest.
        Game = App.Common.Resolve<CGame>() ?? StandIn<CGame>(App.Common, "Game stand-in");
        Input = Modules.All.Resolve<CInput>() ?? StandIn<CInput>(Modules.All, "Input stand-in");
        if (App.Common.Resolve<CCollection>() == null)
        {
            StandIn<CCollection>(App.Common, "Collection stand-in");
        }

        Scope.Step();
        Gui = Modules.All.Resolve<CGUI>()?.GuiManager.Value ?? throw new InvalidOperationException("The GUI manager did not publish its contract.");
    }

    public Ecs.EngineScope Scope { get; }

    public GameConfig Config { get; }

    public CGame Game { get; }

    public CInput Input { get; }

    public IGuiManager Gui { get; }

    public CData Data => App.Common.Resolve<CData>() ?? throw new InvalidOperationException("The data manager did not publish its contract.");

    public SyntheticPointerSource Pointer { get; } = new();

    public void Step(int frames = 1) => Scope.Step(frames);

    public void StepFor(double seconds) => Scope.Host.StepFor(seconds);

    /// <summary>A pointer press and release on the middle of <paramref name="rect"/> in one frame, then a frame.</summary>
    public void Tap(RectTransform rect)
    {
        var r = rect.GetScreenRect();
        Pointer.Tap(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
        Step();
    }

    /// <summary>
    /// Switches the production scene's game manager off before it starts: the tests drive the level
    /// flow's contract themselves, as the game manager would, and no level is built.
    /// </summary>
    public static void StopGameManager(EngineRuntime runtime)
    {
        var app = runtime.Scenes.GetSceneByBuildIndex(ProductionSceneBuilder.c_BuildIndex)?.Find("App")
            ?? throw new InvalidOperationException("The production scene built no App object.");
        var manager = app.GetComponentInChildren<MGame>() ?? throw new InvalidOperationException("The production scene holds no game manager.");
        manager.SceneObject.SetActive(false);
    }

    private T StandIn<T>(Container container, string name) where T : Contract<T>, new()
    {
        var contract = Contract<T>.Get(Scope.Object(name), string.Empty);
        _standIns.Add(container.Register(contract));
        return contract;
    }

    public void Dispose()
    {
        _standIns.Dispose();
        Scope.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
