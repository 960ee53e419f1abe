using System.Diagnostics;
using System.Globalization;
using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay;

namespace ChromaRoll.Bench.Levels;

/// <summary>
/// Plays every shipped level with the autoplay bot in the headless host, one fixed step (0.02 s) a
/// frame, and reports how many times faster than real time each level plays, and the cost of a
/// step in the destruction stage (from the stage's start until a second after the ball has struck
/// the building; the level is played on to its result) with the building's chunk count and how many of them broke loose.
/// Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- levels [--rounds N]</c>.
/// </summary>
public static class LevelPlayBenchmark
{
    private const float c_FrameTime = 0.02f;
    private const int c_MaxFrames = 60 * 50;
    private const int c_AfterImpactFrames = 50;

    public static void Run(string[] args)
    {
        int rounds = args.Length >= 2 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var (config, catalog) = LevelCatalog.LoadShipped();
        using var session = new LevelSession(config, catalog, c_FrameTime);

        // One unmeasured play first, so the JIT and Jitter's first contacts are paid for.
        Play(session, 0);
        Console.WriteLine($"Levels played by the bot, best of {rounds} rounds; one frame is one fixed step of {c_FrameTime} s.");
        Console.WriteLine("| Level | Result | Game time | Wall time | Times real time | Destruction steps | Mean step | Worst step | Chunks | Loose |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        for (int i = 0; i < catalog.Count; i++)
        {
            Measure? best = null;
            for (int r = 0; r < rounds; r++)
            {
                var m = Play(session, i);
                if (best == null || m.Wall < best.Value.Wall)
                {
                    best = m;
                }
            }

            var b = best!.Value;
            double game = b.Frames * c_FrameTime;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {catalog.FileNames[i]} | {(b.Won == true ? "won" : b.Won == false ? "lost" : "unfinished")} | {game:0.0} s | {b.Wall * 1000:0} ms | {game / b.Wall:0}x | {b.DestructionSteps} | {b.MeanStepMs:0.00} ms | {b.WorstStepMs:0.00} ms | {b.Chunks} | {b.Loose} |"));
        }
    }

    private static Measure Play(LevelSession session, int index)
    {
        session.Load(index);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        int destructionSteps = 0;
        double destructionTicks = 0;
        double worst = 0;
        int afterImpact = -1;
        var ball = session.Level!.Player!;
        while (frames < c_MaxFrames && (afterImpact < c_AfterImpactFrames || session.Result == null))
        {
            long before = Stopwatch.GetTimestamp();
            session.Host.Step();
            long ticks = Stopwatch.GetTimestamp() - before;
            frames++;
            if (session.Game.CurrentStage == GameStage.Destruction)
            {
                if (afterImpact < c_AfterImpactFrames)
                {
                    destructionSteps++;
                    destructionTicks += ticks;
                    worst = Math.Max(worst, ticks);
                }

                if (afterImpact >= 0 || !ball.Model!.SceneObject.ActiveSelf)
                {
                    afterImpact++;
                }
            }

            if (session.Result == false)
            {
                break;
            }
        }

        clock.Stop();
        int loose = 0;
        foreach (var chunk in session.Chunks)
        {
            loose += chunk.ObstacleSpawned ? 1 : 0;
        }

        double perMs = Stopwatch.Frequency / 1000.0;
        return new Measure(session.Result, frames, clock.Elapsed.TotalSeconds, destructionSteps,
            destructionSteps > 0 ? destructionTicks / destructionSteps / perMs : 0, worst / perMs, session.Chunks.Count, loose);
    }

    private readonly record struct Measure(bool? Won, int Frames, double Wall, int DestructionSteps, double MeanStepMs, double WorstStepMs, int Chunks, int Loose);
}
