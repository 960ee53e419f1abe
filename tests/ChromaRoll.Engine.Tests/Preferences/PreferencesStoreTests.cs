/*
 * Checks how preferences are kept in memory, written to a file, and protected when the file is
 * damaged or cannot be written. Most tests use a PreferencesStore directly: it reads its file when
 * constructed, marks itself dirty on a change and writes on Save. Opening a second store on the
 * same path shows what really reached the disk. The tests named Runtime go through a HeadlessHost
 * instead, where saving happens at the end of a frame and the write may finish later. Errors are
 * counted through captured log entries, since reporting once is part of what is promised.
 */
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Preferences;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempDirectory _directory = new();
    private readonly EngineLog _log = new();
    /// <summary>
    /// It collects what is logged by each store a test opens on _log, so a count of one error
    /// covers all of them together.
    /// </summary>
    private readonly LogCapture _logs = new();

    public PreferencesStoreTests() => _log.AddSink(_logs);

    /// <summary>
    /// The path lies in this test's own temporary directory, and no file is there until a test
    /// writes or saves one.
    /// </summary>
    private string PrefsPath => _directory.File("prefs.json");

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void IntsAndStrings_RoundTripThroughTheFile()
    {
        var store = new PreferencesStore(PrefsPath, _log);
        store.SetInt("coins", 1250);
        // The extremes are here on purpose: the lowest int, letters outside ASCII, and quotes and
        // backslashes that must be escaped in JSON.
        store.SetInt("negative", int.MinValue);
        store.SetString("name", "Ёлка \"quoted\" \\ back");
        store.SetString("empty", "");
        Assert.True(store.Save());

        var loaded = new PreferencesStore(PrefsPath, _log);

        Assert.Equal(1250, loaded.GetInt("coins"));
        Assert.Equal(int.MinValue, loaded.GetInt("negative"));
        Assert.Equal("Ёлка \"quoted\" \\ back", loaded.GetString("name"));
        Assert.True(loaded.HasKey("empty"));
        Assert.Equal(7, loaded.GetInt("missing", 7));
        Assert.Equal("none", loaded.GetString("missing", "none"));
        // Loading values is not a change, so a freshly read store has nothing to save.
        Assert.False(loaded.IsDirty);
        Assert.Empty(_logs.Entries);
    }

    [Fact]
    public void Keys_ChangeTypeOnSet_DeleteAndDeleteAll()
    {
        var store = new PreferencesStore(null, _log);
        store.SetInt("k", 1);
        // A key holds one type at a time. Setting a string drops the int, and GetInt falls back to
        // its default of 0.
        store.SetString("k", "text");
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));

        store.SetInt("n", 2);
        store.DeleteKey("k");
        Assert.False(store.HasKey("k"));
        Assert.Equal(["n"], store.Keys);

        store.DeleteAll();
        Assert.Empty(store.Keys);
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        // A null value is refused; removing a key is left to DeleteKey.
        Assert.Throws<ArgumentNullException>(() => store.SetString("s", null!));
    }

    [Fact]
    public void SettingAnEqualValue_DoesNotDirtyTheStore()
    {
        var store = new PreferencesStore(PrefsPath, _log);
        store.SetInt("a", 1);
        // Saving clears the dirty mark, so the equal set below is the only thing that could bring
        // it back.
        store.Save();

        store.SetInt("a", 1);

        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Save_IsAtomic_NoTemporaryFileStaysBehind()
    {
        var store = new PreferencesStore(PrefsPath, _log);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();

        // The second save replaced an existing file, and one name in the directory shows that
        // neither save left its temporary file.
        Assert.Equal(["prefs.json"], _directory.FileNames());
        Assert.Equal(2, new PreferencesStore(PrefsPath, _log).GetInt("a"));
    }

    [Fact]
    public void FailedSave_KeepsTheOldFile_ReportsIt_AndStaysDirty()
    {
        var store = new PreferencesStore(PrefsPath, _log);
        store.SetInt("a", 1);
        store.Save();
        var before = File.ReadAllText(PrefsPath);

        // A directory where the temporary file goes makes the write fail before the rename.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.SetInt("a", 2);

        // A failed write is told by the return value and the log, not by an exception.
        Assert.False(store.Save());
        // Staying dirty keeps the change due for a later save.
        Assert.True(store.IsDirty);
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Contains("could not be saved", Assert.Single(_logs.OfType(LogType.Error)).Condition, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each text must be refused as a whole, even where part of it is valid: the row with both ints
    /// and settings holds a proper value for "a", and it is still not loaded. 99999999999 is there
    /// because it is beyond the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"a\": \"seven\"}}")]
    [InlineData("{\"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"ints\": {\"a\": 99999999999}}")]
    [InlineData("{\"strings\": {\"s\": 3}}")]
    [InlineData("{\"ints\": {\"a\": null}}")]
    [InlineData("{\"ints\": {\"Money\": 5, \"Money\": 7}}")] // a key twice
    [InlineData("{\"ints\": {}, \"ints\": {}}")]
    [InlineData("{\"Money\": 500}")] // another shape: what it holds must not be written over
    [InlineData("{\"ints\": {\"a\": 1}, \"settings\": {}}")]
    [InlineData("{\"ints\": [1, 2]}")]
    [InlineData("{\"strings\": \"text\"}")]
    public void CorruptFile_IsMovedAside_ReportedAndDefaultsAreUsed(string content)
    {
        File.WriteAllText(PrefsPath, content);
        // The first name is already taken, so the damaged file has to go to the next number,
        // .corrupt-2.
        File.WriteAllText(PrefsPath + ".corrupt-1", "an older one");

        var store = new PreferencesStore(PrefsPath, _log);

        Assert.Equal(0, store.GetInt("a"));
        Assert.Empty(store.Keys);
        Assert.Equal(PrefsPath + ".corrupt-2", store.QuarantinedFile);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt-2"));
        // The file is moved and not copied, so the path is free for the next save.
        Assert.False(File.Exists(PrefsPath));
        var error = Assert.Single(_logs.OfType(LogType.Error));
        Assert.Contains(".corrupt-2", error.Condition, StringComparison.Ordinal);
    }

    [Fact]
    public void FileThatCouldNotBeRead_IsMovedAsideBeforeTheFirstSave_NotOverwritten()
    {
        const string c_Original = "{\"ints\": {\"Money\": 500}}";
        File.WriteAllText(PrefsPath, c_Original);
        PreferencesStore store;
        // FileShare.None keeps the store from opening the file while it is constructed. The lock
        // ends with the block, so the later save can get at the file.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new PreferencesStore(PrefsPath, _log);
        }

        Assert.Equal(0, store.GetInt("Money"));
        store.SetInt("Money", 1);
        // The store never saw the 500 in the file. Saving must first move that file aside, and
        // only then write the new one.
        Assert.True(store.Save());

        Assert.Equal(c_Original, File.ReadAllText(PrefsPath + ".corrupt-1"));
        Assert.Equal(1, new PreferencesStore(PrefsPath, _log).GetInt("Money"));
    }

    [Fact]
    public void NullPath_KeepsPreferencesInMemoryOnly()
    {
        var store = new PreferencesStore(null, _log);
        store.SetInt("a", 1);

        // With no path there is nothing to write, yet Save counts as a success and clears the
        // dirty mark.
        Assert.True(store.Save());
        Assert.False(store.IsDirty);
        Assert.Equal(1, store.GetInt("a"));
        Assert.Null(store.Path);
    }

    [Fact]
    public void Runtime_SavesAtTheEndOfAFrameWhenDirty()
    {
        using var host = new HeadlessHost(new EngineOptions { PreferencesPath = PrefsPath });
        var prefs = host.Runtime.Preferences;
        prefs.SetInt("level", 3);
        // Setting a value writes nothing by itself; the file appears only after the frame has run.
        Assert.False(File.Exists(PrefsPath));

        host.Step();
        // The frame can end before the write does, so the test waits before it reads the file.
        prefs.WaitForPendingWrite();

        Assert.False(prefs.IsDirty);
        Assert.Equal(3, new PreferencesStore(PrefsPath, _log).GetInt("level"));
    }

    [Fact]
    public void Runtime_DoesNotRetryAFailedSaveEveryFrame()
    {
        // The preferences "directory" is a file, so every write fails.
        File.WriteAllText(_directory.File("blocker"), "");
        // This path runs through a plain file as if it were a folder, so nothing can be created
        // under it.
        var path = Path.Combine(_directory.File("blocker"), "prefs.json");
        using var host = new HeadlessHost(new EngineOptions { PreferencesPath = path });
        var logs = new LogCapture();
        host.Runtime.Log.AddSink(logs);
        host.Runtime.Preferences.SetInt("a", 1);

        host.Step();
        // Waiting lets the failure arrive first. The nine frames after it then have every chance
        // to try again and log a second error.
        host.Runtime.Preferences.WaitForPendingWrite();
        host.Step(9);
        Assert.Single(logs.OfType(LogType.Error));

        // A later change is tried again, but the player has been told already.
        host.Runtime.Preferences.SetInt("a", 2);
        host.Step();
        host.Runtime.Preferences.WaitForPendingWrite();
        host.Step(9);
        Assert.Single(logs.OfType(LogType.Error));
        // The value is still unsaved after both failures, and the store has to keep saying so.
        Assert.True(host.Runtime.Preferences.IsDirty);
    }

    [Fact]
    public void SaveFailure_IsReportedOnceUntilASaveSucceedsAgain()
    {
        var store = new PreferencesStore(PrefsPath, _log);
        var blocker = PrefsPath + ".tmp";
        Directory.CreateDirectory(blocker);
        // Three changes and three failed saves must add up to one error in the log.
        for (int value = 1; value <= 3; value++)
        {
            store.SetInt("a", value);
            Assert.False(store.Save());
        }

        Assert.Single(_logs.OfType(LogType.Error));

        Directory.Delete(blocker);
        Assert.True(store.Save());
        // The first success after a failure is logged as an ordinary message. It also ends the
        // silence, so the next failure counts as new.
        Assert.Contains(_logs.OfType(LogType.Log), e => e.Condition.Contains("saved to", StringComparison.Ordinal));

        Directory.CreateDirectory(blocker);
        store.SetInt("a", 4);
        Assert.False(store.Save());
        // One error comes from the first run of failures and one from the failure after the
        // successful save.
        Assert.Equal(2, _logs.OfType(LogType.Error).Count());
    }

    [Fact]
    public void PathThatIsAFolder_IsReportedOnce_AndNothingIsWrittenThere()
    {
        // Here the folder sits at the preferences path itself, not at the temporary name, so there
        // is no file to read or to move aside.
        Directory.CreateDirectory(PrefsPath);
        File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "mine");

        var store = new PreferencesStore(PrefsPath, _log);
        store.SetInt("a", 1);
        Assert.False(store.Save());
        store.SetInt("a", 2);
        // The second failure follows another change and still must not add an error, as the single
        // entry below shows.
        Assert.False(store.Save());

        // The value in memory stays usable although it cannot be saved.
        Assert.Equal(2, store.GetInt("a"));
        Assert.Contains("is a folder", Assert.Single(_logs.OfType(LogType.Error)).Condition, StringComparison.Ordinal);
        Assert.Equal(["inside.txt"], Directory.GetFileSystemEntries(PrefsPath).Select(Path.GetFileName));
        // No temporary file may be left beside the folder either.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void Runtime_ReportsAnUnreadableFile_ToSinksGivenAtConstruction()
    {
        File.WriteAllText(PrefsPath, "{\"ints\": {");
        var logs = new LogCapture();

        // The file is read while the host is being built, so the sink has to come in with the
        // options. One added afterwards would miss the error.
        using var host = new HeadlessHost(new EngineOptions { PreferencesPath = PrefsPath, LogSinks = [logs] });

        var error = Assert.Single(logs.OfType(LogType.Error));
        Assert.Contains(PrefsPath + ".corrupt-1", error.Condition, StringComparison.Ordinal);
    }

    [Fact]
    public void DefaultPath_IsUnderTheConfigHome()
    {
        // The variable belongs to the whole process, so its old value is kept and put back even if
        // the assert fails. If it was not set before, writing null removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/tmp/config-home");
            Assert.Equal("/tmp/config-home/chromaroll/prefs.json", PreferencesStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
