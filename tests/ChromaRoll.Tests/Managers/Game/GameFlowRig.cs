using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Gui;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Game;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Systems;
using ChromaRoll.Gameplay.Trees;
using ChromaRoll.Input;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Managers.Game;

/// <summary>
/// The game manager with the real configuration, player-data and vibrations managers, and
/// stand-ins for the contracts whose managers are built elsewhere (GUI fades, rate-us, quality,
/// collection) and for the screens. Levels are empty templates named "L0", "L1", … with a <see cref="CLevel"/> on the
/// root. Frames are 0.02 s. Disposing unregisters every contract.
/// </summary>
internal sealed class GameFlowRig : IDisposable
{
    private readonly List<IDisposable> _handles = new();
    private readonly CompositeDisposable _subscriptions = new();

    /// <param name="screens">The screens to show through; the recorder when null.</param>
    /// <param name="realGui">The GUI manager itself over the production scene's static canvas, in place of the fade stand-in.</param>
    public GameFlowRig(int levels = 10, int cyclingLevel = 3, int[]? rewards = null, int schemes = 3, int? levelCount = null, bool registerAll = true, IGameScreens? screens = null, bool realGui = false, GameConfig? config = null, string? prefsPath = null)
    {
        Scope = new EngineScope(prefsPath == null ? null : new ChromaRoll.Engine.EngineOptions { PreferencesPath = prefsPath });
        Scope.Host.FrameTime = 0.02f;
        Scope.Runtime.Log.OutputEnabled = false;

        var templates = new List<Template>();
        for (int i = 0; i < levels; i++)
        {
            templates.Add(new Template($"L{i}", root => root.AddComponent<CLevel>()));
        }

        config ??= new GameConfig(
            new CoreConfig { LevelFiles = ["l.json"], LevelRewards = rewards ?? [10, 20, 30], CyclingLevel = cyclingLevel, Levels = templates },
            new ColorConfig { ColorSchemes = Enumerable.Range(0, schemes).Select(i => new Scheme { BgColor = new Color(i / 10f, 0f, 0f), FogColor = Color.Gray }).ToArray() },
            [new CollectionConfig { SkinItemConfigs = [new SkinItemConfig { Preview = "a" }], SkinPrices = [1] }],
            new UpgradesConfig(),
            new QualityConfig());
        Core = config.Core;
        Schemes = config.Color.ColorSchemes;
        var configObject = Scope.Object("MConfig");
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(config);
        configObject.SetActive(true);

        // The real player data over the runtime's preferences, saving once the vibrations manager is there.
        if (levelCount is int count)
        {
            Scope.Runtime.Preferences.SetInt("CurrentLevelNumber", count);
        }

        var managers = Scope.Object("Managers");
        ManagersSceneBuilder.Data(managers.Transform);
        ManagersSceneBuilder.Vibrations(managers.Transform, ConfigLoader.LoadVibrations());
        Data = App.Common.Resolve<CData>() ?? throw new InvalidOperationException("MData registered no CData.");
        if (realGui)
        {
            ChromaRoll.Application.ProductionSceneBuilder.BuildStaticCanvas();
            GuiManager = Scope.Object("GuiManager").AddComponent<GuiManager>();
            Gui = Modules.All.Resolve<CGUI>() ?? throw new InvalidOperationException("The GUI manager registered no CGUI.");
        }
        else
        {
            Gui = Contract<CGUI>.Get(Scope.Object("GuiManager"), string.Empty);
        }

        _subscriptions.Add(Gui.DoFadeIn.Subscribe(this, static (fade, rig) => rig.Log.Add($"fade in {fade.Duration}")));
        _subscriptions.Add(Gui.DoFadeOut.Subscribe(this, static (fade, rig) => rig.Log.Add($"fade out {fade.Duration}")));
        RateUs = Contract<CRateUs>.Get(Scope.Object("MRateUs"), string.Empty);
        _subscriptions.Add(RateUs.RateUsCheck.Subscribe(this, static (_, rig) => rig.Log.Add("rate-us check")));
        Quality = Contract<CQM>.Get(Scope.Object("QualityManager"), string.Empty);
        Collection = Contract<CCollection>.Get(Scope.Object("MCollection"), string.Empty);

        var gameObject = Scope.Object("MGame");
        gameObject.SetActive(false);
        Manager = gameObject.AddComponent<MGame>();
        Manager.Screens = screens ?? Screens;
        Manager.InitQualityManager = qm => Log.Add(ReferenceEquals(qm, Quality) ? "quality init" : "quality init of a stranger");
        gameObject.SetActive(true);

        if (registerAll)
        {
            Register(realGui ? [RateUs, Quality, Collection] : [Gui, RateUs, Quality, Collection]);
        }
    }

    public EngineScope Scope { get; }

    public CoreConfig Core { get; }

    public Scheme[] Schemes { get; }

    public CData Data { get; }

    public CGUI Gui { get; }

    /// <summary>The real GUI manager, when the rig was made with one.</summary>
    public GuiManager? GuiManager { get; }

    public CRateUs RateUs { get; }

    public CQM Quality { get; }

    public CCollection Collection { get; }

    public MGame Manager { get; }

    /// <summary>What the screens, fades, rate-us and quality stand-ins were asked to do, in order.</summary>
    public List<string> Log { get; } = new();

    public ScreensRecorder Screens => _screens ??= new ScreensRecorder(Log);

    private ScreensRecorder? _screens;

    public CGame Game => App.Common.Resolve<CGame>() ?? throw new InvalidOperationException("CGame is not registered.");

    /// <summary>The name of the level template now in the scene.</summary>
    public string? LevelName => Game.CurrentLevel.Value?.SceneObject.Name;

    public int LvlNum => Game.LvlNum.Value;

    public void Register(params Contract[] contracts)
    {
        EngineScope.DetachContext();
        foreach (var contract in contracts)
        {
            var container = contract is CGUI or CQM ? Modules.All : App.Common;
            _handles.Add(container.Register(contract));
        }
    }

    /// <summary>The loading screen's broadcast at the end of the start-up queue.</summary>
    public void FinishLoadingQueue()
    {
        EngineScope.DetachContext();
        Broadcaster.Instance.Invoke(BroadcasterEventCodes.LoadingQueueFinished);
    }

    /// <summary>Steps past a faded level swap (1 s of fade, then the swap).</summary>
    public void StepPastLoad() => Scope.Host.StepFor(1.1);

    /// <summary>
    /// Adds what plays a level: the input manager over a full-screen input image, the game camera,
    /// every gameplay system and the autoplay bot, whose pointer goes through the engine's input.
    /// </summary>
    public AutoplayBot AddGameplay()
    {
        Scope.Host.FrameTime = 1f / 60f;
        Scope.Runtime.Screen.Resize(540, 960);
        Scope.Object("EventManager").AddComponent<EventManager>();
        var canvasObject = Scope.Object("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("InputImage", RectTransform.Of(canvasObject));
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        var inputObject = Scope.Object("MInput");
        inputObject.SetActive(false);
        var input = inputObject.AddComponent<MInput>();
        input.InputImage = image;
        input.InputRect = rect;
        inputObject.SetActive(true);

        LevelParts.GameCamera();
        var systems = Scope.Object("Systems");
        systems.AddComponent<ESPlayer>();
        systems.AddComponent<ESCamera>();
        systems.AddComponent<ESLevel>();
        systems.AddComponent<ESSpline>();
        systems.AddComponent<ESBuilding>();
        systems.AddComponent<ESFracturedPhysics>();
        systems.AddComponent<ESTrees>();
        PhysicsWorld.WarmUp();
        var bot = Scope.Object("Autoplay").AddComponent<AutoplayBot>();
        Scope.Step();
        return bot;
    }

    public void Win()
    {
        Game.OnLevelCompleted.Execute(true);
        Game.LoadNextLevel.Execute(Unit.Default);
        StepPastLoad();
    }

    public void FailAndRetry()
    {
        Game.OnLevelCompleted.Execute(false);
        Game.RestartLevel.Execute(false);
        StepPastLoad();
    }

    public void Dispose()
    {
        SceneObject.Destroy(Manager.SceneObject);
        Scope.Step();
        _subscriptions.Dispose();
        foreach (var handle in _handles)
        {
            handle.Dispose();
        }

        Scope.Dispose();
    }

    /// <summary>Writes each screen call into the shared log.</summary>
    internal sealed class ScreensRecorder(List<string> log) : IGameScreens
    {
        public void ShowLobby(Action? onInit)
        {
            log.Add("lobby");
            onInit?.Invoke();
        }

        public void ShowTopPanel() => log.Add("top panel");

        public void TopPanelLevelText(bool show) => log.Add($"level text {show}");

        public void TopPanelSettingsMenu(bool show) => log.Add($"settings {show}");

        public void InitCheats() => log.Add("cheats");

        public void ShowGame() => log.Add("game screen");

        public void ShowResult(bool won) => log.Add(won ? "win screen" : "fail screen");

        public void CloseAllExceptPanels() => log.Add("close all but panels");
    }
}
