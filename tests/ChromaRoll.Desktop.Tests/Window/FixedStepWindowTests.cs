namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>On a fixed clock a window run repeats: the same options give the same picture, byte for byte.</summary>
public sealed class FixedStepWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-fixed-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ThreeRuns_WithTheSameSeedAndFrames_DrawTheSameLastPicture_WhileTheBotPlays()
    {
        // Started together, so each runs while the others load the machine.
        var runs = Enumerable.Range(1, 3).Select(n => Task.Run(() => Run(n))).ToArray();
        Task.WaitAll(runs);
        var pictures = runs.Select(r => r.Result).ToArray();

        // Frame 1500 is in the first level's play, past the loading screen and the lobby.
        string log = File.ReadAllText(Path.Combine(_dir, "1", "state", "chromaroll", "chromaroll.log"));
        Assert.True(log.Contains("[Autoplay]: LobbyScreen: play", StringComparison.Ordinal), log);
        Assert.Equal(pictures[0], pictures[1]);
        Assert.Equal(pictures[0], pictures[2]);
    }

    private byte[] Run(int n)
    {
        string dir = Path.Combine(_dir, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string shot = Path.Combine(dir, "last.png");
        var environment = new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(dir, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(dir, "config"),
        };
        var result = DesktopProcess.Run(
            ["--autoplay", "--fixed-step", "--seed", "1", "--frames", "1500", "--prefs", Path.Combine(dir, "prefs.json"), "--screenshot", shot],
            environment,
            timeout: TimeSpan.FromMinutes(6));
        Assert.True(result.ExitCode == 0, $"run {n}: exit code {result.ExitCode}\n{result.StandardError}");
        return File.ReadAllBytes(shot);
    }
}
