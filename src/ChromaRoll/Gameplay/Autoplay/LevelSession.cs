using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Graphics;
using ChromaRoll.Gui;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Game;
using R3;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>
/// The shipped levels in a headless host, played by the autoplay bot: the configuration manager, the
/// input manager over a full-screen input image (the bot's pointer reaches the game through the
/// engine's input), every gameplay system and the game camera, built as the production scene builds
/// them. Made with the constructor, the caller drives the level flow through <see cref="Load"/> in
/// place of the game manager; made with <see cref="WithGameManager"/>, the game manager itself drives
/// it. Tests, benchmarks and soaks all play levels through this one host.
/// </summary>
/// <remarks>
/// Runs on the calling thread with no synchronisation context, as the game's main thread does, so
/// awaits continue inline; it clears any context again whenever it loads or steps. The log is kept
/// in <see cref="Logs"/> and not printed.
/// </remarks>
public sealed class LevelSession : IDisposable
{
    private readonly CompositeDisposable _disposables = new();
    private readonly Transform _managers;
    private CData? _data;

    /// <summary>
    /// A session whose caller drives the level flow: a bare <see cref="CGame"/> stands in for the game
    /// manager, and bare player data and GUI contracts for their managers, so the diamonds are
    /// collected and fly off (towards the top middle, with no top panel) as in the game.
    /// </summary>
    public LevelSession(GameConfig config, LevelCatalog catalog, float frameTime = 1f / 60f)
        : this(config, catalog, frameTime, preferencesPath: null)
    {
        _data = Contract<CData>.Get(new SceneObject(Runtime, "Data"), string.Empty);
        _disposables.Add(App.Common.Register(_data));
        _disposables.Add(Modules.All.Register(Contract<CGUI>.Get(new SceneObject(Runtime, "GuiManager"), string.Empty)));
        var game = Contract<CGame>.Get(new SceneObject(Runtime, "Game"), string.Empty);
        _disposables.Add(App.Common.Register(game));
        Start(game);
    }

    private LevelSession(GameConfig config, LevelCatalog catalog, float frameTime, string? preferencesPath)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(catalog);
        DetachContext();
        Config = config;
        Catalog = catalog;
        Host = new HeadlessHost(new EngineOptions { PreferencesPath = preferencesPath }, frameTime);
        Runtime.Log.OutputEnabled = false;
        Runtime.Log.MessageReceived += (condition, _, type) => Logs.Add((type, condition));
        Runtime.Screen.Resize(540, 960);
        _managers = new SceneObject(Runtime, "Managers").Transform;
        ManagersSceneBuilder.Config(_managers, config);
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public GameConfig Config { get; }

    public LevelCatalog Catalog { get; }

    /// <summary>The level-flow contract: the game manager's, or the one the caller drives in its place.</summary>
    public CGame Game { get; private set; } = null!;

    /// <summary>The game manager, when it drives the flow; null when the caller does.</summary>
    public MGame? Manager { get; private set; }

    /// <summary>
    /// The player data: the real data manager's over the session's preferences file when the game
    /// manager drives the flow; a bare contract held in memory when the caller does.
    /// </summary>
    public CData Data => _data!;

    public CCamera Camera { get; private set; } = null!;

    public AutoplayBot Bot { get; private set; } = null!;

    public CLevel? Level { get; private set; }

    public CPlayer Ball => Level?.Player ?? throw new InvalidOperationException("No level is loaded.");

    /// <summary>The loaded level's building chunks.</summary>
    public IReadOnlyList<CPhysicsChunk> Chunks { get; private set; } = [];

    /// <summary>Results of the loaded level with the frame each came in.</summary>
    public List<(bool Won, long Frame)> Results { get; } = new();

    /// <summary>The loaded level's first result: won, lost, or null while it is still being played.</summary>
    public bool? Result => Results.Count > 0 ? Results[0].Won : null;

    /// <summary>
    /// The result screen the game manager last asked for since the loaded level was built: true the
    /// win screen, false the fail screen, null neither (always null when the caller drives the flow).
    /// </summary>
    public bool? ResultScreen { get; private set; }

    /// <summary>Everything logged, in order.</summary>
    public List<(LogType Type, string Message)> Logs { get; } = new();

    public IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>
    /// A session whose game manager drives the flow from the lobby of the first level on, as after
    /// start-up: the real player data over the preferences file at <paramref name="preferencesPath"/>
    /// (a temporary file in tests and benchmarks; the level count and money carry over in it), the
    /// real vibrations and graphics-quality managers, plain contracts for the GUI, rate-us and
    /// collection, and screens that show nothing and remember the result screen asked for in
    /// <see cref="ResultScreen"/>. Play with <see cref="CGame.StartGameplay"/>, go on with
    /// <see cref="CGame.LoadNextLevel"/> or <see cref="CGame.RestartLevel"/>, then
    /// <see cref="StepPastLevelSwap"/>.
    /// </summary>
    public static LevelSession WithGameManager(GameConfig config, LevelCatalog catalog, string preferencesPath, float frameTime = 1f / 60f)
    {
        ArgumentException.ThrowIfNullOrEmpty(preferencesPath);
        var session = new LevelSession(config, catalog, frameTime, preferencesPath);
        try
        {
            session.StartGameManager();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>Loads level <paramref name="index"/> as the game manager would (after destroying the last one), lets the followers settle and starts gameplay.</summary>
    public CLevel Load(int index)
    {
        if (Manager != null)
        {
            throw new InvalidOperationException("The game manager loads the levels of this session.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Catalog.Count);
        if (Level is { IsAlive: true } previous)
        {
            SceneObject.Destroy(previous.SceneObject);
            Step();
        }

        DetachContext();
        var level = Catalog.Templates[index].Instantiate(Runtime).GetComponent<CLevel>()!;
        Game.CurrentStage = GameStage.Scale;
        Game.CurrentLevel.Value = level;
        Step(3);
        Game.StartGameplay.Execute(Unit.Default);
        return level;
    }

    public void Step(int frames = 1)
    {
        DetachContext();
        Host.Step(frames);
    }

    /// <summary>Steps past the game manager's fade around a level swap, the next level built behind it.</summary>
    public void StepPastLevelSwap()
    {
        DetachContext();
        Host.StepFor(MGame.c_FadeDuration + 0.1);
    }

    /// <summary>Plays until the level ends; the frames it took, or null when it had not ended after <paramref name="maxFrames"/>.</summary>
    public long? PlayToEnd(int maxFrames)
    {
        DetachContext();
        long start = Runtime.Clock.FrameCount;
        return Host.StepUntil(() => Results.Count > 0, maxFrames) ? Results[0].Frame - start : null;
    }

    public void Dispose()
    {
        _disposables.Dispose();
        Host.Dispose();
    }

    private static void DetachContext()
    {
        if (SynchronizationContext.Current != null)
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    private void StartGameManager()
    {
        // The player data starts saving once the vibrations manager and a collection contract are there.
        ManagersSceneBuilder.Data(_managers);
        _data = App.Common.Resolve<CData>() ?? throw new InvalidOperationException("The data manager published no CData.");
        ManagersSceneBuilder.Vibrations(_managers, ConfigLoader.LoadVibrations());
        GraphicsSceneBuilder.Build(_managers);

        // The GUI, rate-us and collection managers draw or sell; the flow needs only their contracts.
        _disposables.Add(Modules.All.Register(Contract<CGUI>.Get(new SceneObject(Runtime, "GuiManager"), string.Empty)));
        _disposables.Add(App.Common.Register(Contract<CRateUs>.Get(new SceneObject(Runtime, "MRateUs"), string.Empty)));
        _disposables.Add(App.Common.Register(Contract<CCollection>.Get(new SceneObject(Runtime, "MCollection"), string.Empty)));

        var managerObject = new SceneObject(Runtime, "MGame", _managers);
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<MGame>();
        manager.Screens = new ResultScreenRecorder(this);
        managerObject.SetActive(true);
        Manager = manager;
        Start(manager.Contract ?? throw new InvalidOperationException("The game manager published no CGame."));

        // The start-up queue's end, as the loading screen broadcasts it: the lobby of the first level.
        DetachContext();
        Broadcaster.Instance.Invoke(BroadcasterEventCodes.LoadingQueueFinished);
    }

    private void Start(CGame game)
    {
        InputSceneBuilder.Build(_managers);
        Camera = GameplaySceneBuilder.Build(new SceneObject(Runtime, "Gameplay").Transform, new SceneObject(Runtime, "Systems").Transform);
        Bot = new SceneObject(Runtime, "Autoplay").AddComponent<AutoplayBot>();
        Game = game;
        Observe(game);
        Host.Step();
    }

    // Whoever builds the level, the session follows it: its chunks, and results counted afresh.
    private void Observe(CGame game)
    {
        _disposables.Add(game.CurrentLevel.Subscribe(this, static (level, session) => session.OnLevelBuilt(level)));
        _disposables.Add(game.OnLevelCompleted.Subscribe(this, static (won, session) => session.Results.Add((won, session.Runtime.Clock.FrameCount))));
    }

    private void OnLevelBuilt(CLevel? level)
    {
        Level = level;
        Chunks = level == null ? [] : level.SceneObject.GetComponentsInChildren<CPhysicsChunk>();
        Results.Clear();
        ResultScreen = null;
    }

    /// <summary>Shows nothing; remembers which result screen the flow asked for.</summary>
    private sealed class ResultScreenRecorder(LevelSession session) : IGameScreens
    {
        public void ShowLobby(Action? onInit) => onInit?.Invoke();

        public void ShowTopPanel()
        {
        }

        public void TopPanelLevelText(bool show)
        {
        }

        public void TopPanelSettingsMenu(bool show)
        {
        }

        public void InitCheats()
        {
        }

        public void ShowGame()
        {
        }

        public void ShowResult(bool won) => session.ResultScreen = won;

        public void CloseAllExceptPanels()
        {
        }
    }
}
