using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;

namespace ChromaRoll.Engine.Preferences;

/// <summary>
/// The key-value store of integers and strings that survives between runs: a JSON file, saved
/// atomically (temporary file, then rename). At the end of a frame with changes the loop hands a
/// snapshot to a background writer, so the disk never stalls a frame; <see cref="Save"/> and
/// <see cref="Dispose"/> write on the calling thread. A file that cannot be read is kept aside under
/// a new name and reported; the store then starts empty.
/// </summary>
/// <remarks>The values are main-thread only; the writer sees nothing but finished snapshots.</remarks>
public sealed class PreferencesStore : IDisposable
{
    private const string c_IntsKey = "ints";
    private const string c_StringsKey = "strings";

    private static readonly JsonWriterOptions s_jsonOptions = new() { Indented = true };
    private static readonly Comparison<string> s_ordinal = string.CompareOrdinal;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly List<string> _sortedKeys = new();
    private readonly EngineLog _log;
    private PreferencesWriter? _writer;
    private Utf8JsonWriter? _json;
    private ArrayBufferWriter<byte>? _saveBuffer;

    // Snapshots handed to the writer so far; the newest one's result decides whether the store is dirty again.
    private long _handedVersion;
    private bool _disposed;
    private bool _dirty;
    private bool _saveFailed;

    // A failed save is told once; later failures stay quiet until a save succeeds again.
    private bool _saveFailureReported;

    // The path is a folder: saving would fail every time, so the store stays in memory.
    private bool _pathIsFolder;

    // The file on disk could not be read: it must be moved aside before anything is written over it.
    private static readonly JsonDocumentOptions s_strictDocument = new() { AllowDuplicateProperties = false };

    private bool _fileNotRead;

    /// <param name="path">The file; null keeps the store in memory only.</param>
    public PreferencesStore(string? path, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Path = path;
        _log = log;
        Load();
    }

    public string? Path { get; }

    /// <summary>Set when a change has been neither written nor handed to the background writer.</summary>
    public bool IsDirty
    {
        get => _dirty;
        private set
        {
            _dirty = value;
            _saveFailed = false;
        }
    }

    /// <summary>
    /// Whether the loop should save at the end of this frame: dirty, and not already failed since
    /// the last change, so a broken disk is reported once per change and not every frame.
    /// </summary>
    internal bool AutoSaveDue => _dirty && !_saveFailed;

    /// <summary>Where an unreadable file was moved on load, if that happened.</summary>
    public string? QuarantinedFile { get; private set; }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_strings.Keys);

    /// <summary>The default file: $XDG_CONFIG_HOME/chromaroll/prefs.json, or ~/.config/chromaroll/prefs.json.</summary>
    public static string DefaultPath()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config))
        {
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return System.IO.Path.Combine(config, "chromaroll", "prefs.json");
    }

    public bool HasKey(string key) => _ints.ContainsKey(Check(key)) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(Check(key), out var value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(Check(key), out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        Check(key);
        if (_strings.Remove(key) || !_ints.TryGetValue(key, out var old) || old != value)
        {
            _ints[key] = value;
            IsDirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        Check(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_ints.Remove(key) || !_strings.TryGetValue(key, out var old) || old != value)
        {
            _strings[key] = value;
            IsDirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        Check(key);
        if (_ints.Remove(key) | _strings.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count > 0)
        {
            _ints.Clear();
            _strings.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Writes the store if it changed, on the calling thread: a background write in flight is waited
    /// for first, then the newest values are written. Returns false (and stays dirty) when the write failed.
    /// </summary>
    public bool Save()
    {
        if (_writer != null)
        {
            // A snapshot not started yet is dropped: the values below are at least as new.
            if (_writer.CancelPending())
            {
                IsDirty = true;
            }

            _writer.WaitForIdle();
            CollectWrites();
        }

        if (!IsDirty)
        {
            return true;
        }

        if (Path == null)
        {
            IsDirty = false;
            return true;
        }

        if (!ReadyToWrite())
        {
            return false;
        }

        var buffer = _saveBuffer ??= new ArrayBufferWriter<byte>();
        buffer.ResetWrittenCount();
        Serialize(buffer);
        try
        {
            AtomicFile.Write(Path, buffer.WrittenSpan);
            IsDirty = false;
            ReportSaved();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFailure(e.Message);
            _saveFailed = true;
            return false;
        }
    }

    /// <summary>
    /// Writes what is left (after the background write in flight), ends the writer's thread, and
    /// saves synchronously from then on.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Save();
        _disposed = true;
        _writer?.Stop();
        _writer = null;
    }

    /// <summary>
    /// End of frame: reports the background writes that finished, then hands the newest values to
    /// the writer if they changed. The snapshot is serialised here, into a reused buffer; the disk
    /// is touched only on the writer's thread.
    /// </summary>
    internal void SaveAtEndOfFrame()
    {
        if (_writer != null && _writer.HasResults)
        {
            CollectWrites();
        }

        if (!AutoSaveDue)
        {
            return;
        }

        if (Path == null || _disposed)
        {
            Save();
            return;
        }

        if (!ReadyToWrite())
        {
            return;
        }

        _writer ??= new PreferencesWriter(Path) { WriteStarting = BackgroundWriteStarting };
        var snapshot = _writer.RentBuffer();
        Serialize(snapshot);
        _writer.Submit(snapshot, ++_handedVersion);
        IsDirty = false;
    }

    /// <summary>Blocks until the background writer is idle; its results are reported at the next end of frame.</summary>
    internal void WaitForPendingWrite() => _writer?.WaitForIdle();

    /// <summary>Called on the writer's thread before each background write; set it before the first frame.</summary>
    internal Action? BackgroundWriteStarting { get; set; }

    private void CollectWrites()
    {
        var results = _writer!.CollectResults();
        if (results.Count == 0)
        {
            return;
        }

        foreach (var result in results)
        {
            if (result.Failure == null)
            {
                ReportSaved();
            }
            else
            {
                ReportSaveFailure(result.Failure);
            }
        }

        // The newest snapshot failed and nothing changed since: the values are unsaved again,
        // and stay so (without retrying each frame) until the next change or Save().
        var last = results[^1];
        if (last.Failure != null && last.Version == _handedVersion && !_dirty)
        {
            IsDirty = true;
            _saveFailed = true;
        }
    }

    /// <summary>The checks before any write: a folder in the way, or an unread file to move aside first.</summary>
    private bool ReadyToWrite()
    {
        if (_pathIsFolder)
        {
            _saveFailed = true;
            return false;
        }

        if (_fileNotRead && File.Exists(Path))
        {
            // The player was told at start; moving it aside now is a detail for the log file.
            Quarantine("it could not be read at start", LogType.Log);
            if (File.Exists(Path))
            {
                _log.LogError($"Preferences were not saved: {Path} could not be read or moved aside, and saving would overwrite it.");
                _saveFailed = true;
                return false;
            }
        }

        _fileNotRead = false;
        return true;
    }

    private void ReportSaved()
    {
        if (_saveFailureReported)
        {
            _saveFailureReported = false;
            _log.Log($"Preferences saved to {Path} again.");
        }
    }

    private void ReportSaveFailure(string reason)
    {
        if (!_saveFailureReported)
        {
            _saveFailureReported = true;
            _log.LogError($"Preferences could not be saved to {Path} ({reason}); progress and settings are not saved until this is fixed, and the file there is kept as it was.");
        }
    }

    private void Serialize(IBufferWriter<byte> output)
    {
        var writer = _json;
        if (writer == null)
        {
            writer = _json = new Utf8JsonWriter(output, s_jsonOptions);
        }
        else
        {
            writer.Reset(output);
        }

        writer.WriteStartObject();
        writer.WriteStartObject(c_IntsKey);
        foreach (var key in SortedKeys(_ints.Keys))
        {
            writer.WriteNumber(key, _ints[key]);
        }

        writer.WriteEndObject();
        writer.WriteStartObject(c_StringsKey);
        foreach (var key in SortedKeys(_strings.Keys))
        {
            writer.WriteString(key, _strings[key]);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    // Ordinal order keeps the file stable between saves; the list is reused so a snapshot allocates nothing.
    private List<string> SortedKeys(ICollection<string> keys)
    {
        _sortedKeys.Clear();
        _sortedKeys.AddRange(keys);
        _sortedKeys.Sort(s_ordinal);
        return _sortedKeys;
    }

    private void Load()
    {
        if (Path != null && Directory.Exists(Path))
        {
            _pathIsFolder = true;
            _log.LogError($"Preferences path {Path} is a folder, not a file: starting with defaults, and progress and settings will not be saved this session.");
            return;
        }

        if (Path == null || !File.Exists(Path))
        {
            return;
        }

        try
        {
            // A key twice would leave the reader to pick one of two values; such a file is not ours.
            var root = JsonNode.Parse(File.ReadAllText(Path), documentOptions: s_strictDocument) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (key, _) in root)
            {
                if (key != c_IntsKey && key != c_StringsKey)
                {
                    throw new JsonException($"it is not a preferences file: '{key}' is neither \"{c_IntsKey}\" nor \"{c_StringsKey}\"");
                }
            }

            var ints = Section(root, c_IntsKey);
            var strings = Section(root, c_StringsKey);
            if (ints != null)
            {
                foreach (var (key, node) in ints)
                {
                    _ints[key] = node?.GetValue<int>() ?? throw new JsonException($"'{key}' has no value");
                }
            }

            if (strings != null)
            {
                foreach (var (key, node) in strings)
                {
                    _strings[key] = node?.GetValue<string>() ?? throw new JsonException($"'{key}' has no value");
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            _ints.Clear();
            _strings.Clear();
            Quarantine(e.Message, LogType.Error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileNotRead = true;
            _log.LogError($"Preferences could not be read from {Path}: {e.Message}; starting with defaults. The file is kept: it is moved aside before the next save.");
        }
    }

    private static JsonObject? Section(JsonObject root, string name) => root[name] switch
    {
        null => null,
        JsonObject section => section,
        _ => throw new JsonException($"\"{name}\" is not an object"),
    };

    private void Quarantine(string reason, LogType level)
    {
        var path = Path!;
        for (int n = 1; ; n++)
        {
            var aside = $"{path}.corrupt-{n}";
            if (File.Exists(aside))
            {
                continue;
            }

            try
            {
                File.Move(path, aside);
                QuarantinedFile = aside;
                _log.Write(level, $"Preferences file {path} was unreadable ({reason}); kept it as {aside} and started with defaults.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _fileNotRead = true;
                _log.LogError($"Preferences file {path} was unreadable ({reason}) and could not be moved aside: {e.Message}");
            }

            return;
        }
    }

    private static string Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }
}
