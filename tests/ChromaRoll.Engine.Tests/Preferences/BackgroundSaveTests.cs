/*
 * Steps a headless engine loop against a real preferences file in a temporary directory and checks
 * when the end-of-frame save reaches the disk, in what order, and what gets logged. Each test
 * changes values through the runtime's store, steps the host so that the frame hands a snapshot to
 * the background writer, and calls WaitForPendingWrite before reading the file through a second
 * store. The main thread takes in the result of a write, such as an error, on a later step, which
 * is why tests that check it step once more. The write counter is shared between the writer's hook
 * and the assertions.
 */
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Preferences;

/// <summary>The end-of-frame save on the background writer, seen through the loop.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    // Long enough never to be reached by a healthy run; reaching it fails the test instead of hanging it.
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly TempDirectory _directory = new();
    private readonly LogCapture _logs = new();
    private readonly HeadlessHost _host;
    /// <summary>
    /// Counts background writes as they start. The hook raises it with Interlocked because it is
    /// called for work done away from the test thread.
    /// </summary>
    private int _writes;

    public BackgroundSaveTests()
    {
        _host = new HeadlessHost(new EngineOptions { PreferencesPath = PrefsPath, LogSinks = [_logs] });
        Prefs.BackgroundWriteStarting = () => Interlocked.Increment(ref _writes);
    }

    private string PrefsPath => _directory.File("prefs.json");

    private PreferencesStore Prefs => _host.Runtime.Preferences;

    public void Dispose()
    {
        // The host goes first: closing it can still write pending changes, and that needs the
        // directory to exist.
        _host.Dispose();
        _directory.Dispose();
    }

    [Fact]
    public void ManyChangesAcrossFrames_EndInAFileWithTheNewestValues()
    {
        for (int frame = 1; frame <= 120; frame++)
        {
            Prefs.SetInt("Money", frame * 10);
            Prefs.SetString("last", $"frame {frame}");
            // Every seventh frame deletes the key, so snapshots have to carry removals too. 120 %
            // 7 is 1, so the last frame sets it and the file must hold 120.
            if (frame % 7 == 0)
            {
                Prefs.DeleteKey("odd");
            }
            else
            {
                Prefs.SetInt("odd", frame);
            }

            _host.Step();
        }

        Prefs.WaitForPendingWrite();
        // One more step lets the main thread take in the finished write before the dirty flag and
        // the log are checked.
        _host.Step();

        var file = Reopen();
        Assert.Equal(1200, file.GetInt("Money"));
        Assert.Equal("frame 120", file.GetString("last"));
        Assert.Equal(120, file.GetInt("odd"));
        Assert.False(Prefs.IsDirty);
        Assert.Equal(["prefs.json"], _directory.FileNames());
        Assert.Empty(_logs.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChangeMadeWhileAWriteIsInFlight_IsWrittenAfterIt_ThroughTheWriterOrSave(bool finishWithSave)
    {
        var started = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        bool heldTooLong = false;
        Prefs.BackgroundWriteStarting = () =>
        {
            // Only the first write is held; later ones see a count above 1 and pass. A timed-out
            // wait is kept in a flag and asserted at the end, on the test's own thread.
            if (Interlocked.Increment(ref _writes) == 1)
            {
                started.Set();
                heldTooLong = !release.Wait(s_patience);
            }
        };

        Prefs.SetInt("a", 1);
        _host.Step();
        // The write of a = 1 must be under way before the next change, or a newer snapshot could
        // replace it and the count of two writes would not hold.
        Assert.True(started.Wait(s_patience), "the first write never started");

        // The loop goes on while the disk is busy; the newer snapshots wait their turn.
        Prefs.SetInt("a", 2);
        _host.Step();
        Prefs.SetInt("a", 3);
        Prefs.SetString("s", "newest");
        _host.Step(3);
        Assert.False(File.Exists(PrefsPath));
        // The dirty flag drops when a snapshot is handed over, not when it lands on the disk.
        Assert.False(Prefs.IsDirty);

        if (finishWithSave)
        {
            // Save() must wait for the held write, whenever it is let go, and still end with the newest values.
            Prefs.SetInt("a", 4);
            // Released from the thread pool because Save() is expected to block this thread;
            // setting it here first would let the held write go before Save() is entered.
            _ = Task.Run(release.Set);
            Assert.True(Prefs.Save());

            // A write Save() did not wait for would land after it, with old values.
            Prefs.WaitForPendingWrite();
        }
        else
        {
            release.Set();
            Prefs.WaitForPendingWrite();
            _host.Step();

            // The middle snapshot was replaced before it started: two writes, in order.
            Assert.Equal(2, _writes);
        }

        Assert.False(heldTooLong, "the held write was never let go");
        var file = Reopen();
        Assert.Equal(finishWithSave ? 4 : 3, file.GetInt("a"));
        Assert.Equal("newest", file.GetString("s"));
        Assert.Equal(["prefs.json"], _directory.FileNames());
        Assert.Empty(_logs.Entries);
    }

    [Fact]
    public void AFailingWrite_IsReportedOnceOnTheMainThread_AndALaterChangeRecovers()
    {
        Prefs.SetInt("a", 1);
        _host.Step();
        Prefs.WaitForPendingWrite();
        // The store never held a = 0, so reading 0 later proves that the failed writes left this
        // file alone.
        File.WriteAllText(PrefsPath, "{\"ints\": {\"a\": 0}, \"strings\": {}}");

        // A folder where the temporary file goes makes every write fail before the rename.
        string blocker = PrefsPath + ".tmp";
        Directory.CreateDirectory(blocker);
        Prefs.SetInt("a", 2);
        _host.Step();
        Prefs.WaitForPendingWrite();
        // The write has failed by now, but nothing is logged until the loop runs again.
        Assert.Empty(_logs.Entries);

        _host.Step();
        var error = Assert.Single(_logs.OfType(LogType.Error));
        Assert.Contains($"Preferences could not be saved to {PrefsPath} (", error.Condition, StringComparison.Ordinal);
        Assert.True(Prefs.IsDirty);

        // Not retried every frame; a later change is, without telling the player again.
        int writes = _writes;
        _host.Step(10);
        Assert.Equal(writes, _writes);
        Prefs.SetInt("a", 3);
        _host.Step();
        Prefs.WaitForPendingWrite();
        _host.Step();
        Assert.Equal(writes + 1, _writes);
        Assert.Single(_logs.OfType(LogType.Error));
        Assert.Equal(0, Reopen().GetInt("a"));

        Directory.Delete(blocker);
        Prefs.SetInt("a", 4);
        _host.Step();
        Prefs.WaitForPendingWrite();
        _host.Step();

        Assert.Equal(4, Reopen().GetInt("a"));
        Assert.False(Prefs.IsDirty);
        Assert.Single(_logs.OfType(LogType.Error));
        Assert.Contains(_logs.OfType(LogType.Log), e => e.Condition == $"Preferences saved to {PrefsPath} again.");
    }

    [Theory]
    [InlineData("dispose")]
    [InlineData("quit")]
    [InlineData("dispose the store")]
    public void Closing_WritesAChangeMadeInTheLastFrame(string how)
    {
        Prefs.SetInt("Money", 10);
        _host.Step();
        Prefs.SetInt("Money", 25);
        Prefs.SetString("skin", "blue");
        _host.Step();
        // No step follows, so only closing can write this value, and the snapshot from the step
        // before must not land on top of it.
        Prefs.SetString("skin", "red");

        switch (how)
        {
            case "dispose":
                // The fixture disposes the same host again after the test, so a second Dispose
                // must be accepted.
                _host.Dispose();
                break;
            case "quit":
                _host.Runtime.Quit();
                break;
            default:
                Prefs.Dispose();
                break;
        }

        var file = Reopen();
        Assert.Equal(25, file.GetInt("Money"));
        Assert.Equal("red", file.GetString("skin"));
        Assert.False(Prefs.IsDirty);
        Assert.Equal(["prefs.json"], _directory.FileNames());
    }

    [Fact]
    public void TheWriter_AndSaveAfterAutoSaves_LeaveTheBytesASynchronousSaveWould()
    {
        // This store belongs to no loop, so it reaches the disk only through its own Save() on
        // this thread.
        var reference = new PreferencesStore(_directory.File("reference.json"), new EngineLog());
        void Both(Action<PreferencesStore> change)
        {
            change(Prefs);
            change(reference);
        }

        Both(p => p.SetInt("zeta", -3));
        _host.Step();
        // Non-ASCII letters, quotes, a backslash and markup characters are where the escaping of
        // two write paths would differ first.
        Both(p => p.SetString("Ёлка", "\"quoted\" \\ back <tag> & ü"));
        Both(p => p.SetInt("alpha", int.MaxValue));
        _host.Step();
        Both(p => p.SetString("empty", ""));
        Both(p => p.SetInt("Beta", 0));
        Both(p => p.DeleteKey("zeta"));
        _host.Step();
        Prefs.WaitForPendingWrite();
        Assert.True(reference.Save());
        Assert.Equal(File.ReadAllBytes(reference.Path!), File.ReadAllBytes(PrefsPath));

        Both(p => p.SetInt("alpha", 1));
        _host.Step();
        // Not stepped, so Save() itself has to write it, after the automatic save of alpha = 1.
        Both(p => p.SetString("empty", "now full"));
        Assert.True(Prefs.Save());
        Assert.True(reference.Save());
        Assert.Equal(File.ReadAllBytes(reference.Path!), File.ReadAllBytes(PrefsPath));
    }

    [Fact]
    public void FramesThatHandOverASnapshot_AllocateNothingOnTheMainThread()
    {
        // Thirty entries make the string long enough that copying or encoding it again on the main
        // thread would show in the count.
        Prefs.SetString("SkinItemsData", "[" + string.Join(",", Enumerable.Range(0, 30).Select(i => $"{{\"IsUnlocked\":{(i % 3 == 0 ? "true" : "false")}}}")) + "]");
        // Warm-up frames, so that one-time allocations are over before the measurement.
        for (int i = 0; i < 40; i++)
        {
            Prefs.SetInt("Money", i);
            _host.Step();
        }

        Prefs.WaitForPendingWrite();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            Prefs.SetInt("Money", 100 + i);
            _host.Step();
        }

        // Read before the wait below so that the wait is not measured. The counter covers this
        // thread only, so what the writer allocates does not count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Prefs.WaitForPendingWrite();

        Assert.Equal(0, allocated);
        Assert.Equal(159, Reopen().GetInt("Money"));
    }

    /// <summary>
    /// Loads the file into a fresh store, so values come from the disk and not from memory. It has
    /// its own log, which keeps load errors out of the captured entries.
    /// </summary>
    private PreferencesStore Reopen() => new(PrefsPath, new EngineLog());
}
