/*
 * Times the same building in LayerScene and RawScene and prints the comparison. Run parses the
 * options, resolves the shared settings, warms the engine up, measures one frozen layer run alone,
 * then repeats both scenes on both sides. Each timed run fills a StepTimes with one entry per
 * step, and Summarise reduces them to figures per phase. A frozen layer run also returns its
 * strike and release logs in a FrozenRun, which RunRawFrozen replays, so a layer run has to exist
 * before any raw frozen run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Engine.Physics;

namespace ChromaRoll.Bench.Physics;

/// <summary>
/// Cost of one fixed step of the 600-chunk building, through the engine's physics layer and through bare
/// Jitter2 on the same bodies with the same settings, in one process. Scene (a): the building at rest,
/// then knocked apart and falling. Scene (b): the building frozen and broken sphere by sphere by a ball,
/// as in play; bare Jitter2 replays the same releases, all at once. Our side is a whole engine frame of
/// one fixed step. The two sides run one after the other, in alternating order, so neither evicts the
/// other's data from the caches in the middle of a step.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- physics [repeats] [substeps=N] [iterations=A,B] [budget=N] [sleeping-workers] [trace]</c>;
/// <c>trace</c> lists every step of a layer run of (b) slower than 8 ms; <c>sleeping-workers</c> lets Jitter's workers sleep between steps on both sides, as in the window.
/// </remarks>
public static class PhysicsStepBenchmark
{
    /// <summary>
    /// Strikes fall due at steps 100, 160, 220, 280 and 340, which leaves 110 of the 450 steps
    /// after the last one for the chunks to fall.
    /// </summary>
    private const int c_StrikeCount = 5;
    private const int c_FirstStrike = 100;
    private const int c_StrikeInterval = 60;
    private const int c_FrozenSteps = 450;
    /// <summary>
    /// The building gets 150 steps, 3 s at 0.02 s each, to settle before the knock.
    /// </summary>
    private const int c_KnockStep = 150;
    private const int c_FallingSteps = 300;

    /// <summary>Steps after the knock left out of its allocation figure: the heap's islands form in them.</summary>
    private const int c_SettleSteps = 50;
    private const double c_TraceAboveMs = 8.0;

    private static bool s_trace;

    public static void Run(string[] args)
    {
        // Parsing comes first because it writes to the static Settings that every scene built
        // below reads.
        int repeats = ParseArguments(args);
        Console.WriteLine($"Physics step benchmark: {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}, .NET {Environment.Version}, step {Building.Step} s, {Building.ChunkCount} chunks");
        // Resolve does more than describe: it fills the settings left unset with the engine's own
        // values and stores its solve mode. It must run before the first RawScene, or the bare
        // world would be built with fallback values.
        Console.WriteLine($"World settings: {Settings.Resolve()}");
        Console.WriteLine("Layer: a whole engine frame of one fixed step. Raw: World.Step (plus, in (b), the same releases at once).");

        var warm = Stopwatch.StartNew();
        PhysicsWorld.WarmUp();
        Console.WriteLine($"Warm-up (once, while loading): {warm.Elapsed.TotalMilliseconds:F1} ms");

        // The player's view: the first building of the process, after the warm-up only.
        var first = RunLayerFrozen();
        // This run is reported by itself and kept out of the medians, but its logs serve as the
        // script for the odd-numbered passes below.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"(b) first building of the process, layer: mean {first.Times.Mean:F3} ms, worst {first.Times.Worst:F3} ms at step {first.Times.WorstIndex} (step 0 builds the scene's pairs)"));

        // From is included and To is not, so the first phase covers steps 50 to 99 and ends just
        // before the first throw.
        var frozenPhases = new (string Name, int From, int To)[]
        {
            ("frozen, at rest", 50, c_FirstStrike),
            ("strikes and falling", c_FirstStrike, c_FrozenSteps),
            ("whole scene but step 0", 1, c_FrozenSteps),
        };
        // The knock is applied before step 150 is timed, so that step has a phase to itself, and
        // the falling phase begins at 151.
        var knockedPhases = new (string Name, int From, int To)[]
        {
            ("at rest, asleep", 100, c_KnockStep),
            ("the knock's step", c_KnockStep, c_KnockStep + 1),
            ("knocked apart, falling", c_KnockStep + 1, c_FallingSteps),
            ("whole scene but step 0", 1, c_FallingSteps),
        };
        var ownShares = new List<(double Microseconds, double Share)>();
        var frozenRows = new List<(StepTimes Layer, StepTimes Raw)>();
        var knockedRows = new List<(StepTimes Layer, StepTimes Raw)>();
        for (int i = 0; i < repeats; i++)
        {
            // Passes 0, 2, 4 and so on run the layer first, the others the bare world. With an odd
            // repeat count the layer goes first once more than the raw side.
            bool layerFirst = i % 2 == 0;
            FrozenRun layerB;
            StepTimes rawB;
            if (layerFirst)
            {
                layerB = RunLayerFrozen();
                // Replays the run just made, so both sides of this pass have the same strikes and
                // releases.
                rawB = RunRawFrozen(layerB);
            }
            else
            {
                // The layer is deterministic: the first run's releases are this run's too.
                rawB = RunRawFrozen(first);
                layerB = RunLayerFrozen();
            }

            Console.WriteLine($"run {i + 1}: (b) {layerB.Strikes} strikes released {layerB.Released} chunks; layer allocated {layerB.AllocatedPerStepAtRest:F0} bytes a step at rest (Jitter's own)");
            frozenRows.Add((layerB.Times, rawB));

            StepTimes layerA;
            StepTimes rawA;
            double allocated;
            (double Microseconds, double Share) own;
            if (layerFirst)
            {
                (layerA, allocated, own) = RunLayerKnocked();
                rawA = RunRawKnocked();
            }
            else
            {
                rawA = RunRawKnocked();
                (layerA, allocated, own) = RunLayerKnocked();
            }

            ownShares.Add(own);

            Console.WriteLine($"run {i + 1}: (a) layer allocated {allocated:F0} bytes a step while falling, from a second after the knock (main thread; Jitter's own)");
            knockedRows.Add((layerA, rawA));
        }

        Console.WriteLine();
        Console.WriteLine("(b) frozen building, released sphere by sphere as the ball strikes");
        Summarise(frozenPhases, frozenRows);
        Console.WriteLine("(a) building at rest, then knocked apart and falling");
        Summarise(knockedPhases, knockedRows);
        // Sorted because Median picks by position; the same array is then printed as the list of
        // runs, so that list is in ascending order and not in run order.
        var shares = ownShares.Select(o => o.Share).Order().ToArray();
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"  the layer's own work while falling (the frame but Jitter2's step, same frames): median {Median(ownShares.Select(o => o.Microseconds).Order().ToArray()):F0} µs a step, {Median(shares) * 100:F1} % of Jitter2's step (runs {string.Join(" ", shares.Select(x => (x * 100).ToString("F1", CultureInfo.InvariantCulture)))} %)"));
    }

    /// <summary>
    /// Returns the repeat count and writes the other options straight to Settings or s_trace.
    /// Arguments may come in any order, and a later one overrides an earlier one of the same kind.
    /// </summary>
    private static int ParseArguments(string[] args)
    {
        int repeats = 3;
        foreach (var arg in args)
        {
            var parts = arg.Split('=');
            if (parts.Length == 1 && int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r))
            {
                // Zero and negative counts become 1, because the summary needs at least one row:
                // Median and Max fail on empty input.
                repeats = Math.Max(1, r);
                continue;
            }

            if (arg == "trace")
            {
                s_trace = true;
                continue;
            }

            if (arg == "sleeping-workers")
            {
                Settings.KeepWorkersAwake = false;
                continue;
            }

            // "iterations=6,4" gives the name "iterations" and the values 6 and 4. A value that is
            // not a whole number throws in int.Parse, while a wrong number of values matches no
            // case below and ends in the ArgumentException.
            var value = parts.Length == 2 ? parts[1].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray() : Array.Empty<int>();
            switch (parts[0])
            {
                case "substeps" when value.Length == 1:
                    Settings.SubstepCount = value[0];
                    break;
                case "iterations" when value.Length == 2:
                    Settings.SolverIterations = (value[0], value[1]);
                    break;
                case "budget" when value.Length == 1:
                    Settings.MaxActivationsPerStep = value[0];
                    break;
                default:
                    throw new ArgumentException($"Unknown option {arg}; use a repeat count, substeps=N, iterations=A,B, budget=N, sleeping-workers or trace.");
            }
        }

        return repeats;
    }

    /// <summary>
    /// Plays scene (b) through the layer in a fresh world, and collects step times, the strike and
    /// release logs, and the bytes allocated at rest.
    /// </summary>
    private static FrozenRun RunLayerFrozen()
    {
        using var layer = new LayerScene(frozen: true);
        var times = new StepTimes(c_FrozenSteps);
        long allocatedAtRest = 0;
        for (int step = 0; step < c_FrozenSteps; step++)
        {
            // The throw is made before the clock and the allocation counter are read, so its cost
            // is not part of the step.
            ThrowIfDue(step, layer.Throw);
            // Counts this thread's allocations only; what Jitter's worker threads allocate does
            // not show here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            int g0 = GC.CollectionCount(0);
            int g1 = GC.CollectionCount(1);
            int g2 = GC.CollectionCount(2);
            long start = Stopwatch.GetTimestamp();
            layer.Step();
            times.Add(step, Stopwatch.GetTimestamp() - start);
            // Checked after the time is stored, so writing the trace line does not lengthen the
            // step it reports.
            if (s_trace && times.At(step) > c_TraceAboveMs)
            {
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"  step {step}: {times.At(step):F2} ms, collections {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}, {layer.DynamicChunkCount()} chunks dynamic, {layer.World.PendingActivationCount} waiting"));
            }
            if (step is >= 50 and < c_FirstStrike)
            {
                allocatedAtRest += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        // The total was gathered over steps 50 to 99, hence the division by 50.
        return new FrozenRun(times, layer.Strikes.ToArray(), layer.Releases.ToArray(), allocatedAtRest / 50.0);
    }

    /// <summary>
    /// Plays scene (b) in the bare world. Nothing there reacts to the ball's hits, so the script
    /// decides when the ball stops and which chunks break loose.
    /// </summary>
    private static StepTimes RunRawFrozen(FrozenRun script)
    {
        using var raw = new RawScene(frozen: true);
        var times = new StepTimes(c_FrozenSteps);
        int strikeCursor = 0;
        int releaseCursor = 0;
        for (int step = 0; step < c_FrozenSteps; step++)
        {
            ThrowIfDue(step, raw.Throw);
            // The clock starts before the releases, so the raw figure includes them, as the
            // layer's frame includes its own impact handling.
            long start = Stopwatch.GetTimestamp();

            // What the layer's impact released in the last step, all at once.
            while (strikeCursor < script.StrikeLog.Length && script.StrikeLog[strikeCursor].Step < step)
            {
                var strike = script.StrikeLog[strikeCursor++];
                raw.StopBall();
                while (releaseCursor < script.ReleaseLog.Length && script.ReleaseLog[releaseCursor].Step == strike.Step)
                {
                    raw.Release(script.ReleaseLog[releaseCursor++].Chunk, strike.Centre, strike.Reach);
                }
            }

            raw.Step();
            times.Add(step, Stopwatch.GetTimestamp() - start);
        }

        return times;
    }

    /// <summary>
    /// Plays scene (a) through the layer. Besides the times it returns bytes allocated per falling
    /// step, and the layer's own work in microseconds per frame and as a share of Jitter2's step.
    /// </summary>
    private static (StepTimes Times, double AllocatedPerStep, (double Microseconds, double Share) Own) RunLayerKnocked()
    {
        using var layer = new LayerScene(frozen: false);
        var times = new StepTimes(c_FallingSteps);
        long allocated = 0;
        for (int step = 0; step < c_FallingSteps; step++)
        {
            if (step == c_KnockStep)
            {
                layer.Knock();
            }

            // Profiling starts one step after the knock, so the profile holds the 149 frames from
            // 151 to 299 and neither the resting building nor the knock's own step.
            if (step == c_KnockStep + 1)
            {
                layer.Runtime.Profile.Reset();
                layer.Runtime.Profile.Enabled = true;
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            layer.Step();
            times.Add(step, Stopwatch.GetTimestamp() - start);
            if (step > c_KnockStep + c_SettleSteps)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        var profile = layer.Runtime.Profile;
        profile.Enabled = false;
        // Phases that average under half a microsecond a frame are left out, as they would mostly
        // print as 0.
        Console.WriteLine(string.Join(", ", Enum.GetValues<ProfilePhase>().Select(p => (p, us: profile.Microseconds(p) / profile.Frames)).Where(x => x.us >= 0.5).Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.p} {x.us:F0}"))));
        double jitter = profile.Microseconds(ProfilePhase.PhysicsJitter) / profile.Frames;
        // Sums the phases per frame and takes Jitter2's step away. With 1100 µs in all and 1000 µs
        // in Jitter2, own is 100 µs and the share 0.1, printed as 10.0 %. This holds only while
        // phases do not overlap.
        double own = (Enum.GetValues<ProfilePhase>().Sum(profile.Microseconds) / profile.Frames) - jitter;
        // Allocation was added for steps 201 to 299, and 300 - 150 - 50 - 1 = 99 matches that
        // count. Change the divisor together with the condition in the loop.
        return (times, allocated / (double)(c_FallingSteps - c_KnockStep - c_SettleSteps - 1), (own, own / jitter));
    }

    private static StepTimes RunRawKnocked()
    {
        using var raw = new RawScene(frozen: false);
        var times = new StepTimes(c_FallingSteps);
        for (int step = 0; step < c_FallingSteps; step++)
        {
            if (step == c_KnockStep)
            {
                raw.Knock();
            }

            long start = Stopwatch.GetTimestamp();
            raw.Step();
            times.Add(step, Stopwatch.GetTimestamp() - start);
        }

        return times;
    }

    /// <summary>
    /// Keeps one timetable for both sides, with the scene's own Throw passed in. Step 160 is 60
    /// after the first strike, so it throws strike 1; step 400 would be strike 5, which is past the
    /// count, so nothing is thrown.
    /// </summary>
    private static void ThrowIfDue(int step, Action<int> throwBall)
    {
        int sinceFirst = step - c_FirstStrike;
        if (sinceFirst >= 0 && sinceFirst % c_StrikeInterval == 0 && sinceFirst / c_StrikeInterval < c_StrikeCount)
        {
            throwBall(sinceFirst / c_StrikeInterval);
        }
    }

    /// <summary>Per phase: the median of the runs' means and the worst step of any run, with their ratio.</summary>
    private static void Summarise((string Name, int From, int To)[] phases, List<(StepTimes Layer, StepTimes Raw)> rows)
    {
        foreach (var (name, from, to) in phases)
        {
            var layerMeans = rows.Select(r => r.Layer.Range(from, to).Mean).Order().ToArray();
            var rawMeans = rows.Select(r => r.Raw.Range(from, to).Mean).Order().ToArray();
            // The ratio is taken within each run and the median of those is printed, so it can
            // differ from the quotient of the two printed means. Above 1 the layer is the slower
            // side.
            var ratios = rows.Select(r => r.Layer.Range(from, to).Mean / r.Raw.Range(from, to).Mean).Order().ToArray();
            double layerWorst = rows.Max(r => r.Layer.Range(from, to).Worst);
            double rawWorst = rows.Max(r => r.Raw.Range(from, to).Worst);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  {name,-24} layer mean {Median(layerMeans),7:F3} ms worst {layerWorst,7:F3} ms | raw mean {Median(rawMeans),7:F3} ms worst {rawWorst,7:F3} ms | ratio {Median(ratios):F2} (runs {string.Join(" ", ratios.Select(x => x.ToString("F2", CultureInfo.InvariantCulture)))})"));
        }
    }

    /// <summary>
    /// Needs ascending, non-empty input. An even count averages the middle two: 1, 2, 4, 9 gives 3.
    /// </summary>
    private static double Median(double[] sorted) => sorted.Length % 2 == 1
        ? sorted[sorted.Length / 2]
        : 0.5 * (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]);

    /// <summary>
    /// One frozen layer run and the script taken from it. The logs are array copies, so they
    /// outlive the scene, which is disposed when the run returns.
    /// </summary>
    private sealed record FrozenRun(StepTimes Times, (int Step, Vector3 Centre, float Reach)[] StrikeLog, (int Step, int Chunk)[] ReleaseLog, double AllocatedPerStepAtRest)
    {
        public int Strikes => StrikeLog.Length;

        public int Released => ReleaseLog.Length;
    }

    /// <summary>Milliseconds of each step.</summary>
    private sealed class StepTimes
    {
        private readonly double[] _ms;

        public StepTimes(int steps) => _ms = new double[steps];

        public double Mean => _ms.Average();

        public double Worst => _ms.Max();

        /// <summary>
        /// Gives the first step if several share the worst time. The exact comparison works because
        /// Worst comes from this same array.
        /// </summary>
        public int WorstIndex => Array.IndexOf(_ms, Worst);

        public double At(int step) => _ms[step];

        /// <summary>
        /// Converts Stopwatch ticks, whose length depends on the machine: at 10,000,000 ticks a
        /// second, 25,000 ticks are 2.5 ms.
        /// </summary>
        public void Add(int step, long ticks) => _ms[step] = ticks * 1000.0 / Stopwatch.Frequency;

        /// <summary>
        /// Mean and worst over the steps from (included) to to (excluded), read through a span
        /// without copying. The range must not be empty, as the mean divides by its length.
        /// </summary>
        public (double Mean, double Worst) Range(int from, int to)
        {
            var slice = _ms.AsSpan(from, to - from);
            double worst = double.MinValue;
            double sum = 0;
            foreach (double ms in slice)
            {
                sum += ms;
                worst = Math.Max(worst, ms);
            }

            return (sum / slice.Length, worst);
        }
    }
}
