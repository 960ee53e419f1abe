using System.Runtime.InteropServices;
using ChromaRoll.Engine.Graphics;
using Raylib_cs;

namespace ChromaRoll.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, updated when the texture's version
/// changes, freed once it is released or unused for a while. Rows are uploaded top row first, as
/// raylib's 2D drawing expects; the scene shader flips V so that V = 0 is the picture's bottom.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _evicted = new(16);
    private long _frame;
    private bool _disposed;

    public int UnusedFramesBeforeUnload { get; set; } = 300;

    public int Count => _entries.Count;

    /// <summary>Raylib's 1x1 white texture, for untextured draws.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(Texture? texture)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (texture == null || texture.IsReleased)
        {
            return White;
        }

        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Texture = Upload(texture), Version = texture.Version, Smooth = texture.Smooth };
            _entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            Raylib.UpdateTexture(entry.Texture, texture.Pixels);
            entry.Version = texture.Version;
        }

        if (entry.Smooth != texture.Smooth)
        {
            Raylib.SetTextureFilter(entry.Texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Smooth = texture.Smooth;
        }

        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>Ends a frame: frees released textures and those not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        foreach (var (texture, entry) in _entries)
        {
            if (texture.IsReleased || _frame - entry.LastUsed > UnusedFramesBeforeUnload)
            {
                _evicted.Add(texture);
            }
        }

        foreach (var texture in _evicted)
        {
            Raylib.UnloadTexture(_entries[texture].Texture);
            _entries.Remove(texture);
        }

        _evicted.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        _entries.Clear();
        _disposed = true;
    }

    private static unsafe Texture2D Upload(Texture texture)
    {
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
            return gpu;
        }
        finally
        {
            handle.Free();
        }
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Smooth;
    }
}
