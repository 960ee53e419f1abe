using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Events;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Content.Levels;
using ChromaRoll.Ecs;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Systems;
using ChromaRoll.Gameplay.Trees;
using ChromaRoll.Graphics;
using ChromaRoll.Gui;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Game;
using R3;

namespace ChromaRoll.Bench.Flow;

/// <summary>
/// Level after level through the game manager, headless: the bot plays the shipped levels through
/// the pointer, every <see cref="c_FailEvery"/>th level is failed on purpose (a developer fail,
/// then the fail screen's retry), the others are won and continued. The configuration, player
/// data, vibrations, quality and input managers are the real ones; the GUI fades, rate-us and
/// collection contracts are plain stand-ins and the screens only record what was shown. Reports
/// levels per second, the money and level count against the sums the rewards give, managed memory
/// every 100 levels, and the live subscriptions and scene objects after each level swap: the same
/// level loaded again must bring exactly the counts it brought the first time, so the report gives
/// the largest difference seen (0 when nothing outlives its level).
/// Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- flow [--levels N]</c>.
/// </summary>
public static class FlowSoakBenchmark
{
    private const float c_FrameTime = 1f / 60f;
    private const int c_FailEvery = 7;
    private const int c_FailAfterFrames = 120;
    private const int c_MaxLevelFrames = 60 * 120;

    public static int Run(string[] args)
    {
        int levels = args.Length >= 2 && args[0] == "--levels" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var (config, _) = LevelCatalog.LoadShipped();
        using var host = new HeadlessHost(frameTime: c_FrameTime);
        var runtime = host.Runtime;
        runtime.Log.OutputEnabled = false;
        var errors = new List<string>();
        runtime.Log.MessageReceived += (condition, _, type) =>
        {
            if (type is ChromaRoll.Engine.Logging.LogType.Error or ChromaRoll.Engine.Logging.LogType.Exception)
            {
                errors.Add(condition);
            }
        };
        var handles = new CompositeDisposable();
        var screens = new ResultScreens();
        var game = Build(runtime, config, screens, handles);
        Broadcaster.Instance.Invoke(BroadcasterEventCodes.LoadingQueueFinished);
        var data = App.Common.Resolve<CData>()!;

        Console.WriteLine($"{levels} levels through the game manager, the bot playing, every {c_FailEvery}th failed on purpose; one frame is {c_FrameTime:0.0000} s.");
        Console.WriteLine("| Levels | Managed memory | Levels per second so far | Largest drift of subscriptions / scene objects |");
        Console.WriteLine("|---|---|---|---|");
        long expectedMoney = 0;
        int wins = 0;
        int unfinished = 0;
        var firstCounts = new Dictionary<int, (int Subscriptions, int Objects)>();
        int subscriptionsDrift = 0, objectsDrift = 0, repeats = 0;
        var clock = Stopwatch.StartNew();
        for (int n = 1; n <= levels; n++)
        {
            screens.Result = null;
            int index = game.LvlNum.Value;
            game.StartGameplay.Execute(Unit.Default);
            bool fail = n % c_FailEvery == 0;
            int frames = 0;
            while (screens.Result == null && frames < c_MaxLevelFrames)
            {
                host.Step();
                frames++;
                if (fail && frames == c_FailAfterFrames)
                {
                    game.OnLevelCompleted.Execute(false);
                }
            }

            if (screens.Result == true)
            {
                wins++;
                expectedMoney += config.Core.LevelRewards[Math.Min(config.Core.LevelRewards.Length - 1, index)];
                game.LoadNextLevel.Execute(Unit.Default);
            }
            else
            {
                if (screens.Result == null)
                {
                    unfinished++;
                    game.OnLevelCompleted.Execute(false);
                }

                game.RestartLevel.Execute(false);
            }

            host.StepFor(MGame.c_FadeDuration + 0.1);
            var counts = (LiveSubscriptions(runtime), SceneObjects(runtime));
            if (firstCounts.TryGetValue(game.LvlNum.Value, out var first))
            {
                repeats++;
                subscriptionsDrift = Math.Max(subscriptionsDrift, Math.Abs(counts.Item1 - first.Subscriptions));
                objectsDrift = Math.Max(objectsDrift, Math.Abs(counts.Item2 - first.Objects));
            }
            else
            {
                firstCounts.Add(game.LvlNum.Value, counts);
            }

            if (n % 100 == 0 || n == levels)
            {
                long memory = GC.GetTotalMemory(forceFullCollection: true);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {n} | {memory / (1024.0 * 1024.0):0.0} MB | {n / clock.Elapsed.TotalSeconds:0.00} | {subscriptionsDrift} / {objectsDrift} |"));
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Levels per second: {levels / clock.Elapsed.TotalSeconds:0.00} ({clock.Elapsed.TotalSeconds:0} s); won {wins}, failed {levels - wins} (unfinished, failed by the benchmark: {unfinished})."));
        Console.WriteLine($"Money {data.Money.Value} (expected {expectedMoney}); level count {data.CurrentLevelNumber.Value} (expected {wins}).");
        Console.WriteLine($"Over {repeats} reloads of a level seen before, live subscriptions drifted by at most {subscriptionsDrift} and scene objects by at most {objectsDrift}.");
        Console.WriteLine(errors.Count == 0 ? "Errors logged: none." : $"Errors logged: {errors.Count}, the first: {errors[0]}");
        handles.Dispose();
        return errors.Count == 0 && data.Money.Value == expectedMoney && data.CurrentLevelNumber.Value == wins && subscriptionsDrift == 0 && objectsDrift == 0 ? 0 : 1;
    }

    private static CGame Build(EngineRuntime runtime, GameConfig config, ResultScreens screens, CompositeDisposable handles)
    {
        runtime.Screen.Resize(540, 960);
        new SceneObject(runtime, "EventManager").AddComponent<EventManager>();
        var configObject = new SceneObject(runtime, "MConfig");
        configObject.SetActive(false);
        configObject.AddComponent<MConfig>().Assign(config);
        configObject.SetActive(true);
        var managers = new SceneObject(runtime, "Managers");
        ManagersSceneBuilder.Data(managers.Transform);
        ManagersSceneBuilder.Vibrations(managers.Transform, ConfigLoader.LoadVibrations());
        handles.Add(Modules.All.Register(Contract<CGUI>.Get(new SceneObject(runtime, "GuiManager"), string.Empty)));
        handles.Add(App.Common.Register(Contract<CRateUs>.Get(new SceneObject(runtime, "MRateUs"), string.Empty)));
        GraphicsSceneBuilder.Build(managers.Transform);
        handles.Add(App.Common.Register(Contract<CCollection>.Get(new SceneObject(runtime, "MCollection"), string.Empty)));

        var canvas = new SceneObject(runtime, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var rect = RectTransform.Create("InputImage", RectTransform.Of(canvas));
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = ChromaRoll.Engine.Graphics.Color.Clear;
        var inputObject = new SceneObject(runtime, "MInput");
        inputObject.SetActive(false);
        var input = inputObject.AddComponent<MInput>();
        input.InputImage = image;
        input.InputRect = rect;
        inputObject.SetActive(true);

        LevelParts.GameCamera();
        var systems = new SceneObject(runtime, "Systems");
        systems.AddComponent<ESPlayer>();
        systems.AddComponent<ESCamera>();
        systems.AddComponent<ESLevel>();
        systems.AddComponent<ESSpline>();
        systems.AddComponent<ESBuilding>();
        systems.AddComponent<ESFracturedPhysics>();
        systems.AddComponent<ESTrees>();
        new SceneObject(runtime, "Autoplay").AddComponent<AutoplayBot>();
        PhysicsWorld.WarmUp();

        var gameObject = new SceneObject(runtime, "MGame");
        gameObject.SetActive(false);
        gameObject.AddComponent<MGame>().Screens = screens;
        gameObject.SetActive(true);
        runtime.Step(c_FrameTime);
        return App.Common.Resolve<CGame>() ?? throw new InvalidOperationException("The game manager did not register CGame.");
    }

    private static int LiveSubscriptions(EngineRuntime runtime)
    {
        int count = 0;
        foreach (var root in Roots(runtime))
        {
            foreach (var system in root.GetComponentsInChildren<OnEntitySystem>(includeInactive: true))
            {
                count += system.LiveSubscriptionCount;
            }

            foreach (var component in root.GetComponentsInChildren<EntityComponent>(includeInactive: true))
            {
                count += component.LifetimeDisposables.Count;
            }
        }

        return count;
    }

    private static int SceneObjects(EngineRuntime runtime) =>
        Roots(runtime).Sum(root => root.GetComponentsInChildren<Transform>(includeInactive: true).Count);

    private static IEnumerable<SceneObject> Roots(EngineRuntime runtime) =>
        runtime.Scenes.LoadedScenes.Append(runtime.Scenes.PersistentScene).Distinct().SelectMany(scene => scene.RootObjects);

    /// <summary>Shows nothing; remembers which result screen the flow asked for last.</summary>
    private sealed class ResultScreens : IGameScreens
    {
        public bool? Result { get; set; }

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

        public void ShowResult(bool won) => Result = won;

        public void CloseAllExceptPanels()
        {
        }
    }
}
