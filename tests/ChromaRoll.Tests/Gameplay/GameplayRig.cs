using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gameplay.Systems;
using ChromaRoll.Gameplay.Trees;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Input;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Gameplay;

/// <summary>
/// A headless game around one test level: the real configuration manager, a level-flow contract
/// the test drives in place of the game manager, the input contract whose commands the test
/// executes, the game camera, every gameplay system, and levels built with the game's level parts.
/// Frames are one fixed step (0.02 s) each.
/// </summary>
internal sealed class GameplayRig : IDisposable
{
    public static readonly Color[] s_colors = [new(1f, 0.85f, 0.1f), new(0.2f, 0.5f, 1f), new(1f, 0.25f, 0.25f)];

    private readonly CompositeDisposable _disposables = new();

    public GameplayRig(PlayerConfig? player = null, CoreConfig? core = null, string? prefsPath = null, UpgradesConfig? upgrades = null)
    {
        Scope = new EngineScope(new ChromaRoll.Engine.EngineOptions { PreferencesPath = prefsPath });
        Scope.Host.FrameTime = 0.02f;
        Runtime.Log.OutputEnabled = false;
        Scope.Object("EventManager").AddComponent<EventManager>();

        Player = player ?? new PlayerConfig { Colors = s_colors };
        Core = core ?? new CoreConfig { PlayerConfig = Player, LevelFiles = ["test.json"], LevelRewards = [10] };
        var configObject = Scope.Object("MConfig");
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(new GameConfig(
            Core,
            new ColorConfig { ColorSchemes = [new Scheme { BgColor = Color.White, FogColor = Color.Gray }] },
            [new CollectionConfig { SkinItemConfigs = [new SkinItemConfig { Preview = "a" }], SkinPrices = [1] }],
            upgrades ?? new UpgradesConfig(),
            new QualityConfig()));
        configObject.SetActive(true);

        // The level flow is driven by the test itself, standing in for the game manager.
        Game = Contract<CGame>.Get(Scope.Object("Game"), string.Empty);
        _disposables.Add(App.Common.Register(Game));
        Input = Contract<CInput>.Get(Scope.Object("Input"), string.Empty);
        _disposables.Add(Modules.All.Register(Input));
        _disposables.Add(Game.OnLevelCompleted.Subscribe(Completed.Add));

        Camera = LevelParts.GameCamera();
        Kit = new LevelKit(Player.Colors);

        var systems = Scope.Object("Systems");
        PlayerSystem = systems.AddComponent<ESPlayer>();
        CameraSystem = systems.AddComponent<ESCamera>();
        systems.AddComponent<ESLevel>();
        systems.AddComponent<ESSpline>();
        systems.AddComponent<ESBuilding>();
        systems.AddComponent<ESFracturedPhysics>();
        systems.AddComponent<ESTrees>();

        foreach (var name in new[] { Events.Speed_Stage_Start, Events.Destruction_Stage_Start, Events.Destruction_Zone_Enter, Events.Player_Hit })
        {
            EventManager.StartListening(name, () => Raised.Add(name));
        }

        EventManager.StartListening<float>(Events.Player_Speed, speed => Speeds.Add(speed));
        Step();
    }

    public EngineScope Scope { get; }

    public ChromaRoll.Engine.EngineRuntime Runtime => Scope.Runtime;

    public PlayerConfig Player { get; }

    public CoreConfig Core { get; }

    public CGame Game { get; }

    public CInput Input { get; }

    public CCamera Camera { get; }

    public LevelKit Kit { get; }

    public ESPlayer PlayerSystem { get; }

    public ESCamera CameraSystem { get; }

    /// <summary>Parameterless gameplay events, by name, in the order raised.</summary>
    public List<string> Raised { get; } = new();

    /// <summary>Every "PlayerSpeed" value, in order.</summary>
    public List<float> Speeds { get; } = new();

    /// <summary>Every level result.</summary>
    public List<bool> Completed { get; } = new();

    public TestLevel? Level { get; private set; }

    public CPlayer Ball => Level!.Ball;

    public float Speed => Ball.SplineFollower!.FollowSpeed;

    /// <summary>
    /// Builds a level on a straight track of <paramref name="length"/> metres along +Z (the ball starts
    /// at the origin), lets <paramref name="build"/> add its parts, loads it as the game manager would
    /// and lets the followers settle for <paramref name="settleFrames"/> frames.
    /// </summary>
    public TestLevel Load(Action<TestLevel>? build = null, float length = 200f, ColorCode color = ColorCode.Yellow, float width = 4f, int settleFrames = 3)
    {
        TestLevel? built = null;
        var template = new Template("TestLevel", root =>
        {
            var track = LevelParts.Track(root.Transform, [Vector3.Zero, new Vector3(0f, 0f, length)], width, Kit);
            var ball = LevelParts.Ball(root.Transform, track, color, Kit);
            built = new TestLevel(root, track, ball, Kit, width);
            build?.Invoke(built);
            built.Level = LevelParts.Level(root, ball, track);
        });
        template.Instantiate(Runtime);
        Level = built!;
        Game.CurrentStage = GameStage.Scale;
        Game.CurrentLevel.Value = Level.Level;
        Step(settleFrames);
        return Level;
    }

    public void Start() => Game.StartGameplay.Execute(Unit.Default);

    public void Step(int frames = 1) => Scope.Step(frames);

    /// <summary>Steps until the ball is <paramref name="distance"/> metres along the track.</summary>
    public void StepTo(float distance, int maxFrames = 2000)
    {
        Assert.True(Scope.Host.StepUntil(() => Ball.SplineFollower!.Distance >= distance, maxFrames), $"The ball did not reach {distance} m.");
    }

    public void StepUntil(Func<bool> condition, int maxFrames = 2000) =>
        Assert.True(Scope.Host.StepUntil(condition, maxFrames), "The awaited state never came.");

    public void Tap() => Input.OnTap.Execute(Unit.Default);

    public void Dispose()
    {
        _disposables.Dispose();
        Scope.Dispose();
    }
}

/// <summary>A level being built: its root, track and ball, and the kit to build more with.</summary>
internal sealed class TestLevel(SceneObject root, CSpline track, CPlayer ball, LevelKit kit, float width)
{
    public SceneObject Root { get; } = root;

    public Transform Parent => Root.Transform;

    public CSpline Track { get; } = track;

    public ChromaRoll.Engine.Splines.Spline Spline => Track.SplinePath!;

    public CPlayer Ball { get; } = ball;

    public LevelKit Kit { get; } = kit;

    public float Width { get; } = width;

    public CLevel Level { get; set; } = null!;

    /// <summary>A named marker trigger across the track at <paramref name="at"/>.</summary>
    public ChromaRoll.Engine.Physics.BoxCollider Marker(string name, float at) =>
        LevelParts.MarkerTrigger(Parent, name, TrackPose.At(Spline, at).Position, Quaternion.Identity, new Vector3(Width + 2f, 4f, 0.5f));
}
