using BenchmarkDotNet.Running;
using ChromaRoll.Bench.Drawing;

namespace ChromaRoll.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Drawing needs a window and a real loop, which BenchmarkDotNet's child processes do not give.
        if (args.Length > 0 && args[0] == "draw")
        {
            return DrawBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "render-demo")
        {
            return RenderDemoCapture.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
