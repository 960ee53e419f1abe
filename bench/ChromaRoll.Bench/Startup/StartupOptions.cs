using System.Globalization;

namespace ChromaRoll.Bench.Startup;

/// <summary>The start-up benchmarks' shared options: how many runs, and which game executable to start.</summary>
internal static class StartupOptions
{
    /// <summary>Reads "--runs N" and "--exe PATH"; on a bad option or a missing executable says why and returns an exit code.</summary>
    public static int? TryParse(string[] args, int defaultRuns, out int runs, out string exe)
    {
        runs = defaultRuns;
        exe = string.Empty;
        string? given = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs":
                    runs = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
                    break;
                case "--exe":
                    given = Path.GetFullPath(args[i + 1]);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown option {args[i]}; use --runs N or --exe PATH.");
                    return 2;
            }
        }

        given ??= StartupBenchmark.DefaultExecutable();
        if (given == null || !File.Exists(given))
        {
            Console.Error.WriteLine($"No game executable at {given ?? "(no repository found)"}; build it with 'dotnet build src/ChromaRoll.Desktop -c Release'.");
            return 1;
        }

        exe = given;
        return null;
    }
}
