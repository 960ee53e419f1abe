/*
 * Picks a benchmark by the first command-line word and hands it the remaining arguments. Main
 * tests the modes one after another and returns at the first match; the result is the process's
 * exit code, either from the chosen harness or 0 where its Run returns nothing. With no matching
 * word, BenchmarkDotNet gets the whole argument list.
 */
using BenchmarkDotNet.Running;
using ChromaRoll.Bench.Drawing;
using ChromaRoll.Bench.Flow;
using ChromaRoll.Bench.Gui;
using ChromaRoll.Bench.Levels;
using ChromaRoll.Bench.Physics;
using ChromaRoll.Bench.Startup;

namespace ChromaRoll.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Exits at once, before any other work, and only when this is the sole argument.
        if (args.Length == 1 && args[0] == StartupBenchmark.c_EmptyArgument)
        {
            return 0;
        }

        if (args.Length > 0 && args[0] == "startup")
        {
            return StartupBenchmark.Run(args[1..]);
        }

        // Drawing needs a window and a real loop, which BenchmarkDotNet's child processes do not give.
        if (args.Length > 0 && args[0] == "draw")
        {
            return DrawBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "quality")
        {
            return QualityPresetBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "render-demo")
        {
            return RenderDemoCapture.Run(args[1..]);
        }

        // Step-by-step timing harnesses report worst steps, which BenchmarkDotNet's statistics hide.
        if (args.Length > 0 && args[0] == "physics")
        {
            // Run returns nothing, so failure shows only as an exception, such as the one for an
            // unknown option.
            PhysicsStepBenchmark.Run(args[1..]);
            return 0;
        }

        if (args.Length > 0 && args[0] == "carousel")
        {
            CarouselDragBenchmark.Run(args[1..]);
            return 0;
        }

        if (args.Length > 0 && args[0] == "first-break")
        {
            return FirstBreakWindowBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "levels")
        {
            LevelPlayBenchmark.Run(args[1..]);
            return 0;
        }

        if (args.Length > 0 && args[0] == "flow")
        {
            return FlowSoakBenchmark.Run(args[1..]);
        }

        // The arguments go on unchanged, so BenchmarkDotNet's own options work here, and a
        // mistyped mode name ends up here too.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
