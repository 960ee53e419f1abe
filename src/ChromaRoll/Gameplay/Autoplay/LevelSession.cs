using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Systems;
using ChromaRoll.Gameplay.Trees;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using R3;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>
/// The shipped levels in a headless host, played by the autoplay bot: the configuration manager, the
/// input manager over a full-screen input image (the bot's pointer reaches the game through the
/// engine's input), every gameplay system and the game camera. The caller drives the level flow in
/// place of the game manager. Tests, benchmarks and soaks all play levels through this one host.
/// </summary>
/// <remarks>
/// Runs on the calling thread with no synchronisation context, as the game's main thread does, so
/// awaits continue inline; it clears any context again whenever it loads or steps. The log is kept
/// in <see cref="Logs"/> and not printed.
/// </remarks>
public sealed class LevelSession : IDisposable
{
    private readonly CompositeDisposable _disposables = new();

    public LevelSession(GameConfig config, LevelCatalog catalog, float frameTime = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(catalog);
        DetachContext();
        Config = config;
        Catalog = catalog;
        Host = new HeadlessHost(frameTime: frameTime);
        Runtime.Log.OutputEnabled = false;
        Runtime.Log.MessageReceived += (condition, _, type) => Logs.Add((type, condition));
        Runtime.Screen.Resize(540, 960);
        new SceneObject(Runtime, "EventManager").AddComponent<EventManager>();
        var configObject = new SceneObject(Runtime, "MConfig");
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(config);
        configObject.SetActive(true);

        Game = Contract<CGame>.Get(new SceneObject(Runtime, "Game"), string.Empty);
        _disposables.Add(App.Common.Register(Game));
        _disposables.Add(Game.OnLevelCompleted.Subscribe(this, static (won, session) => session.Results.Add((won, session.Runtime.Clock.FrameCount))));

        var canvas = new SceneObject(Runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("InputImage", RectTransform.Of(canvas));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Engine.Graphics.Color.Clear;
        var inputObject = new SceneObject(Runtime, "MInput");
        inputObject.SetActive(false);
        var input = inputObject.AddComponent<MInput>();
        input.InputImage = image;
        input.InputRect = rect;
        inputObject.SetActive(true);

        Camera = LevelParts.GameCamera();
        var systems = new SceneObject(Runtime, "Systems");
        systems.AddComponent<ESPlayer>();
        systems.AddComponent<ESCamera>();
        systems.AddComponent<ESLevel>();
        systems.AddComponent<ESSpline>();
        systems.AddComponent<ESBuilding>();
        systems.AddComponent<ESFracturedPhysics>();
        systems.AddComponent<ESTrees>();
        Bot = new SceneObject(Runtime, "Autoplay").AddComponent<AutoplayBot>();
        PhysicsWorld.WarmUp();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public GameConfig Config { get; }

    public LevelCatalog Catalog { get; }

    /// <summary>The level-flow contract the caller drives, standing in for the game manager.</summary>
    public CGame Game { get; }

    public CCamera Camera { get; }

    public AutoplayBot Bot { get; }

    public CLevel? Level { get; private set; }

    public CPlayer Ball => Level?.Player ?? throw new InvalidOperationException("No level is loaded.");

    /// <summary>The loaded level's building chunks.</summary>
    public IReadOnlyList<CPhysicsChunk> Chunks { get; private set; } = [];

    /// <summary>Results of the loaded level with the frame each came in.</summary>
    public List<(bool Won, long Frame)> Results { get; } = new();

    /// <summary>The loaded level's first result: won, lost, or null while it is still being played.</summary>
    public bool? Result => Results.Count > 0 ? Results[0].Won : null;

    /// <summary>Everything logged, in order.</summary>
    public List<(LogType Type, string Message)> Logs { get; } = new();

    public IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>Loads level <paramref name="index"/> as the game manager would (after destroying the last one), lets the followers settle and starts gameplay.</summary>
    public CLevel Load(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Catalog.Count);
        if (Level is { IsAlive: true } previous)
        {
            SceneObject.Destroy(previous.SceneObject);
            Step();
        }

        DetachContext();
        Results.Clear();
        Level = Catalog.Templates[index].Instantiate(Runtime).GetComponent<CLevel>()!;
        Chunks = Level.SceneObject.GetComponentsInChildren<CPhysicsChunk>();
        Game.CurrentStage = GameStage.Scale;
        Game.CurrentLevel.Value = Level;
        Step(3);
        Game.StartGameplay.Execute(Unit.Default);
        return Level;
    }

    public void Step(int frames = 1)
    {
        DetachContext();
        Host.Step(frames);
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
}
