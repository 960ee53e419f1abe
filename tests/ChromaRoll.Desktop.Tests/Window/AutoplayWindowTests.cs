/*
 * Starts the real game twice on one preferences file and follows it through its log. The first run
 * plays level 1 until the lobby of the next level accepts input, and the saved file is then read
 * directly. The second run must pick up from that file and show level 2. State, config and
 * preferences all live in a temporary directory that Dispose removes.
 */
using System.Text.Json.Nodes;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The game played by its autoplay in the window, through its screens and the pointer, over two starts.</summary>
public sealed class AutoplayWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    /// <summary>
    /// Points the game's state and config folders into the temporary directory, away from the
    /// user's own.
    /// </summary>
    private Dictionary<string, string> Environment => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
    };

    [WindowFact]
    public void Autoplay_WinsLevelOne_AndTheNextStartShowsLevelTwoInTheTopPanel()
    {
        // The block ends the first process before its preferences are read and the second start
        // uses them.
        using (var first = new RunningDesktop(["--autoplay", "--verbose", "--prefs", PrefsPath], Environment))
        {
            // The waits follow the order of play, so a timeout names the step that was not
            // reached.
            first.WaitForLine(l => l.EndsWith("[Autoplay]: LobbyScreen: play (top panel: level 1)", StringComparison.Ordinal), "play pressed on the lobby of level 1");
            first.WaitForLine(l => l.EndsWith("[Autoplay]: WinScreen: continue (level 1)", StringComparison.Ordinal), "continue pressed on the win screen of level 1");

            // The next level is built behind the fade and its lobby takes presses: the count is saved by then.
            first.WaitForLine(l => l.EndsWith("[Autoplay]: LobbyScreen accepts input.", StringComparison.Ordinal), "the lobby of level 2");
            Assert.DoesNotContain(first.Seen, l => l.Contains("[Error]", StringComparison.Ordinal) || l.Contains("[Exception]", StringComparison.Ordinal));
        }

        var saved = JsonNode.Parse(File.ReadAllText(PrefsPath))!;
        // The saved number counts from zero: 1 is the level that the top panel shows as 2.
        Assert.Equal(1, saved["ints"]!["CurrentLevelNumber"]!.GetValue<int>());
        Assert.True(saved["ints"]!["Money"]!.GetValue<int>() > 0, "Level 1's win paid nothing.");

        string shot = Path.Combine(_dir, "second.png");
        // This run ends by itself after 400 frames, so its whole output and exit code can be
        // checked at once.
        var second = DesktopProcess.Run(["--autoplay", "--verbose", "--prefs", PrefsPath, "--frames", "400", "--screenshot", shot], Environment);

        Assert.True(second.ExitCode == 0, $"exit code {second.ExitCode}\n{second.StandardError}");
        Assert.Contains("[Autoplay]: LobbyScreen: play (top panel: level 2)", second.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", second.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", second.StandardError, StringComparison.Ordinal);
        Assert.True(File.Exists(shot));
    }
}
