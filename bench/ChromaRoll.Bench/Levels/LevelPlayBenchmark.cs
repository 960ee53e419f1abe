using System.Diagnostics;
using System.Globalization;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using Jitter2;

namespace ChromaRoll.Bench.Levels;

/// <summary>
/// Plays every shipped level with the autoplay bot in the headless level session, one fixed step
/// (0.02 s) a frame, and reports how many times faster than real time each level plays; beside it
/// the figure Jitter2's own steps alone would allow, the cost of a step in the destruction stage
/// (from the stage's start until a second after the ball has struck the building; the level is
/// played on to its result), and the managed bytes the main thread allocated per step on the track
/// and in the destruction stage from a second after the impact on (the building's first second of
/// breaking, islands of chunks forming in Jitter2, is left out like the track's first second). Then where the time of a step goes, phase by
/// phase, on the track and in the destruction stage.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- levels [--rounds N] [--level N]
/// [--threads N] [--multithreaded-from N] [--keep-workers-awake 0|1] [--sample-allocations]</c>; with
/// <c>--bot human|fast</c> it reports the tap rates that win instead (<see cref="TapRateBenchmark"/>). The first play of the process is reported on its own: its
/// building is the first to break, with cold code; every level is then played once unmeasured.
/// </remarks>
public static class LevelPlayBenchmark
{
    private const float c_FrameTime = 0.02f;
    private const int c_MaxFrames = 60 * 50;
    private const int c_AfterImpactFrames = 50;

    /// <summary>Frames after the load and after the ball strikes the building that are left out of the allocation figures.</summary>
    private const int c_SettleFrames = 50;

    private static readonly ProfilePhase[] s_phases = Enum.GetValues<ProfilePhase>();
    private static readonly World.Timings[] s_jitterStages = Enum.GetValues<World.Timings>().Where(t => t != World.Timings.Last).ToArray();


    public static void Run(string[] args)
    {
        // With a bot profile, the table is of the tap rates that win, not of the time a play takes.
        if (args.Contains("--bot"))
        {
            TapRateBenchmark.Run(args);
            return;
        }

        int rounds = 5;
        int? threads = null;
        int? multiThreadedFrom = null;
        int? only = null;
        bool keepAwake = true;
        AllocationSampler? sampler = null;
        for (int a = 0; a < args.Length; a += 2)
        {
            if (args[a] == "--sample-allocations")
            {
                sampler = new AllocationSampler();
                a--;
                continue;
            }

            if (a + 1 >= args.Length)
            {
                throw new ArgumentException($"{args[a]} needs a value.");
            }

            int value = int.Parse(args[a + 1], CultureInfo.InvariantCulture);
            switch (args[a])
            {
                case "--rounds":
                    rounds = Math.Max(1, value);
                    break;
                case "--threads":
                    threads = value;
                    break;
                case "--multithreaded-from":
                    multiThreadedFrom = value;
                    break;
                case "--level":
                    only = value - 1;
                    break;
                case "--keep-workers-awake":
                    keepAwake = value != 0;
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[a]}; use --rounds N, --level N, --threads N, --multithreaded-from N, --keep-workers-awake 0|1 or --sample-allocations.");
            }
        }

        if (threads is { } count)
        {
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(count);
        }

        var (config, catalog) = LevelCatalog.LoadShipped();
        long start = Stopwatch.GetTimestamp();
        using var session = new LevelSession(config, catalog, c_FrameTime);
        if (multiThreadedFrom is { } from)
        {
            session.Runtime.Physics.MultiThreadedFromActiveBodies = from;
        }

        // Headless, no renderer wants the cores: the physics workers may stay awake through a breaking building.
        session.Runtime.Physics.KeepWorkersAwake = keepAwake;
        double setUpMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        var first = Play(session, 0, null, null);

        // Then every level once unmeasured, so the rounds time compiled code, not the runtime's tiering.
        for (int i = 0; i < catalog.Count; i++)
        {
            Play(session, i, null, null);
        }

        Console.WriteLine($"Levels played by the bot: {Environment.ProcessorCount} cores, .NET {Environment.Version}, load {MachineLoad.Describe()}; median of {rounds} rounds; one frame is one fixed step of {c_FrameTime} s.");
        Console.WriteLine($"Jitter2: {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} threads, worker pool from {session.Runtime.Physics.MultiThreadedFromActiveBodies} awake bodies, workers kept awake between busy steps: {keepAwake}.");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Session set-up (physics warm-up included) {setUpMs:0} ms. First building break of the process ({catalog.FileNames[0]}): worst step {first.WorstStepMs:0.00} ms, mean {first.MeanStepMs:0.00} ms."));
        Console.WriteLine("Times real time: game time / wall time of the whole play. Jitter alone: game time / the time of Jitter2's World.Step calls in it.");
        Console.WriteLine("Bytes a step: managed bytes the main thread allocated per step, on the track after the first second and in the destruction stage from a second after the ball strikes the building.");
        Console.WriteLine();
        Console.WriteLine("| Level | Result | Game time | Wall time | × real time | Jitter alone | Destruction steps | Mean step | Worst step | Chunks | Loose | Bytes a step, track | Bytes a step, destruction |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var track = new PhaseTotals();
        var destruction = new PhaseTotals();
        for (int i = only ?? 0; i < (only + 1 ?? catalog.Count); i++)
        {
            var plays = new Measure[rounds];
            for (int r = 0; r < rounds; r++)
            {
                plays[r] = Play(session, i, (track, destruction), sampler);
            }

            Array.Sort(plays, (a, b) => a.Wall.CompareTo(b.Wall));
            var m = plays[rounds / 2];
            double game = m.Frames * c_FrameTime;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {catalog.FileNames[i]} | {(m.Won == true ? "won" : m.Won == false ? "lost" : "unfinished")} | {game:0.0} s | {m.Wall * 1000:0} ms | {game / m.Wall:0}× | {game / m.JitterSeconds:0}× | {m.DestructionSteps} | {m.MeanStepMs:0.00} ms | {m.WorstStepMs:0.00} ms | {m.Chunks} | {m.Loose} | {m.TrackBytesPerStep:0} | {m.DestructionBytesPerStep:0} |"));
        }

        Console.WriteLine();
        Console.WriteLine($"Where a step's time goes, µs per step, all levels and rounds: track {track.Steps} steps (scale and speed stages), destruction {destruction.Steps} steps (to the level's result).");
        Console.WriteLine("Bytes: allocated per step, after the track's first second and from a second after the impact, as in the table above.");
        Console.WriteLine("| Phase | Track µs | Destruction µs | Track bytes | Destruction bytes |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var phase in s_phases)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {phase} | {track.PerStep(phase):0.0} | {destruction.PerStep(phase):0.0} | {track.BytesPerStep(phase):0} | {destruction.BytesPerStep(phase):0} |"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| whole step | {track.PerStepTotal():0.0} | {destruction.PerStepTotal():0.0} |"));
        Console.WriteLine();
        Console.WriteLine("Inside Jitter2's World.Step (its own timings), µs per step:");
        Console.WriteLine("| Jitter2 stage | Track | Destruction |");
        Console.WriteLine("|---|---|---|");
        foreach (var stage in s_jitterStages)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {stage} | {track.JitterPerStep(stage):0.0} | {destruction.JitterPerStep(stage):0.0} |"));
        }

        if (sampler != null)
        {
            Console.WriteLine();
            sampler.Report("track", "Track after its first second, the runtime's allocation sampling");
            Console.WriteLine();
            sampler.Report("destruction", "Destruction stage from a second after the impact, the runtime's allocation sampling");
            sampler.Dispose();
        }
    }

    /// <summary>One play of level <paramref name="index"/>; the profile's phases go to <paramref name="totals"/> when given.</summary>
    private static Measure Play(LevelSession session, int index, (PhaseTotals Track, PhaseTotals Destruction)? totals, AllocationSampler? sampler)
    {
        session.Load(index);
        var profile = session.Runtime.Profile;
        profile.Reset();
        profile.Enabled = true;
        double jitterBefore = 0;
        int frames = 0;
        int destructionSteps = 0;
        long destructionTicks = 0;
        long worst = 0;
        int afterImpact = -1;
        long trackBytes = 0;
        int trackSteps = 0;
        long destructionBytes = 0;
        int destructionBytesSteps = 0;
        bool inDestruction = false;
        var settledBytes = new long[s_phases.Length];
        long destructionSettledAt = -1;
        var ball = session.Ball;
        long start = Stopwatch.GetTimestamp();
        while (frames < c_MaxFrames && (afterImpact < c_AfterImpactFrames || session.Result == null))
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long before = Stopwatch.GetTimestamp();
            session.Host.Step();
            long ticks = Stopwatch.GetTimestamp() - before;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            frames++;
            var jitterTimings = session.Runtime.Physics.JitterWorld.DebugTimings;
            if (session.Game.CurrentStage == GameStage.Destruction)
            {
                if (!inDestruction)
                {
                    // The stage began in this step: what came before was the track.
                    inDestruction = true;
                    sampler?.EndWindow();
                    jitterBefore += profile.Microseconds(ProfilePhase.PhysicsJitter);
                    totals?.Track.Add(profile, settledBytes, c_SettleFrames);
                    profile.Reset();
                }

                totals?.Destruction.AddJitter(jitterTimings);
                if (afterImpact > c_SettleFrames)
                {
                    destructionBytes += allocated;
                    destructionBytesSteps++;
                }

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

                if (afterImpact == c_SettleFrames)
                {
                    Snapshot(profile, settledBytes);
                    destructionSettledAt = profile.Frames;
                    sampler?.BeginWindow("destruction");
                }
            }
            else
            {
                totals?.Track.AddJitter(jitterTimings);
            }

            if (!inDestruction && frames == c_SettleFrames)
            {
                Snapshot(profile, settledBytes);
                sampler?.BeginWindow("track");
            }

            if (!inDestruction && frames > c_SettleFrames)
            {
                trackBytes += allocated;
                trackSteps++;
            }

            if (session.Result == false)
            {
                break;
            }
        }

        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        sampler?.EndWindow();

        double jitterSeconds = (jitterBefore + profile.Microseconds(ProfilePhase.PhysicsJitter)) / 1e6;
        totals?.Destruction.Add(profile, settledBytes, destructionSettledAt);
        profile.Enabled = false;
        int loose = 0;
        foreach (var chunk in session.Chunks)
        {
            loose += chunk.ObstacleSpawned ? 1 : 0;
        }

        double perMs = Stopwatch.Frequency / 1000.0;
        return new Measure(session.Result, frames, wall, jitterSeconds, destructionSteps,
            destructionSteps > 0 ? destructionTicks / perMs / destructionSteps : 0, worst / perMs, session.Chunks.Count, loose,
            trackSteps > 0 ? trackBytes / (double)trackSteps : 0, destructionBytesSteps > 0 ? destructionBytes / (double)destructionBytesSteps : 0);
    }

    private static void Snapshot(FrameProfile profile, long[] bytes)
    {
        foreach (var phase in s_phases)
        {
            bytes[(int)phase] = profile.AllocatedBytes(phase);
        }
    }

    private readonly record struct Measure(
        bool? Won, int Frames, double Wall, double JitterSeconds, int DestructionSteps, double MeanStepMs, double WorstStepMs,
        int Chunks, int Loose, double TrackBytesPerStep, double DestructionBytesPerStep);

    /// <summary>Microseconds per phase summed over plays, and the steps they cover.</summary>
    private sealed class PhaseTotals
    {
        private readonly double[] _microseconds = new double[s_phases.Length];
        private readonly double[] _jitterMilliseconds = new double[s_jitterStages.Length];
        private readonly long[] _bytes = new long[s_phases.Length];

        public long Steps { get; private set; }

        public long SettledSteps { get; private set; }

        /// <summary>
        /// Adds a stage's profile; the bytes counted are those after <paramref name="settled"/>, the
        /// profile's bytes at its frame <paramref name="settledAt"/> (none when it never settled: -1).
        /// </summary>
        public void Add(FrameProfile profile, long[] settled, long settledAt)
        {
            foreach (var phase in s_phases)
            {
                _microseconds[(int)phase] += profile.Microseconds(phase);
                _bytes[(int)phase] += profile.AllocatedBytes(phase) - settled[(int)phase];
                settled[(int)phase] = 0;
            }

            Steps += profile.Frames;
            SettledSteps += settledAt < 0 ? 0 : Math.Max(0, profile.Frames - settledAt);
        }

        public void AddJitter(ReadOnlySpan<double> milliseconds)
        {
            foreach (var stage in s_jitterStages)
            {
                _jitterMilliseconds[(int)stage] += milliseconds[(int)stage];
            }
        }

        public double JitterPerStep(World.Timings stage) => Steps > 0 ? _jitterMilliseconds[(int)stage] * 1000.0 / Steps : 0;

        public double BytesPerStep(ProfilePhase phase) => SettledSteps > 0 ? _bytes[(int)phase] / (double)SettledSteps : 0;

        public double PerStep(ProfilePhase phase) => Steps > 0 ? _microseconds[(int)phase] / Steps : 0;

        public double PerStepTotal() => Steps > 0 ? _microseconds.Sum() / Steps : 0;
    }
}
