/*
 * Times the frames in which a building breaks for the first time in the process, drawn in a real
 * raylib window. Run reads the options, sets Jitter2's thread count if asked, opens the window and
 * steps a LevelSession frame by frame, with the 3D renderer added as a render system. Frames
 * outside the destruction stage are played but not counted; the others feed the mean, the worst
 * frame with its phases, and the worst fixed step. The profile is not reset between frames, so
 * per-frame figures are differences of its running totals, with FixedMicroseconds summing the
 * fixed-step phases.
 */
using System.Diagnostics;
using System.Globalization;
using ChromaRoll.Content.Levels;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Desktop.Rendering;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Gameplay;
using ChromaRoll.Gameplay.Autoplay;
using Raylib_cs;

namespace ChromaRoll.Bench.Levels;

/// <summary>
/// The first building break of a process, in a window: the bot plays the first level in the level
/// session with the game's 3D renderer drawing every frame of 1/60 s, and the benchmark reports the
/// slowest frame and the slowest fixed step from the destruction stage's start until a second after
/// the impact. A fresh process each run, so the break is always the first.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- first-break [--level N] [--threads N]
/// [--keep-workers-awake 0|1]</c>; needs a display.
/// </remarks>
public static class FirstBreakWindowBenchmark
{
    private const float c_FrameTime = 1f / 60f;
    private const int c_MaxFrames = 60 * 60;
    private const int c_AfterImpactFrames = 60;

    /// <summary>
    /// Phases summed as the cost of a fixed step; a phase left out here is missing from the
    /// worst-step figure, though it can still show in the worst frame's list.
    /// </summary>
    private static readonly ProfilePhase[] s_fixedPhases =
    [
        ProfilePhase.FixedHooks, ProfilePhase.FixedTweens, ProfilePhase.FixedSystems, ProfilePhase.PhysicsPrepare, ProfilePhase.PhysicsJitter,
        ProfilePhase.PhysicsPoses, ProfilePhase.PhysicsTriggers, ProfilePhase.PhysicsEvents, ProfilePhase.FixedWaits,
    ];

    public static int Run(string[] args)
    {
        int level = 1;
        int? threads = null;
        bool? keepAwake = null;
        for (int a = 0; a + 1 < args.Length; a += 2)
        {
            int value = int.Parse(args[a + 1], CultureInfo.InvariantCulture);
            switch (args[a])
            {
                case "--level":
                    level = value;
                    break;
                case "--threads":
                    threads = value;
                    break;
                case "--keep-workers-awake":
                    keepAwake = value != 0;
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[a]}; use --level N, --threads N or --keep-workers-awake 0|1.");
            }
        }

        if (threads is { } count)
        {
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(count);
        }

        var (config, catalog) = LevelCatalog.LoadShipped();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "ChromaRoll first break");
        try
        {
            // The window is opened before these are created, and the using declarations end with
            // the try block, so the renderer, then the textures, then the session are disposed
            // before CloseWindow takes the graphics context away.
            using var session = new LevelSession(config, catalog, c_FrameTime);
            var physics = session.Runtime.Physics;

            // As in the game's window, where the renderer wants the cores, unless asked otherwise.
            physics.KeepWorkersAwake = keepAwake ?? physics.KeepWorkersAwake;
            using var textures = new TextureCache();
            using var renderer = new RaylibRenderer3D(textures);
            session.Runtime.AddSystem(EnginePhase.Render, renderer);
            session.Load(level - 1);
            var profile = session.Runtime.Profile;
            profile.Enabled = true;
            var ball = session.Ball;
            // Stays -1 until the ball has struck, then holds the number of frames since: the
            // impact frame makes it 0 and the sixtieth after it makes it 60, which ends the loop.
            int afterImpact = -1;
            double worstFrame = 0;
            double worstStep = 0;
            double meanFrame = 0;
            int frames = 0;
            int breakFrames = 0;
            var phases = Enum.GetValues<ProfilePhase>();
            var before = new double[phases.Length];
            var worstPhases = new double[phases.Length];
            int worstGcs = 0;
            long breakBytes = 0;
            // Gives up after 3,600 frames, one minute of game time, or as soon as the level is
            // lost; a win (true) or no result yet (null) lets the loop run on to the end of the
            // second after the impact.
            while (frames++ < c_MaxFrames && afterImpact < c_AfterImpactFrames && session.Result != false)
            {
                // Readings are taken before every frame because only after the step is it known
                // whether the stage has begun; the frame that enters destruction is therefore
                // counted too.
                double fixedBefore = FixedMicroseconds(profile);
                foreach (var phase in phases)
                {
                    before[(int)phase] = profile.Microseconds(phase);
                }

                int gcs = GC.CollectionCount(0);
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                session.Step();
                textures.EndFrame();
                Raylib.EndDrawing();
                double frameMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (session.Game.CurrentStage != GameStage.Destruction)
                {
                    continue;
                }

                breakFrames++;
                breakBytes += allocated;
                meanFrame += frameMs;
                // The phases and collections are overwritten together with the worst time, so they
                // describe that one frame and are not maxima of their own.
                if (frameMs > worstFrame)
                {
                    worstFrame = frameMs;
                    worstGcs = GC.CollectionCount(0) - gcs;
                    foreach (var phase in phases)
                    {
                        worstPhases[(int)phase] = profile.Microseconds(phase) - before[(int)phase];
                    }
                }

                worstStep = Math.Max(worstStep, (FixedMicroseconds(profile) - fixedBefore) / 1000.0);
                // The impact is recognised by the ball's model being switched off. Once counting
                // has begun the model is no longer looked at, so the count goes on whatever
                // becomes of it.
                if (afterImpact >= 0 || !ball.Model!.SceneObject.ActiveSelf)
                {
                    afterImpact++;
                }
            }

            Console.WriteLine($"First building break of the process, in a 540x960 window drawn by the game's renderer: {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}.");
            Console.WriteLine($"Jitter2: {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} threads, workers kept awake between busy steps: {physics.KeepWorkersAwake}.");
            Console.WriteLine($"{catalog.FileNames[level - 1]}: {breakFrames} frames of 1/60 s from the destruction stage's start to a second after the impact{(afterImpact < 0 ? " (the ball never struck)" : string.Empty)}.");
            Console.WriteLine("| Worst fixed step | Worst frame | Mean frame | Bytes a frame (main thread, the heap forming included) |");
            Console.WriteLine("|---|---|---|---|");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {worstStep:0.00} ms | {worstFrame:0.00} ms | {(breakFrames > 0 ? meanFrame / breakFrames : 0):0.00} ms | {(breakFrames > 0 ? breakBytes / (double)breakFrames : 0):0} |"));
            // Profile values are in microseconds, so 500 is the 0.5 ms limit: a phase of 1,240
            // prints as 1.2 and one of 480 is left out.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Worst frame by phase (ms, above 0.5): {string.Join(", ", phases.Where(p => worstPhases[(int)p] >= 500).Select(p => $"{p} {worstPhases[(int)p] / 1000:0.0}"))}; garbage collections in it: {worstGcs}."));
            // Exit code 1 tells the caller that no impact was seen, so the figures above do not
            // cover a break.
            return afterImpact < 0 ? 1 : 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static double FixedMicroseconds(FrameProfile profile)
    {
        double sum = 0;
        foreach (var phase in s_fixedPhases)
        {
            sum += profile.Microseconds(phase);
        }

        return sum;
    }
}
