using System.Diagnostics;
using System.Globalization;

namespace ChromaRoll.Bench.Startup;

/// <summary>
/// Time from process start to the first frame of the built game, measured from outside: the game
/// is started with <c>--frames 1 --screenshot</c> and the clock stops when the picture of its first
/// frame appears. Beside it, an empty .NET program's start to exit (this benchmark's own executable,
/// told to return at once). Runs alternate; medians of the runs.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- startup [--runs N] [--exe PATH]</c>.
/// Builds nothing: by default it starts <c>src/ChromaRoll.Desktop/bin/Release/net10.0/ChromaRoll.Desktop</c>,
/// which the bench's own Release build has just built. Needs a display.
/// </remarks>
public static class StartupBenchmark
{
    /// <summary>The argument that makes this executable return at once: the empty program.</summary>
    public const string c_EmptyArgument = "--empty-program";

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        if (StartupOptions.TryParse(args, 9, out int runs, out string exe) is { } exitCode)
        {
            return exitCode;
        }

        // The empty program is this benchmark's own executable host, as the game's is.
        string self = Path.Combine(AppContext.BaseDirectory, "ChromaRoll.Bench");
        if (!File.Exists(self))
        {
            Console.Error.WriteLine($"No executable host at {self}.");
            return 1;
        }
        var folder = Directory.CreateTempSubdirectory("chromaroll-startup-").FullName;
        try
        {
            // One unmeasured start of each, so both read their files from the page cache.
            var empties = new List<double>();
            var firsts = new List<double>();
            var exits = new List<double>();
            Empty(self);
            Game(exe, folder, 0);
            for (int run = 0; run < runs; run++)
            {
                empties.Add(Empty(self));
                var (first, exit) = Game(exe, folder, run + 1);
                firsts.Add(first);
                exits.Add(exit);
            }

            Console.WriteLine($"Start-up, measured from outside: {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}, {runs} runs each, alternating; medians (min-max).");
            Console.WriteLine($"Game: {exe} --frames 1 --screenshot; first frame = its picture appears.");
            Console.WriteLine("| Program | Process start to | Median | Range |");
            Console.WriteLine("|---|---|---|---|");
            Row("empty .NET program", "exit", empties);
            Row("game", "first frame", firsts);
            Row("game", "exit after one frame", exits);
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Empty(string self)
    {
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(new ProcessStartInfo(self, c_EmptyArgument) { UseShellExecute = false })!;
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill();
            throw new TimeoutException("The empty program did not exit.");
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static (double FirstFrame, double Exit) Game(string exe, string folder, int run)
    {
        string picture = Path.Combine(folder, $"first-{run}.png");
        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "--frames", "1", "--screenshot", picture, "--prefs", Path.Combine(folder, "prefs.json") })
        {
            info.ArgumentList.Add(arg);
        }

        // The log goes into the scratch folder, not the user's state directory.
        info.Environment["XDG_STATE_HOME"] = folder;
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        double first = double.NaN;
        while (!process.HasExited && Stopwatch.GetElapsedTime(start) < s_timeout)
        {
            if (double.IsNaN(first) && File.Exists(picture))
            {
                first = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            Thread.Yield();
        }

        if (!process.WaitForExit(s_timeout))
        {
            process.Kill();
            throw new TimeoutException("The game did not exit after one frame.");
        }

        double exit = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (double.IsNaN(first))
        {
            // It exited between two looks: the picture came no later than the exit.
            first = File.Exists(picture) ? exit : throw new InvalidOperationException($"The game wrote no picture of its first frame (exit code {process.ExitCode}).");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"The game exited with code {process.ExitCode}.");
        }

        return (first, exit);
    }

    internal static string? DefaultExecutable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ChromaRoll.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "ChromaRoll.Desktop", "bin", "Release", "net10.0", "ChromaRoll.Desktop");
            }
        }

        return null;
    }

    private static void Row(string program, string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {program} | {what} | {sorted[sorted.Length / 2]:0} ms | {sorted[0]:0}-{sorted[^1]:0} ms |"));
    }
}
