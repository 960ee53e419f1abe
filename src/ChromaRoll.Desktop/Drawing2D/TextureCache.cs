using Raylib_cs;
using Texture = ChromaRoll.Engine.Graphics.Texture;

namespace ChromaRoll.Desktop.Drawing2D;

/// <summary>
/// GPU copies of the engine's CPU textures: uploaded on first use, updated when a texture's version
/// changes, freed when it is released or the cache is disposed. Needs the window's GL context.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _released = new();

    public int Count => _entries.Count;

    /// <summary>The GPU texture for <paramref name="texture"/>; false for a released texture or one the GPU refused.</summary>
    public bool TryGet(Texture texture, out Texture2D gpu)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsReleased)
        {
            Free(texture.Id);
            gpu = default;
            return false;
        }

        if (_entries.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                }

                entry.Version = texture.Version;
            }

            ApplyFilter(entry, texture.Smooth);
            gpu = entry.Gpu;
            return gpu.Id != 0;
        }

        Texture2D uploaded;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = Raylib.LoadTextureFromImage(image);
        }

        entry = new Entry(texture, uploaded) { Version = texture.Version };
        ApplyFilter(entry, texture.Smooth);
        _entries[texture.Id] = entry;
        gpu = uploaded;
        return uploaded.Id != 0;
    }

    /// <summary>Frees the copies of textures released since the last sweep.</summary>
    public void SweepReleased()
    {
        _released.Clear();
        foreach (var (id, entry) in _entries)
        {
            if (entry.Source.IsReleased)
            {
                _released.Add(id);
            }
        }

        foreach (int id in _released)
        {
            Free(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        _entries.Clear();
    }

    private static void ApplyFilter(Entry entry, bool smooth)
    {
        if (entry.Smooth != smooth)
        {
            Raylib.SetTextureFilter(entry.Gpu, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            entry.Smooth = smooth;
        }
    }

    private void Free(int id)
    {
        if (_entries.Remove(id, out var entry))
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
    }

    private sealed class Entry(Texture source, Texture2D gpu)
    {
        public Texture Source { get; } = source;

        public Texture2D Gpu { get; } = gpu;

        public int Version { get; set; }

        public bool? Smooth { get; set; }
    }
}
