using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Platform;

/// <summary>
/// Screen capture to PNG files. A request made during a frame captures that frame once it is
/// drawn; relative paths are resolved against <see cref="DefaultDirectory"/>. Without a backend
/// (headless) a request is reported and dropped.
/// </summary>
public sealed class ScreenCapture
{
    private readonly List<string> _pending = new();
    private readonly List<(RenderTexture Texture, string Path)> _pendingTextures = new();
    private readonly EngineLog _log;
    private string _defaultDirectory = Environment.CurrentDirectory;

    internal ScreenCapture(EngineLog log) => _log = log;

    public IScreenCaptureBackend? Backend { get; set; }

    /// <summary>Writes render textures; null where textures cannot be read back (headless).</summary>
    public ITextureCaptureBackend? TextureBackend { get; set; }

    /// <summary>Render textures waiting for the end of the frame's drawing.</summary>
    public int PendingTextureCount => _pendingTextures.Count;

    /// <summary>Where a bare file name goes; the working directory unless the host says otherwise.</summary>
    public string DefaultDirectory
    {
        get => _defaultDirectory;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            _defaultDirectory = Path.GetFullPath(value);
        }
    }

    /// <summary>Full paths waiting for the end of the frame's drawing.</summary>
    public IReadOnlyList<string> Pending => _pending;

    /// <summary>Asks for this frame to be written to <paramref name="path"/> as a PNG; returns the full path.</summary>
    public string CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = Path.GetFullPath(path, _defaultDirectory);
        if (Backend == null)
        {
            _log.LogWarning($"Screen capture is not available here; \"{full}\" was not written.");
            return full;
        }

        _pending.Add(full);
        return full;
    }

    /// <summary>Asks for what <paramref name="texture"/> holds after this frame's drawing to be written to <paramref name="path"/>; returns the full path.</summary>
    public string CaptureTexture(RenderTexture texture, string path)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        string full = Path.GetFullPath(path, _defaultDirectory);
        if (TextureBackend == null)
        {
            _log.LogWarning($"Texture capture is not available here; \"{full}\" was not written.");
            return full;
        }

        _pendingTextures.Add((texture, full));
        return full;
    }

    /// <summary>Writes every pending capture; the host calls this once the frame is drawn. Returns how many were written.</summary>
    public int ProcessPending()
    {
        int written = 0;
        if (_pendingTextures.Count > 0)
        {
            foreach (var (texture, path) in _pendingTextures)
            {
                if (TextureBackend?.Capture(texture, path) == true)
                {
                    written++;
                }
            }

            _pendingTextures.Clear();
        }

        if (_pending.Count == 0)
        {
            return written;
        }

        var backend = Backend;
        foreach (string path in _pending)
        {
            if (backend == null)
            {
                _log.LogWarning($"Screen capture is not available here; \"{path}\" was not written.");
            }
            else if (backend.Capture(path))
            {
                written++;
            }
        }

        _pending.Clear();
        return written;
    }
}
