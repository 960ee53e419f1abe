using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Physics;
using Jitter2;

namespace ChromaRoll.Bench.Physics;

/// <summary>Solver settings shared by both sides of a run: the layer's defaults unless overridden.</summary>
internal static class Settings
{
    private static SolveMode s_solveMode;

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

    /// <summary>Reads the layer's effective settings, so the bare world can be given the same.</summary>
    public static string Resolve()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.Physics;
        Apply(world);
        SubstepCount = world.SubstepCount;
        SolverIterations = world.SolverIterations;
        MaxActivationsPerStep = world.MaxActivationsPerStep;
        s_solveMode = world.JitterWorld.SolveMode;
        return $"solve mode {s_solveMode}, substeps {SubstepCount}, iterations {SolverIterations}, activation budget {MaxActivationsPerStep} per step, workers kept awake between busy steps: {KeepWorkersAwake}";
    }

    /// <summary>Both sides keep Jitter's workers awake between multithreaded steps (as headless simulation does), unless <c>sleeping-workers</c> is given.</summary>
    public static bool KeepWorkersAwake { get; set; } = true;

    /// <summary>The bare world always steps multithreaded: its thread model is the layer's in such steps.</summary>
    public static void Apply(World world)
    {
        world.ThreadModel = KeepWorkersAwake ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular;
        world.SolveMode = s_solveMode;
        world.SubstepCount = SubstepCount ?? 1;
        world.SolverIterations = SolverIterations ?? (6, 4);
    }
}
