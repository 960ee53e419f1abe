using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Systems;
using ChromaRoll.Gameplay.Trees;
using ChromaRoll.Input;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Content.Levels;

/// <summary>
/// A headless game around the shipped levels: the shipped configuration with its level catalogue,
/// a level-flow contract the test drives in place of the game manager, the input manager over a
/// full-screen input image, the game camera, every gameplay system and the autoplay bot, whose
/// pointer reaches the game through the engine's input. Frames are 1/60 s.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    private static (GameConfig Config, LevelCatalog Catalog)? s_shipped;

    private readonly CompositeDisposable _disposables = new();

    public LevelRig()
    {
        Scope = new EngineScope();
        Scope.Host.FrameTime = 1f / 60f;
        Runtime.Log.OutputEnabled = false;
        Runtime.Screen.Resize(540, 960);
        Scope.Object("EventManager").AddComponent<EventManager>();

        (Config, Catalog) = s_shipped ??= LevelCatalog.LoadShipped();
        var configObject = Scope.Object("MConfig");
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(Config);
        configObject.SetActive(true);

        // The level flow is driven by the test, standing in for the game manager.
        Game = Contract<CGame>.Get(Scope.Object("Game"), string.Empty);
        _disposables.Add(App.Common.Register(Game));
        _disposables.Add(Game.OnLevelCompleted.Subscribe(this, static (won, rig) => rig.Results.Add((won, rig.Runtime.Clock.FrameCount))));

        var canvasObject = Scope.Object("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("InputImage", RectTransform.Of(canvasObject));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = ChromaRoll.Engine.Graphics.Color.Clear;
        var inputObject = Scope.Object("MInput");
        inputObject.SetActive(false);
        var input = inputObject.AddComponent<MInput>();
        input.InputImage = image;
        input.InputRect = rect;
        inputObject.SetActive(true);

        Camera = LevelParts.GameCamera();
        var systems = Scope.Object("Systems");
        systems.AddComponent<ESPlayer>();
        systems.AddComponent<ESCamera>();
        systems.AddComponent<ESLevel>();
        systems.AddComponent<ESSpline>();
        systems.AddComponent<ESBuilding>();
        systems.AddComponent<ESFracturedPhysics>();
        systems.AddComponent<ESTrees>();
        Bot = Scope.Object("Autoplay").AddComponent<AutoplayBot>();
        PhysicsWorld.WarmUp();
        Step();
    }

    public EngineScope Scope { get; }

    public ChromaRoll.Engine.EngineRuntime Runtime => Scope.Runtime;

    public GameConfig Config { get; }

    public LevelCatalog Catalog { get; }

    public CGame Game { get; }

    public CCamera Camera { get; }

    public AutoplayBot Bot { get; }

    public CLevel? Level { get; private set; }

    public CPlayer Ball => Level!.Player!;

    /// <summary>Level results with the frame each came in.</summary>
    public List<(bool Won, long Frame)> Results { get; } = new();

    /// <summary>Loads level <paramref name="index"/> as the game manager would, lets the followers settle and starts gameplay.</summary>
    public CLevel Load(int index)
    {
        if (Level is { IsAlive: true } previous)
        {
            ChromaRoll.Engine.Objects.SceneObject.Destroy(previous.SceneObject);
            Step();
        }

        Results.Clear();
        var root = Catalog.Templates[index].Instantiate(Runtime);
        Level = root.GetComponent<CLevel>()!;
        Game.CurrentStage = GameStage.Scale;
        Game.CurrentLevel.Value = Level;
        Step(3);
        Game.StartGameplay.Execute(Unit.Default);
        return Level;
    }

    /// <summary>Plays until the level ends; the frames it took, or null when it had not ended after <paramref name="maxFrames"/>.</summary>
    public long? PlayToEnd(int maxFrames)
    {
        long start = Runtime.Clock.FrameCount;
        return Scope.Host.StepUntil(() => Results.Count > 0, maxFrames) ? Results[0].Frame - start : null;
    }

    public void Step(int frames = 1) => Scope.Step(frames);

    public void Dispose()
    {
        _disposables.Dispose();
        Scope.Dispose();
    }
}
