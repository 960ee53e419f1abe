using ChromaRoll.Engine.Physics;
using Jitter2;

namespace ChromaRoll.Bench.Physics;

/// <summary>Solver settings shared by both sides of a run; null keeps the layer's defaults.</summary>
internal static class Settings
{
    public static int? SubstepCount { get; set; }

    public static (int Solver, int Relaxation)? SolverIterations { get; set; }

    public static int? MaxActivationsPerStep { get; set; }

    public static void Apply(PhysicsWorld world)
    {
        if (SubstepCount is { } substeps)
        {
            world.SubstepCount = substeps;
        }

        if (SolverIterations is { } iterations)
        {
            world.SolverIterations = iterations;
        }

        if (MaxActivationsPerStep is { } budget)
        {
            world.MaxActivationsPerStep = budget;
        }
    }

    /// <summary>The raw world gets exactly what the layer's world has.</summary>
    public static void CopyTo(PhysicsWorld from, World to)
    {
        to.SolveMode = from.JitterWorld.SolveMode;
        to.SubstepCount = from.SubstepCount;
        to.SolverIterations = from.SolverIterations;
        to.Gravity = from.JitterWorld.Gravity;
    }

    public static string Describe()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var world = host.Runtime.Physics;
        Apply(world);
        return $"solve mode {world.JitterWorld.SolveMode}, substeps {world.SubstepCount}, iterations {world.SolverIterations}, activation budget {world.MaxActivationsPerStep} per step";
    }
}
