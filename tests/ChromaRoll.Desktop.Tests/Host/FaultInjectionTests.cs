/*
 * Each test builds a folder tree of its own, breaks one thing in it or in the environment, runs
 * the program through DesktopProcess.Run and then inspects the exit code, standard error, log and
 * files. Args limits the run to 30 frames and names the preferences file, and Environment points
 * the XDG folders into the tree. The fault has to be in place before the run starts. OneMessage
 * holds the check shared by the tests that expect a single message.
 */
using System.Runtime.Versioning;
using System.Text.Json.Nodes;
using ChromaRoll.Content;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.Tests.Window;
using ChromaRoll.Desktop.TestScenes;

namespace ChromaRoll.Desktop.Tests.Host;

/// <summary>
/// The real executable in a bad environment: each fault is told in one line on standard error, the
/// run ends with the documented exit code (or goes on where it can), and the player's files are as
/// they were.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class FaultInjectionTests : IDisposable
{
    /// <summary>
    /// Compared character for character after a run to show that the file was not rewritten, so its
    /// spacing matters too.
    /// </summary>
    private const string c_Prefs = "{\"ints\": {\"Money\": 500, \"Level\": 7}, \"strings\": {\"Skin\": \"gold\"}}";

    /// <summary>
    /// The test class is created anew for each test, so no test sees another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-fault-").FullName;

    /// <summary>
    /// Must agree with the XDG_CONFIG_HOME set in Environment, below which the program's folder is
    /// chromaroll.
    /// </summary>
    private string ConfigFolder => Path.Combine(_dir, "config", "chromaroll");

    private string PrefsPath => Path.Combine(ConfigFolder, "prefs.json");

    /// <summary>
    /// Follows XDG_STATE_HOME in the same way. A test that overrides that variable cannot look for
    /// its log here.
    /// </summary>
    private string LogPath => Path.Combine(_dir, "state", "chromaroll", HostPaths.c_LogFileName);

    public void Dispose()
    {
        // A folder a test made read-only must be writable again to be deleted by a user other than root.
        foreach (string folder in Directory.EnumerateDirectories(_dir, "*", SearchOption.AllDirectories).Append(_dir))
        {
            // Execute is needed as well as write: without it the entries of a folder cannot be
            // reached, and the delete would fail.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A plain Theory, since the lack of a display is the point. An unset display and one that does
    /// not answer must give different reasons.
    /// </summary>
    [Theory]
    [InlineData("", "there is no display (DISPLAY is not set)")]
    [InlineData(":9999", "there is no display (cannot connect to display ':9999')")]
    public void NoDisplay_OneLineSaysWhatToDo_Exit1_NoCrash(string display, string reason)
    {
        WritePrefs();

        var result = DesktopProcess.Run(Args(), Environment(new() { ["DISPLAY"] = display }));

        // Assert.True is used with a message of its own so that a failure shows what the program
        // printed, not just two numbers.
        Assert.True(result.ExitCode == DesktopHost.c_ExitNoWindow, $"exit code {result.ExitCode}\n{result.StandardError}");
        string line = OneMessage(result.StandardError, "[Error] The game's window cannot open: " + reason);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
        // The log file must hold the very line that the player saw.
        Assert.Contains(line, File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.Equal(c_Prefs, File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Verbose_PutsPlainMessagesAndStackTracesOnStderrToo()
    {
        // An empty DISPLAY makes the start fail, which gives both a plain start message and an
        // error with a stack trace to look for.
        var result = DesktopProcess.Run([.. Args(), "--verbose"], Environment(new() { ["DISPLAY"] = "" }));

        Assert.True(result.ExitCode == DesktopHost.c_ExitNoWindow, $"exit code {result.ExitCode}\n{result.StandardError}");
        var lines = Lines(result.StandardError);
        Assert.Contains(lines, l => l.StartsWith("[Log] ChromaRoll starting:", StringComparison.Ordinal));
        int error = lines.FindIndex(l => l.StartsWith("[Error] The game's window cannot open:", StringComparison.Ordinal));
        // FindIndex gives -1 when the error is absent, and the error could be the last line, so
        // both are checked before the next line is read. The trace must follow its error directly.
        Assert.True(error >= 0 && error + 1 < lines.Count && lines[error + 1].StartsWith("   at ", StringComparison.Ordinal), result.StandardError);
    }

    [WindowFact]
    public void NoOpenGl33_OneLineSaysWhatToDo_Exit1_NoCrash()
    {
        WritePrefs();

        // Mesa then offers OpenGL 3.0 at most, as an old driver would.
        var result = DesktopProcess.Run(Args(), Environment(new() { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" }));

        Assert.True(result.ExitCode == DesktopHost.c_ExitNoWindow, $"exit code {result.ExitCode}\n{result.StandardError}");
        // The reason differs from the one for a missing display, and the line must name the
        // package that helps.
        string line = OneMessage(result.StandardError, "[Error] The game's window cannot open: no window with OpenGL 3.3 could be created");
        Assert.Contains("libgl1-mesa-dri", line, StringComparison.Ordinal);
        Assert.Equal(c_Prefs, File.ReadAllText(PrefsPath));
    }

    [WindowFact]
    public void CorruptPreferences_AreReportedOnceOnStderrAndInTheLogFile_AndKeptAside()
    {
        Directory.CreateDirectory(ConfigFolder);
        // Half of the text leaves its braces open, so it cannot be parsed as JSON.
        string cut = c_Prefs[..(c_Prefs.Length / 2)];
        File.WriteAllText(PrefsPath, cut);

        var result = DesktopProcess.Run(Args(), Environment());

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        string report = $"[Error] Preferences file {PrefsPath} was unreadable (";
        string line = OneMessage(result.StandardError, report);
        Assert.EndsWith($"kept it as {PrefsPath}.corrupt-1 and started with defaults.", line, StringComparison.Ordinal);
        // Once on standard error is not enough; the log file must hold the report exactly once
        // too.
        Assert.Single(Lines(File.ReadAllText(LogPath)), l => l.StartsWith(report, StringComparison.Ordinal));
        // The damaged text is kept as it was, so a player could still rescue values from it.
        Assert.Equal(cut, File.ReadAllText(PrefsPath + ".corrupt-1"));
    }

    [WindowFact]
    public void PreferencesPathIsAFolder_TheGameGoesOn_SaysOnceNothingIsSaved()
    {
        string folder = Path.Combine(_dir, "prefs-folder");
        Directory.CreateDirectory(folder);
        // A file inside shows whether the program emptied or replaced the folder.
        File.WriteAllText(Path.Combine(folder, "mine.txt"), "keep");

        var result = DesktopProcess.Run(Args(PrefsCheckScene.c_Name, folder), Environment());

        // The scene changes preferences as it runs, so saves are attempted, yet the failure must
        // be told once and must not end the run.
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        OneMessage(result.StandardError, $"[Error] Preferences path {folder} is a folder, not a file:");
        Assert.Equal(["mine.txt"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        // No temporary file may be left beside the folder either.
        Assert.False(File.Exists(folder + ".tmp"));
    }

    [PermissionWindowFact]
    public void PreferencesFolderReadOnly_TheGameGoesOn_SaysOnceWhatIsNotSaved_FileUntouched()
    {
        WritePrefs();
        // Permission bits do not stop root, so the program runs through ChildUser.Prefix. The tree
        // is handed over first, while it can still be changed freely.
        ChildUser.Own(_dir);
        // With read and execute but no write, the file can still be read, but nothing can be
        // created, renamed or deleted in its folder.
        File.SetUnixFileMode(ConfigFolder, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var result = DesktopProcess.Run(Args(PrefsCheckScene.c_Name), Environment(ChildUser.Environment(_dir)), ChildUser.Prefix);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        string line = OneMessage(result.StandardError, $"[Error] Preferences could not be saved to {PrefsPath} (");
        Assert.Contains("progress and settings are not saved until this is fixed", line, StringComparison.Ordinal);
        Assert.Equal(c_Prefs, File.ReadAllText(PrefsPath));
        // Neither a temporary file nor a copy set aside may appear, because the preferences
        // themselves were readable.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(ConfigFolder).Select(Path.GetFileName));
    }

    [PermissionWindowFact]
    public void PreferencesFileUnreadable_TheGameGoesOn_SaysSoOnce_AndKeepsTheFileBeforeSaving()
    {
        WritePrefs();
        ChildUser.Own(_dir);
        // Only the file is closed. Its folder stays writable, so the program can move the file
        // aside without being able to read it.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);

        var result = DesktopProcess.Run(Args(PrefsCheckScene.c_Name), Environment(ChildUser.Environment(_dir)), ChildUser.Prefix);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        OneMessage(result.StandardError, $"[Error] Preferences could not be read from {PrefsPath}:");
        string kept = PrefsPath + ".corrupt-1";
        // The kept file still has no permissions, so the test must open it up before it can
        // compare the text.
        File.SetUnixFileMode(kept, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(c_Prefs, File.ReadAllText(kept));
        var saved = JsonNode.Parse(File.ReadAllText(PrefsPath))!;
        // The new file holds what the scene saved last: its frame key reaches c_ChangingFrames.
        Assert.Equal(PrefsCheckScene.c_ChangingFrames, saved["ints"]![PrefsCheckScene.c_FrameKey]!.GetValue<int>());
    }

    [WindowFact]
    public void LogFolderCannotBeCreated_TheGameGoesOn_AndSaysSoOnce()
    {
        WritePrefs();
        string blocker = Path.Combine(_dir, "not-a-folder");
        // A plain file where a parent folder is needed makes creating the folder fail for root as
        // well, so no second user is needed.
        File.WriteAllText(blocker, "a file where the log's folder would go");

        var result = DesktopProcess.Run(Args(), Environment(new() { ["XDG_STATE_HOME"] = Path.Combine(blocker, "state") }));

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        // All three parts must be on the same line, with the path between the first two left
        // unchecked.
        OneMessage(result.StandardError, "[Warning] The log file ", "could not be opened", "logging to standard error only.");

        // The game played on and saved its own values beside the ones it found.
        var saved = JsonNode.Parse(File.ReadAllText(PrefsPath))!;
        // Here the preferences are rewritten, so the values are compared one by one and not as a
        // whole text.
        Assert.Equal(500, saved["ints"]!["Money"]!.GetValue<int>());
        Assert.Equal(7, saved["ints"]!["Level"]!.GetValue<int>());
        Assert.Equal("gold", saved["strings"]!["Skin"]!.GetValue<string>());
    }

    [Fact]
    public void ContentFolderMissing_OneLineNamesIt_Exit1()
    {
        // A copy of the program with no content folder beside it or above it.
        string program = Path.Combine(_dir, "program");
        Directory.CreateDirectory(program);
        // Takes only the files directly in the folder, not its subfolders, which is what leaves
        // the content folder behind.
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory))
        {
            File.Copy(file, Path.Combine(program, Path.GetFileName(file)));
        }

        WritePrefs();
        // Runs the copy by its own path; the built program would find the content folder beside
        // it.
        var result = DesktopProcess.Run(Args(), Environment(), dll: Path.Combine(program, "ChromaRoll.Desktop.dll"));

        Assert.True(result.ExitCode == Program.c_ExitBadContent, $"exit code {result.ExitCode}\n{result.StandardError}");
        string line = OneMessage(result.StandardError, "chromaroll: the game's content cannot be used: No content folder found; looked in: ");
        // The line must also name the variable through which a content folder can be given.
        Assert.Contains(ContentLocator.c_EnvironmentVariable, line, StringComparison.Ordinal);
        Assert.Equal(c_Prefs, File.ReadAllText(PrefsPath));
    }

    /// <summary>A field set to a wrong value, or (no field) a file cut in half.</summary>
    [Theory]
    [InlineData("startup.json", "productionScene", "\"\"", "must name a scene")]
    [InlineData("core.json", "winDelayTime", "\"soon\"", "could not be converted")]
    [InlineData("colors.json", null, null, "")]
    public void ContentFileMalformed_OneLineNamesTheFileAndTheField_Exit1(string file, string? field, string? value, string problem)
    {
        string content = Path.Combine(_dir, "content");
        // Works on a copy, because the build's own content is shared with the other tests.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        string path = Path.Combine(content, "config", file);
        string text = File.ReadAllText(path);
        // With no field the file is cut in half; otherwise only that field's value changes and the
        // rest stays valid.
        File.WriteAllText(path, field == null ? text[..(text.Length / 2)] : ReplaceValue(text, field, value!));
        WritePrefs();

        var result = DesktopProcess.Run(Args(), Environment(new() { [ContentLocator.c_EnvironmentVariable] = content }));

        Assert.True(result.ExitCode == Program.c_ExitBadContent, $"exit code {result.ExitCode}\n{result.StandardError}");
        // A null field adds nothing to the text, so for a cut file the expected start ends after
        // the file's name.
        string line = OneMessage(result.StandardError, $"chromaroll: the game's content cannot be used: {file}: {field}");
        Assert.Contains(problem, line, StringComparison.Ordinal);
        // The log marks the message with [Error] where standard error has the program's name, so
        // that prefix is cut off before the two are compared.
        Assert.Contains("[Error] " + line["chromaroll: ".Length..], File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.Equal(c_Prefs, File.ReadAllText(PrefsPath));
    }

    [TinyDiskWindowFact]
    public void DiskFillsDuringASave_TheGameGoesOn_SaysOnce_AndTheFileIsAsItWas()
    {
        Directory.CreateDirectory(ConfigFolder);
        // The preferences start outside the config folder and are handed to TinyDisk as a seed,
        // along with the name they are to have.
        string seed = Path.Combine(_dir, "seed.json");
        File.WriteAllText(seed, c_Prefs);
        string afterwards = Path.Combine(_dir, "afterwards");
        Directory.CreateDirectory(afterwards);

        // The outcome is read from the afterwards folder and not from ConfigFolder.
        var result = DesktopProcess.Run(Args(PrefsCheckScene.c_Name), Environment(), TinyDisk.Prefix(ConfigFolder, seed, "prefs.json", afterwards));

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        string line = OneMessage(result.StandardError, $"[Error] Preferences could not be saved to {PrefsPath} (");
        Assert.Contains("No space left on device", line, StringComparison.Ordinal);
        // A temporary file that was only partly written must not be left behind.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(afterwards).Select(Path.GetFileName));
        Assert.Equal(c_Prefs, File.ReadAllText(Path.Combine(afterwards, "prefs.json")));
    }

    /// <summary>
    /// The one line of standard error that starts with <paramref name="start"/> and holds the other
    /// parts; fails when it is missing or repeated, when another error is printed, or on any stack trace.
    /// </summary>
    private static string OneMessage(string stderr, string start, params string[] parts)
    {
        var lines = Lines(stderr);
        // Single fails both when no line matches and when the message is repeated.
        string line = Assert.Single(lines, l => l.StartsWith(start, StringComparison.Ordinal));
        foreach (string part in parts)
        {
            Assert.Contains(part, line, StringComparison.Ordinal);
        }

        // The line just found is left out. Warnings and plain log lines may stand beside it, but
        // nothing marked as an error or an exception.
        Assert.All(lines.Where(l => l != line), l => Assert.False(
            l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal) || l.StartsWith("chromaroll:", StringComparison.Ordinal),
            $"another error on standard error: {l}\n{stderr}"));
        Assert.DoesNotContain(lines, l => l.StartsWith("   at ", StringComparison.Ordinal));
        return line;
    }

    /// <summary>
    /// Blank lines are dropped, so two neighbours in the list may have had an empty line between
    /// them.
    /// </summary>
    private static List<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();

    private static string ReplaceValue(string json, string field, string value)
    {
        // Matches only a key followed by a colon and one space, and takes the first place where it
        // occurs.
        string key = $"\"{field}\": ";
        int at = json.IndexOf(key, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{field} is not in the file");
        int start = at + key.Length;
        // The old value ends at the first comma, line break or closing brace, so this suits
        // numbers and simple strings but not values that contain one of those. For example,
        // "winDelayTime": 2, becomes "winDelayTime": "soon", with its comma kept.
        int end = json.IndexOfAny([',', '\n', '}'], start);
        return json[..start] + value + json[end..];
    }

    private static void CopyFolder(string from, string to)
    {
        // The folders, starting with the root itself, are made before the files, because File.Copy
        // does not create them.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories).Prepend(from))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private void WritePrefs()
    {
        Directory.CreateDirectory(ConfigFolder);
        File.WriteAllText(PrefsPath, c_Prefs);
    }

    private List<string> Args(string? scene = null, string? prefs = null)
    {
        // The frame limit makes a run that gets through its fault end by itself with code 0.
        var args = new List<string> { "--frames", "30", "--prefs", prefs ?? PrefsPath };
        if (scene != null)
        {
            args.AddRange(["--test-scene", scene]);
        }

        return args;
    }

    private Dictionary<string, string> Environment(Dictionary<string, string>? overrides = null)
    {
        var environment = new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
        };
        // Overrides come last and go through the indexer, so a test can replace a default such as
        // XDG_STATE_HOME, where Add would throw on the repeated key.
        foreach (var (key, value) in overrides ?? [])
        {
            environment[key] = value;
        }

        return environment;
    }
}
