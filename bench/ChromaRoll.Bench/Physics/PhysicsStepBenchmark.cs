using System.Diagnostics;
using System.Globalization;
using ChromaRoll.Engine.Physics;

namespace ChromaRoll.Bench.Physics;

/// <summary>
/// Cost of one fixed step of the 600-chunk building, through the engine's physics layer and through bare
/// Jitter2 on the same bodies, stepped in lockstep in one process (alternating which goes first).
/// Scene (a): the building at rest, then knocked apart and falling. Scene (b): the building frozen and
/// broken sphere by sphere by a ball, as in play. Our side is a whole engine frame of one fixed step.
/// </summary>
/// <remarks>Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- physics [repeats]</c>.</remarks>
public static class PhysicsStepBenchmark
{
    private const int c_StrikeCount = 5;
    private const int c_FirstStrike = 100;
    private const int c_StrikeInterval = 60;
    private const int c_FrozenSteps = 450;
    private const int c_KnockStep = 150;
    private const int c_FallingSteps = 300;

    private static bool s_trace;

    public static void Run(string[] args)
    {
        int repeats = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? Math.Max(1, r) : 3;
        s_trace = args.Contains("trace");
        foreach (var arg in args)
        {
            var parts = arg.Split('=');
            if (parts.Length != 2)
            {
                continue;
            }

            var value = parts[1].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
            switch (parts[0])
            {
                case "substeps":
                    Settings.SubstepCount = value[0];
                    break;
                case "iterations":
                    Settings.SolverIterations = (value[0], value[1]);
                    break;
                case "budget":
                    Settings.MaxActivationsPerStep = value[0];
                    break;
                default:
                    throw new ArgumentException($"Unknown option {arg}; use substeps=N, iterations=A,B, budget=N, trace.");
            }
        }

        Console.WriteLine($"Physics step benchmark: {Environment.ProcessorCount} cores, .NET {Environment.Version}, step {Building.Step} s, {Building.ChunkCount} chunks");
        Console.WriteLine($"World settings: {Settings.Describe()}");

        Console.WriteLine("Our side is a whole engine frame of one fixed step; raw is World.Step plus the same releases.");
        var warm = Stopwatch.StartNew();
        PhysicsWorld.WarmUp();
        Console.WriteLine($"Warm-up (once, while loading): {warm.Elapsed.TotalMilliseconds:F1} ms");

        // The player's view: the first building of the process, after the warm-up only.
        var first = RunFrozenAlone();
        Console.WriteLine($"(b) first run after warm-up, our layer alone: mean {first.Mean:F3} ms, worst {first.Worst:F3} ms (step {first.WorstIndex})");
        Console.WriteLine();

        for (int i = 0; i < repeats; i++)
        {
            Console.WriteLine($"--- run {i + 1} of {repeats}");
            RunFrozen();
            RunKnocked();
        }
    }

    private static StepTimes RunFrozenAlone()
    {
        using var layer = new LayerScene(frozen: true);
        var times = new StepTimes(c_FrozenSteps);
        for (int step = 0; step < c_FrozenSteps; step++)
        {
            ThrowIfDue(step, layer.Throw);
            long start = Stopwatch.GetTimestamp();
            layer.Step();
            times.Add(step, Stopwatch.GetTimestamp() - start);
        }

        return times;
    }

    private static void RunFrozen()
    {
        using var layer = new LayerScene(frozen: true);
        using var raw = new RawScene(frozen: true, layer.World);
        var ours = new StepTimes(c_FrozenSteps);
        var theirs = new StepTimes(c_FrozenSteps);
        var readBack = new StepTimes(c_FrozenSteps);
        long allocatedAtRest = 0;
        int releaseCursor = 0;
        int strikeCursor = 0;
        for (int step = 0; step < c_FrozenSteps; step++)
        {
            ThrowIfDue(step, layer.Throw);
            ThrowIfDue(step, raw.Throw);
            void StepOurs()
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                layer.Step();
                ours.Add(step, Stopwatch.GetTimestamp() - start);
                if (step is >= 50 and < c_FirstStrike)
                {
                    allocatedAtRest += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }

            void StepRaw()
            {
                long start = Stopwatch.GetTimestamp();

                // Replay what the layer's impact released in the last step, all at once.
                var strikes = layer.Strikes;
                while (strikeCursor < strikes.Count && strikes[strikeCursor].Step < step)
                {
                    var strike = strikes[strikeCursor++];
                    raw.StopBall();
                    var releases = layer.Releases;
                    while (releaseCursor < releases.Count && releases[releaseCursor].Step == strike.Step)
                    {
                        raw.Release(releases[releaseCursor++].Chunk, strike.Centre, strike.Reach);
                    }
                }

                raw.Step();
                theirs.Add(step, Stopwatch.GetTimestamp() - start);
                start = Stopwatch.GetTimestamp();
                raw.ReadPoses();
                readBack.Add(step, Stopwatch.GetTimestamp() - start);
            }

            if (step % 2 == 0)
            {
                StepOurs();
                StepRaw();
            }
            else
            {
                StepRaw();
                StepOurs();
            }
        }

        if (s_trace)
        {
            for (int step = 0; step < c_FrozenSteps; step++)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    step {step,3}: layer {ours.At(step),8:F3} ms  raw {theirs.At(step),8:F3} ms"));
            }
        }

        Console.WriteLine($"(b) frozen building broken by {layer.Strikes.Count} strikes, {layer.Releases.Count} chunks released ({layer.DynamicChunkCount()} dynamic at the end)");
        Report("frozen, at rest", ours, theirs, readBack, 50, c_FirstStrike);
        Report("strikes and falling", ours, theirs, readBack, c_FirstStrike, c_FrozenSteps);
        Report("whole scene", ours, theirs, readBack, 0, c_FrozenSteps);
        Report("after building's 1st step", ours, theirs, readBack, 1, c_FrozenSteps);
        Console.WriteLine($"  allocated by our steps at rest: {allocatedAtRest / 50.0:F0} bytes per step");
    }

    private static void RunKnocked()
    {
        using var layer = new LayerScene(frozen: false);
        using var raw = new RawScene(frozen: false, layer.World);
        var ours = new StepTimes(c_FallingSteps);
        var theirs = new StepTimes(c_FallingSteps);
        var readBack = new StepTimes(c_FallingSteps);
        long allocatedFalling = 0;
        int gcBefore = GC.CollectionCount(0);
        for (int step = 0; step < c_FallingSteps; step++)
        {
            if (step == c_KnockStep)
            {
                layer.Knock();
                raw.Knock();
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            long start;
            if (step % 2 == 0)
            {
                start = Stopwatch.GetTimestamp();
                layer.Step();
                ours.Add(step, Stopwatch.GetTimestamp() - start);
                if (step > c_KnockStep)
                {
                    allocatedFalling += GC.GetAllocatedBytesForCurrentThread() - before;
                }

                start = Stopwatch.GetTimestamp();
                raw.Step();
                theirs.Add(step, Stopwatch.GetTimestamp() - start);
                start = Stopwatch.GetTimestamp();
                raw.ReadPoses();
                readBack.Add(step, Stopwatch.GetTimestamp() - start);
            }
            else
            {
                start = Stopwatch.GetTimestamp();
                raw.Step();
                theirs.Add(step, Stopwatch.GetTimestamp() - start);
                start = Stopwatch.GetTimestamp();
                raw.ReadPoses();
                readBack.Add(step, Stopwatch.GetTimestamp() - start);
                before = GC.GetAllocatedBytesForCurrentThread();
                start = Stopwatch.GetTimestamp();
                layer.Step();
                ours.Add(step, Stopwatch.GetTimestamp() - start);
                if (step > c_KnockStep)
                {
                    allocatedFalling += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
        }

        Console.WriteLine($"(a) building at rest, knocked apart at step {c_KnockStep}; gen-0 collections during the run: {GC.CollectionCount(0) - gcBefore}");
        Report("at rest (asleep)", ours, theirs, readBack, 100, c_KnockStep);
        Report("the knock's step", ours, theirs, readBack, c_KnockStep, c_KnockStep + 1);
        Report("knocked apart, falling", ours, theirs, readBack, c_KnockStep + 1, c_FallingSteps);
        Report("whole scene", ours, theirs, readBack, 0, c_FallingSteps);
        Console.WriteLine($"  allocated by our steps while falling (main thread): {allocatedFalling / (double)(c_FallingSteps - c_KnockStep - 1):F0} bytes per step");
    }

    private static void ThrowIfDue(int step, Action<int> throwBall)
    {
        int sinceFirst = step - c_FirstStrike;
        if (sinceFirst >= 0 && sinceFirst % c_StrikeInterval == 0 && sinceFirst / c_StrikeInterval < c_StrikeCount)
        {
            throwBall(sinceFirst / c_StrikeInterval);
        }
    }

    private static void Report(string phase, StepTimes ours, StepTimes theirs, StepTimes readBack, int from, int to)
    {
        var (oursMean, oursWorst, oursWorstAt) = ours.Range(from, to);
        var (rawMean, rawWorst, rawWorstAt) = theirs.Range(from, to);
        var (readMean, _, _) = readBack.Range(from, to);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  {phase,-26} layer mean {oursMean,7:F3} ms worst {oursWorst,7:F3} ms (step {oursWorstAt,3}) | raw mean {rawMean,7:F3} ms worst {rawWorst,7:F3} ms (step {rawWorstAt,3}) | ratio {oursMean / rawMean:F2} (to raw + pose read-back {oursMean / (rawMean + readMean):F2})"));
    }

    /// <summary>Milliseconds of each step.</summary>
    private sealed class StepTimes
    {
        private readonly double[] _ms;

        public StepTimes(int steps) => _ms = new double[steps];

        public double Mean => _ms.Average();

        public double Worst => _ms.Max();

        public int WorstIndex => Array.IndexOf(_ms, Worst);

        public double At(int step) => _ms[step];

        public void Add(int step, long ticks) => _ms[step] = ticks * 1000.0 / Stopwatch.Frequency;

        public (double Mean, double Worst, int WorstAt) Range(int from, int to)
        {
            var slice = _ms.AsSpan(from, to - from);
            double worst = double.MinValue;
            int at = from;
            double sum = 0;
            for (int i = 0; i < slice.Length; i++)
            {
                sum += slice[i];
                if (slice[i] > worst)
                {
                    worst = slice[i];
                    at = from + i;
                }
            }

            return (sum / slice.Length, worst, at);
        }
    }
}
