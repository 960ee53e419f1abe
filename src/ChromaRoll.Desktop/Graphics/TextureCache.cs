using Raylib_cs;
using Texture = ChromaRoll.Engine.Graphics.Texture;

namespace ChromaRoll.Desktop.Graphics;

/// <summary>
/// GPU copies of the engine's CPU textures, one per texture for the 2D and the 3D drawing alike:
/// uploaded on first use, updated when the texture's version changes, freed once it is released or
/// has not been drawn for <see cref="UnusedFramesBeforeUnload"/> frames. Rows are uploaded top row
/// first, as raylib's 2D drawing expects; the scene shader flips V so that V = 0 is the picture's
/// bottom. The host owns it, ends each frame on it, and disposes it before the window closes.
/// </summary>
public sealed unsafe class TextureCache : GpuCache<Texture, TextureCache.Entry>
{
    public TextureCache()
        : base(300)
    {
    }

    /// <summary>Uploads since creation; a steady scene stops adding to it.</summary>
    public int UploadCount { get; private set; }

    /// <summary>Raylib's 1x1 white texture, for untextured draws.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>
    /// The GPU texture for <paramref name="texture"/>, uploading or updating it as needed; false for
    /// a released texture (whose copy is freed at once) or one the GPU refused.
    /// </summary>
    public bool TryGet(Texture texture, out Texture2D gpu)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (texture.IsReleased)
        {
            Free(texture);
            gpu = default;
            return false;
        }

        if (!TryUse(texture, out var entry))
        {
            entry = new Entry { Gpu = Upload(texture), Version = texture.Version, Smooth = texture.Smooth };
            Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            if (entry.Gpu.Id != 0)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Gpu, pixels);
                }
            }

            entry.Version = texture.Version;
        }

        if (entry.Smooth != texture.Smooth && entry.Gpu.Id != 0)
        {
            Raylib.SetTextureFilter(entry.Gpu, Filter(texture));
            entry.Smooth = texture.Smooth;
        }

        gpu = entry.Gpu;
        return gpu.Id != 0;
    }

    /// <summary>The GPU texture to draw <paramref name="texture"/> with; <see cref="White"/> for none, a released one or one the GPU refused.</summary>
    public Texture2D Get(Texture? texture) => texture != null && TryGet(texture, out var gpu) ? gpu : White;

    protected override void Unload(Entry entry)
    {
        if (entry.Gpu.Id != 0)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }
    }

    protected override bool IsGone(Texture source) => source.IsReleased;

    private static TextureFilter Filter(Texture texture) => texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point;

    private Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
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
            gpu = Raylib.LoadTextureFromImage(image);
        }

        UploadCount++;
        if (gpu.Id != 0)
        {
            Raylib.SetTextureFilter(gpu, Filter(texture));

            // Materials tile textures through their scale and offset.
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }

        return gpu;
    }

    /// <summary>One texture's GPU copy and what it was made from.</summary>
    public sealed class Entry
    {
        internal Texture2D Gpu;
        internal int Version;
        internal bool Smooth;
    }
}
