using BenchmarkDotNet.Running;
using ChromaRoll.Bench.Physics;

namespace ChromaRoll.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Step-by-step timing harnesses report worst steps, which BenchmarkDotNet's statistics hide.
        if (args.Length > 0 && args[0] == "physics")
        {
            PhysicsStepBenchmark.Run(args[1..]);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
