using System.Diagnostics;
using System.Globalization;
using ChromaRoll.Content.Levels;
using ChromaRoll.Ecs;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gameplay.Autoplay;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Gameplay.Diamonds;
using ChromaRoll.Managers.Game;
using R3;

namespace ChromaRoll.Bench.Flow;

/// <summary>
/// Level after level through the game manager, headless, in a <see cref="LevelSession"/> made
/// <see cref="LevelSession.WithGameManager"/>: the bot plays the shipped levels through the pointer,
/// every <see cref="c_FailEvery"/>th level is failed on purpose (a developer fail, then the fail
/// screen's retry), the others are won and continued. Reports levels per second, the money and level
/// count against the sums the rewards and the collected diamonds give, managed memory every 100
/// levels, and the live subscriptions and scene objects after each level swap: the same level loaded
/// again must bring exactly the counts it brought the first time, so the report gives the largest
/// difference seen (0 when nothing outlives its level).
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
        var (config, catalog) = LevelCatalog.LoadShipped();
        string folder = Directory.CreateTempSubdirectory("chromaroll-flow-").FullName;
        try
        {
            using var session = LevelSession.WithGameManager(config, catalog, Path.Combine(folder, "prefs.json"), c_FrameTime);
            return Soak(session, levels);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Soak(LevelSession session, int levels)
    {
        var config = session.Config;
        var game = session.Game;
        var data = session.Data;
        var runtime = session.Runtime;
        var diamonds = new DiamondPayments(runtime);
        using var swaps = game.CurrentLevel.Subscribe(diamonds, static (_, payments) => payments.CountLeftLevel());
        long startMoney = data.Money.Value;

        Console.WriteLine($"{levels} levels through the game manager, the bot playing, every {c_FailEvery}th failed on purpose; one frame is {c_FrameTime:0.0000} s; {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}.");
        Console.WriteLine("Bytes a played frame: managed bytes the main thread allocated per frame of play, level swaps left out.");
        Console.WriteLine("| Levels | Managed memory | Levels per second so far | Bytes a played frame so far | Largest drift of subscriptions / scene objects |");
        Console.WriteLine("|---|---|---|---|---|");
        long expectedRewards = 0;
        int wins = 0;
        int unfinished = 0;
        var firstCounts = new Dictionary<int, (int Subscriptions, int Objects)>();
        int subscriptionsDrift = 0, objectsDrift = 0, repeats = 0;
        long playedFrames = 0, playedBytes = 0;
        var clock = Stopwatch.StartNew();
        for (int n = 1; n <= levels; n++)
        {
            int index = game.LvlNum.Value;
            game.StartGameplay.Execute(Unit.Default);
            bool fail = n % c_FailEvery == 0;
            int frames = 0;
            while (session.ResultScreen == null && frames < c_MaxLevelFrames)
            {
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                session.Step();
                playedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                frames++;
                playedFrames++;
                if (fail && frames == c_FailAfterFrames)
                {
                    game.OnLevelCompleted.Execute(false);
                }
            }

            if (session.ResultScreen == true)
            {
                wins++;
                expectedRewards += config.Core.LevelRewards[Math.Min(config.Core.LevelRewards.Length - 1, index)];
                game.LoadNextLevel.Execute(Unit.Default);
            }
            else
            {
                if (session.ResultScreen == null)
                {
                    unfinished++;
                    game.OnLevelCompleted.Execute(false);
                }

                game.RestartLevel.Execute(false);
            }

            session.StepPastLevelSwap();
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
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {n} | {memory / (1024.0 * 1024.0):0.0} MB | {n / clock.Elapsed.TotalSeconds:0.00} | {playedBytes / (double)Math.Max(1, playedFrames):0} | {subscriptionsDrift} / {objectsDrift} |"));
            }
        }

        long expectedMoney = startMoney + expectedRewards + diamonds.Paid;
        var errors = session.Errors.ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Levels per second: {levels / clock.Elapsed.TotalSeconds:0.00} ({clock.Elapsed.TotalSeconds:0} s); won {wins}, failed {levels - wins} (unfinished, failed by the benchmark: {unfinished})."));
        Console.WriteLine($"Money {data.Money.Value} (expected {expectedMoney}: {expectedRewards} in level rewards, {diamonds.Paid} from {diamonds.Collected} diamonds collected); level count {data.CurrentLevelNumber.Value} (expected {wins}).");
        Console.WriteLine($"Over {repeats} reloads of a level seen before, live subscriptions drifted by at most {subscriptionsDrift} and scene objects by at most {objectsDrift}.");
        Console.WriteLine(errors.Count == 0 ? "Errors logged: none." : $"Errors logged: {errors.Count}, the first: {errors[0]}");
        return errors.Count == 0 && data.Money.Value == expectedMoney && data.CurrentLevelNumber.Value == wins && subscriptionsDrift == 0 && objectsDrift == 0 ? 0 : 1;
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

    /// <summary>
    /// The diamonds' own record of what they paid: a collected diamond hides its renderer as it pays.
    /// Read when the game manager sets the next level, while the level it left and the diamonds flown
    /// from it are still there (destruction waits for the end of the frame) and can pay no more.
    /// </summary>
    private sealed class DiamondPayments(EngineRuntime runtime)
    {
        public long Paid { get; private set; }

        public int Collected { get; private set; }

        public void CountLeftLevel()
        {
            foreach (var root in Roots(runtime))
            {
                foreach (var diamond in root.GetComponentsInChildren<CDiamondCollectable>(includeInactive: true))
                {
                    if (!diamond.IsIdle && diamond.Renderer is { Enabled: false })
                    {
                        Paid += diamond.Reward;
                        Collected++;
                    }
                }
            }
        }
    }
}
