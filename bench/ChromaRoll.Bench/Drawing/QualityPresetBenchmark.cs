/*
 * Times the game at every quality preset by starting it as a child process, once per preset in
 * each round. Run collects the results and prints a Markdown table; Measure does one run and reads
 * its figures from the log the child leaves behind. All runs share one temporary folder for
 * preferences and state, which is deleted at the end even if a run throws.
 */
using System.Diagnostics;
using System.Globalization;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.Scenes;
using QualityLevel = ChromaRoll.Graphics.Quality.Quality;

namespace ChromaRoll.Bench.Drawing;

/// <summary>
/// The frame time of one level's building picture (the view of the destruction stage, before the
/// impact) at each quality preset, through the real executable: the presets take turns, a few
/// rounds each, in one run, and the median and best of each preset's rounds are reported.
/// </summary>
public static class QualityPresetBenchmark
{
    public static int Run(string[] args)
    {
        int level = 1;
        int rounds = 3;
        int frames = 240;
        // Only a flag with something after it is looked at, and unknown arguments are skipped. The
        // table reads the first and middle run of each preset, so rounds must be at least 1.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level":
                    level = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--rounds":
                    rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
            }
        }

        string dll = typeof(DesktopHost).Assembly.Location;
        string folder = Directory.CreateTempSubdirectory("chromaroll-quality-bench-").FullName;
        try
        {
            var times = Enum.GetValues<QualityLevel>().ToDictionary(q => q, _ => new List<(double Ms, double Bytes)>());
            for (int round = 0; round < rounds; round++)
            {
                // Going through all presets before repeating one spreads changes in machine load
                // over them. Adding to the lists does not alter the dictionary, so its keys can be
                // enumerated meanwhile.
                foreach (var quality in times.Keys)
                {
                    times[quality].Add(Measure(dll, folder, level, quality, frames));
                }
            }

            Console.WriteLine($"Level {level} building picture through the game's executable at each quality preset, presets taking turns: {frames} frames a run, {rounds} rounds; {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}.");
            Console.WriteLine("Per run: the mean frame time, and the managed bytes the main thread allocated a frame once the picture settled.");
            Console.WriteLine();
            Console.WriteLine("| Preset | Median ms a frame | Best | All runs | Bytes a frame (median) |");
            Console.WriteLine("|---|---|---|---|---|");
            foreach (var (quality, list) in times)
            {
                // Times and bytes are sorted separately, so the two medians in a row may come from
                // different runs. Three runs take index 1; an even count takes the upper of the
                // middle two, such as index 2 of 4.
                var sorted = list.Select(r => r.Ms).Order().ToArray();
                var bytes = list.Select(r => r.Bytes).Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {quality} | {sorted[sorted.Length / 2]:0.00} | {sorted[0]:0.00} | {string.Join(" ", sorted.Select(t => t.ToString("0.00", CultureInfo.InvariantCulture)))} | {bytes[bytes.Length / 2]:0} |"));
            }

            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (double Ms, double Bytes) Measure(string dll, string folder, int level, QualityLevel quality, int frames)
    {
        // Redirected output and a changed environment both require UseShellExecute to be false.
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { dll, "--render-level", level.ToString(CultureInfo.InvariantCulture), "--at", "building", "--quality", quality.ToString(), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--prefs", Path.Combine(folder, "prefs.json") })
        {
            start.ArgumentList.Add(arg);
        }

        // Sends the child's log into the temporary folder, where it is read below; the path there
        // must keep matching this one.
        start.Environment["XDG_STATE_HOME"] = Path.Combine(folder, "state");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game could not be started.");
        // Returns once the child closes its output. The text is dropped, since the figures come
        // from the log file.
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        string log = File.ReadAllText(Path.Combine(folder, "state", "chromaroll", HostPaths.c_LogFileName));
        // Takes the last report in the log, so that of an earlier run in the shared folder is not
        // read in its place.
        int at = log.LastIndexOf(PictureFrameTimer.c_Report, StringComparison.Ordinal);
        if (process.ExitCode != 0 || at < 0)
        {
            throw new InvalidOperationException($"The {quality} run reported no frame time (exit code {process.ExitCode}).");
        }

        // Cuts two numbers out of the report by the words around them. From "mean 4.21 ms" it
        // takes 4.21, the 5 being the length of "mean "; from "128 bytes allocated a frame" it
        // walks back to the space before 128. A change to the report's wording has to be made here
        // too.
        int mean = log.IndexOf("mean ", at, StringComparison.Ordinal) + 5;
        int bytesEnd = log.IndexOf(" bytes allocated a frame", at, StringComparison.Ordinal);
        int bytesStart = log.LastIndexOf(' ', bytesEnd - 1) + 1;
        return (double.Parse(log[mean..log.IndexOf(" ms", mean, StringComparison.Ordinal)], CultureInfo.InvariantCulture),
            double.Parse(log[bytesStart..bytesEnd], CultureInfo.InvariantCulture));
    }
}
