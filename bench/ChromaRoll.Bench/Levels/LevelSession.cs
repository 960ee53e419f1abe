/*
 * Sets up one headless game world and loads levels into it one after another for the benchmarks.
 * The constructor builds the host and what outlives a level: events, configuration, the game
 * object, input, camera, systems and the bot. Load then swaps the level and starts its play, after
 * which the caller steps the host and watches Result, which the completion subscription fills in.
 * Runtime comes from Host, so Host has to be set before the constructor uses Runtime.
 */
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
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
using R3;

namespace ChromaRoll.Bench.Levels;

/// <summary>
/// The shipped levels in a headless host, played by the autoplay bot: the configuration manager,
/// the input manager over a full-screen input image, the gameplay systems and the game camera.
/// The benchmark drives the level flow itself, in place of the game manager.
/// </summary>
internal sealed class LevelSession : IDisposable
{
    private readonly CompositeDisposable _disposables = new();

    public LevelSession(GameConfig config, LevelCatalog catalog, float frameTime)
    {
        Catalog = catalog;
        Host = new HeadlessHost(frameTime: frameTime);
        Runtime.Log.OutputEnabled = false;
        Runtime.Screen.Resize(540, 960);
        new SceneObject(Runtime, "EventManager").AddComponent<EventManager>();
        var configObject = new SceneObject(Runtime, "MConfig");
        // Kept inactive while the component is added and given its configuration, so it first
        // becomes active with that in place; MInput below is handled the same way with its image
        // and rectangle.
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(config);
        configObject.SetActive(true);

        Game = Contract<CGame>.Get(new SceneObject(Runtime, "Game"), string.Empty);
        _disposables.Add(App.Common.Register(Game));
        // Only the first verdict of a play counts: after false, a later true changes nothing until
        // Load puts Result back to null. The session is passed as state, so the static lambda
        // captures nothing.
        _disposables.Add(Game.OnLevelCompleted.Subscribe(this, static (won, session) => session.Result ??= won));

        var canvas = new SceneObject(Runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("InputImage", RectTransform.Of(canvas));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = ChromaRoll.Engine.Graphics.Color.Clear;
        var inputObject = new SceneObject(Runtime, "MInput");
        inputObject.SetActive(false);
        var input = inputObject.AddComponent<MInput>();
        input.InputImage = image;
        input.InputRect = rect;
        inputObject.SetActive(true);

        LevelParts.GameCamera();
        var systems = new SceneObject(Runtime, "Systems");
        systems.AddComponent<ESPlayer>();
        systems.AddComponent<ESCamera>();
        systems.AddComponent<ESLevel>();
        systems.AddComponent<ESSpline>();
        systems.AddComponent<ESBuilding>();
        systems.AddComponent<ESFracturedPhysics>();
        systems.AddComponent<ESTrees>();
        new SceneObject(Runtime, "Autoplay").AddComponent<AutoplayBot>();
        PhysicsWorld.WarmUp();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public LevelCatalog Catalog { get; }

    public CGame Game { get; }

    public CLevel? Level { get; private set; }

    public bool? Result { get; private set; }

    public IReadOnlyList<CPhysicsChunk> Chunks { get; private set; } = [];

    public void Load(int index)
    {
        if (Level is { IsAlive: true } previous)
        {
            SceneObject.Destroy(previous.SceneObject);
            Host.Step();
        }

        // Cleared after the old level's last step, so a verdict raised while it is being removed
        // does not carry over to the new one.
        Result = null;
        Level = Catalog.Templates[index].Instantiate(Runtime).GetComponent<CLevel>()!;
        Chunks = Level.SceneObject.GetComponentsInChildren<CPhysicsChunk>();
        // The stage is set before the level, so code reacting to the new CurrentLevel finds Scale
        // and not the previous play's stage.
        Game.CurrentStage = GameStage.Scale;
        Game.CurrentLevel.Value = Level;
        Host.Step(3);
        Game.StartGameplay.Execute(Unit.Default);
    }

    public void Dispose()
    {
        // Withdraws the registration in App.Common and the subscription first, while the host they
        // belong to still exists.
        _disposables.Dispose();
        Host.Dispose();
    }
}
