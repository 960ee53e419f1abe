using System.Buffers;
using ChromaRoll.Engine.Platform;

namespace ChromaRoll.Engine.Preferences;

/// <summary>
/// Writes snapshots of the preferences file on its own background thread, one at a time and in the
/// order they were handed over. A snapshot that has not started yet is replaced by a newer one, so a
/// burst of changes costs one write and the file always ends with the newest values.
/// </summary>
/// <remarks>
/// The store hands snapshots over and collects results on the main thread. The lock guards only the
/// hand-over and the result list; nobody holds it during I/O, so the main thread never waits on a disk.
/// A thread of its own, rather than the pool's, so a slow flush never holds a pool thread and waking
/// it allocates nothing.
/// </remarks>
internal sealed class PreferencesWriter
{
    private const int c_InitialBufferSize = 8 * 1024;

    private readonly object _gate = new();
    private readonly string _path;
    private readonly Stack<ArrayBufferWriter<byte>> _freeBuffers = new();
    private List<WriteResult> _results = new();
    private List<WriteResult> _collected = new();
    private ArrayBufferWriter<byte>? _pending;
    private long _pendingVersion;
    private Thread? _thread;
    private bool _stopping;

    // A snapshot is waiting or being written; cleared by the writer when nothing is left.
    private bool _running;

    // Read without the lock each frame; the lock is taken only once something finished.
    private volatile bool _hasResults;

    public PreferencesWriter(string path)
    {
        _path = path;

        // One for the write in flight, one for the snapshot after it: all a steady game ever needs.
        _freeBuffers.Push(new ArrayBufferWriter<byte>(c_InitialBufferSize));
        _freeBuffers.Push(new ArrayBufferWriter<byte>(c_InitialBufferSize));
    }

    /// <summary>Called on the writer's thread before each write; tests hold a write in flight with it.</summary>
    internal Action? WriteStarting { get; set; }

    public bool HasResults => _hasResults;

    /// <summary>
    /// A buffer for the next snapshot; it belongs to the caller until <see cref="Submit"/>. A snapshot
    /// still waiting gives up its buffer, since the one about to be submitted replaces it anyway.
    /// </summary>
    public ArrayBufferWriter<byte> RentBuffer()
    {
        lock (_gate)
        {
            var buffer = _pending;
            _pending = null;
            if (buffer != null || _freeBuffers.TryPop(out buffer))
            {
                buffer.ResetWrittenCount();
                return buffer;
            }
        }

        return new ArrayBufferWriter<byte>(c_InitialBufferSize);
    }

    /// <summary>Queues a snapshot, replacing one that has not started; the buffer must not be touched afterwards.</summary>
    public void Submit(ArrayBufferWriter<byte> snapshot, long version)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            if (_pending != null)
            {
                _freeBuffers.Push(_pending);
            }

            _pending = snapshot;
            _pendingVersion = version;
            _running = true;
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
                _thread.Start();
            }
            else
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Takes back a snapshot that has not started; true when there was one.</summary>
    public bool CancelPending()
    {
        lock (_gate)
        {
            if (_pending == null)
            {
                return false;
            }

            _freeBuffers.Push(_pending);
            _pending = null;
            return true;
        }
    }

    /// <summary>Blocks until no write is queued or in flight.</summary>
    public void WaitForIdle()
    {
        lock (_gate)
        {
            while (_running)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Ends the thread once it is idle; call <see cref="WaitForIdle"/> first to let the last write finish.</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            _stopping = true;
            thread = _thread;
            Monitor.PulseAll(_gate);
        }

        thread?.Join();
    }

    /// <summary>
    /// The writes finished since the last call, oldest first. The list is reused: read it before
    /// the next call.
    /// </summary>
    public List<WriteResult> CollectResults()
    {
        lock (_gate)
        {
            (_results, _collected) = (_collected, _results);
            _results.Clear();
            _hasResults = false;
        }

        return _collected;
    }

    private void Run()
    {
        while (TakeNext(out var snapshot, out long version))
        {
            string? failure = null;
            try
            {
                WriteStarting?.Invoke();
                AtomicFile.Write(_path, snapshot.WrittenSpan);
            }
            catch (Exception e)
            {
                // Anything escaping this thread ends the process; the store reports it instead.
                failure = e.Message;
            }

            lock (_gate)
            {
                _freeBuffers.Push(snapshot);
                _results.Add(new WriteResult(version, failure));
                _hasResults = true;
            }
        }
    }

    /// <summary>Waits for the next snapshot; false once stopping with nothing left to write.</summary>
    private bool TakeNext(out ArrayBufferWriter<byte> snapshot, out long version)
    {
        lock (_gate)
        {
            while (_pending == null)
            {
                _running = false;
                Monitor.PulseAll(_gate);
                if (_stopping)
                {
                    snapshot = null!;
                    version = 0;
                    return false;
                }

                Monitor.Wait(_gate);
            }

            snapshot = _pending;
            version = _pendingVersion;
            _pending = null;
            return true;
        }
    }

    /// <summary>One finished write: the snapshot's version and, when it failed, why.</summary>
    public readonly record struct WriteResult(long Version, string? Failure);
}
