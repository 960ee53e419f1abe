using System.Diagnostics;
using System.Globalization;

namespace ChromaRoll.Bench.Startup;

/// <summary>
/// The game's whole start, measured from outside: the game runs with <c>--autoplay --verbose</c>
/// and the clock, started just before the process, notes when each line arrives on its standard
/// error: the first frame shown, the production scene loaded, the start-up queue complete (every
/// contract registered), and the lobby accepting input (the first frame in which a pointer on the
/// play button would press it). The first run starts from empty preferences, as a first start does
/// (the machine is rated then); the others reuse them, as a returning player's do. Medians.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- startup-lobby [--runs N] [--exe PATH]</c>.
/// Needs a display (xvfb-run -a).
/// </remarks>
public static class LobbyStartupBenchmark
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(60);

    private static readonly (string Name, string Line)[] s_marks =
    [
        ("first frame", "First frame shown."),
        ("production scene loaded", "QueueOnTaskDone SceneLoadingTask"),
        ("start-up queue complete", "OnQueueComplete"),
        ("lobby accepts input", "[Autoplay]: LobbyScreen accepts input."),
    ];

    public static int Run(string[] args)
    {
        if (StartupOptions.TryParse(args, 7, out int runs, out string exe) is { } exitCode)
        {
            return exitCode;
        }

        var folder = Directory.CreateTempSubdirectory("chromaroll-lobby-").FullName;
        try
        {
            var first = Game(exe, folder);
            var returning = new List<double[]>();
            for (int run = 0; run < runs; run++)
            {
                returning.Add(Game(exe, folder));
            }

            Console.WriteLine($"Start-up to the lobby, measured from outside: {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}; {exe} --autoplay --verbose.");
            Console.WriteLine($"| Process start to | First start (empty preferences) | Returning, median of {runs} | Range |");
            Console.WriteLine("|---|---|---|---|");
            for (int m = 0; m < s_marks.Length; m++)
            {
                var sorted = returning.Select(r => r[m]).Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {s_marks[m].Name} | {first[m]:0} ms | {sorted[sorted.Length / 2]:0} ms | {sorted[0]:0}-{sorted[^1]:0} ms |"));
            }

            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Milliseconds from the process start to each mark's line.</summary>
    private static double[] Game(string exe, string folder)
    {
        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "--autoplay", "--verbose", "--prefs", Path.Combine(folder, "prefs.json") })
        {
            info.ArgumentList.Add(arg);
        }

        // The log goes into the scratch folder, not the user's state directory.
        info.Environment["XDG_STATE_HOME"] = folder;
        var times = new double[s_marks.Length];
        Array.Fill(times, double.NaN);
        using var done = new ManualResetEventSlim();
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }

            double at = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            for (int m = 0; m < s_marks.Length; m++)
            {
                if (double.IsNaN(times[m]) && e.Data.EndsWith(s_marks[m].Line, StringComparison.Ordinal))
                {
                    times[m] = at;
                    if (m == s_marks.Length - 1)
                    {
                        done.Set();
                    }
                }
            }
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        bool reached = done.Wait(s_timeout);
        process.Kill();
        process.WaitForExit();
        if (!reached)
        {
            var missing = s_marks.Where((_, m) => double.IsNaN(times[m])).Select(mark => $"'{mark.Line}'");
            throw new InvalidOperationException($"The game never logged {string.Join(", ", missing)} within {s_timeout.TotalSeconds:0} s.");
        }

        return times;
    }
}
