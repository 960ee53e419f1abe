using System.Diagnostics;
using System.Globalization;
using ChromaRoll.Content.Levels;
using ChromaRoll.Gameplay.Autoplay;

namespace ChromaRoll.Bench.Levels;

/// <summary>
/// How fast a player must tap to win each shipped level: the autoplay bot with a chosen profile
/// plays every level in the headless level session (1/60 s a frame, as a 60 Hz screen), once at the
/// profile's own rate and then in a bisection for the lowest tap rate, to 0.1 taps a second, that
/// still wins; each without upgrades and with the tap upgrade a player has paid for by then (every
/// coin of the earlier levels' rewards and diamonds spent on tap power).
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/ChromaRoll.Bench -- levels --bot human|fast [--level N] [--jobs N]</c>.
/// Each level is searched in a process of its own, several at once (the game's containers are
/// process-wide, so one process plays one level at a time).
/// </remarks>
public static class TapRateBenchmark
{
    private const string c_RowOption = "--row";

    public static int Run(string[] args)
    {
        string? bot = null;
        int? only = null;
        int? row = null;
        int jobs = Math.Max(1, Math.Min(12, Environment.ProcessorCount / 2));
        for (int a = 0; a < args.Length; a += 2)
        {
            if (a + 1 >= args.Length)
            {
                throw new ArgumentException($"{args[a]} needs a value.");
            }

            switch (args[a])
            {
                case "--bot":
                    bot = args[a + 1];
                    break;
                case "--level":
                    only = int.Parse(args[a + 1], CultureInfo.InvariantCulture) - 1;
                    break;
                case "--jobs":
                    jobs = Math.Max(1, int.Parse(args[a + 1], CultureInfo.InvariantCulture));
                    break;
                case c_RowOption:
                    row = int.Parse(args[a + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[a]}; with --bot, use --level N or --jobs N.");
            }
        }

        var profile = AutoplayProfile.Parse(bot)
            ?? throw new ArgumentException($"--bot takes {string.Join(" or ", AutoplayProfile.Names)} (got '{bot}').");
        var (config, catalog) = LevelCatalog.LoadShipped();
        if (row is { } index)
        {
            // A child: one level's row, on standard output.
            Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(1);
            Console.WriteLine(Row(profile, config, catalog, index));
            return 0;
        }

        long start = Stopwatch.GetTimestamp();
        var levels = only is { } one ? [one] : Enumerable.Range(0, catalog.Count).ToArray();
        var rows = new string[levels.Length];
        Parallel.For(0, levels.Length, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => rows[i] = RowInChild(profile, levels[i]));
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Bot profile '{profile.Name}': {profile.TapRate:0.0} taps a second, each interval within ±{profile.TapJitter * 100:0} % (seed {profile.Seed}), reaction {profile.ReactionTime * 1000:0} ms, finger at most {profile.DragSpeed:0.00} screen widths a second, {(profile.BuysUpgrades ? "buys upgrades" : "no upgrades")}."));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Headless level session at 1/60 s a frame; lowest winning tap rate by bisection from 1 to 20 taps a second, to {TapRateSearch.c_Resolution:0.0}. {Environment.ProcessorCount} cores, load {MachineLoad.Describe()}, {jobs} levels at once, {seconds:0} s in all."));
        Console.WriteLine("Tap upgrade: the level of tap power the coins of the levels before buy (rewards and every diamond), and its factor on a tap.");
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| Level | Profile | Result at {profile.TapRate:0.0}/s, no upgrades | Lowest winning rate, no upgrades | Coins before | Tap upgrade | Result at {profile.TapRate:0.0}/s with it | Lowest winning rate with it |"));
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (string line in rows)
        {
            Console.WriteLine(line);
        }

        return 0;
    }

    private static string Row(AutoplayProfile profile, ChromaRoll.Managers.Config.GameConfig config, LevelCatalog catalog, int index)
    {
        var search = new TapRateSearch(config, catalog);
        int tapLevel = AffordableUpgrades.TapLevelBefore(config, catalog, index);
        float factor = tapLevel == 0 ? 1f : config.Upgrades.GetGunFireRate(ChromaRoll.Gameplay.Configuration.UpgradeIds.c_TapSpeed, tapLevel);
        string plain = Describe(search.Play(index, profile));
        var plainLowest = search.LowestWinningRate(index, profile);
        string upgraded = Describe(search.Play(index, profile, tapLevel: tapLevel));
        var upgradedLowest = search.LowestWinningRate(index, profile, tapLevel);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {catalog.FileNames[index]} | {profile.Name} | {plain} | {Rate(plainLowest)} | {AffordableUpgrades.MoneyBefore(config, catalog, index)} | level {tapLevel} (×{factor:0.00}) | {upgraded} | {Rate(upgradedLowest)} |");
    }

    private static string RowInChild(AutoplayProfile profile, int index)
    {
        string self = typeof(TapRateBenchmark).Assembly.Location;
        string host = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            info.ArgumentList.Add(self);
        }

        foreach (string arg in (string[])["levels", "--bot", profile.Name, c_RowOption, index.ToString(CultureInfo.InvariantCulture)])
        {
            info.ArgumentList.Add(arg);
        }

        using var child = Process.Start(info) ?? throw new InvalidOperationException("The level's process did not start.");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException($"Level {index + 1}'s process failed with exit code {child.ExitCode} (its errors are above).");
        }

        return output.Trim();
    }

    private static string Describe(bool? result) => result switch
    {
        true => "won",
        false => "lost",
        null => "unfinished",
    };

    private static string Rate(float? rate) => rate is { } r ? string.Create(CultureInfo.InvariantCulture, $"{r:0.0}") : "none up to 20";
}
