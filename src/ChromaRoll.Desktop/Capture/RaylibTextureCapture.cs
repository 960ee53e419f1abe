using ChromaRoll.Desktop.Rendering;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.Rendering;
using Raylib_cs;

namespace ChromaRoll.Desktop.Capture;

/// <summary>
/// Writes what a camera drew into a render texture to a PNG: the GPU buffer is read back, turned
/// the right way up (GL keeps it bottom-up), its colour separated from its alpha, written beside
/// the target under a temporary name and renamed over it. Call after the frame's 3D drawing.
/// </summary>
public sealed class RaylibTextureCapture : ITextureCaptureBackend
{
    private readonly RaylibRenderer3D _renderer;
    private readonly EngineLog _log;

    public RaylibTextureCapture(RaylibRenderer3D renderer, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(log);
        _renderer = renderer;
        _log = log;
    }

    public bool Capture(RenderTexture texture, string fullPath)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentException.ThrowIfNullOrEmpty(fullPath);
        string? directory = Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(directory) || texture.IsReleased)
        {
            _log.LogError($"Picture \"{fullPath}\" cannot be written: {(texture.IsReleased ? "its texture was released" : "the path has no folder")}.");
            return false;
        }

        string temp = Path.Combine(directory, $".{Path.GetFileNameWithoutExtension(fullPath)}.{Environment.ProcessId}.tmp.png");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(_renderer.GetTarget(texture).Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            StraightenAlpha(ref image);
            Directory.CreateDirectory(directory);
            if (!Raylib.ExportImage(image, temp))
            {
                _log.LogError($"Picture \"{fullPath}\" could not be written.");
                File.Delete(temp);
                return false;
            }

            File.Move(temp, fullPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Picture \"{fullPath}\" could not be written: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Divides each partly covered pixel's colour by its alpha. The 3D drawing leaves a texture's
    /// colour multiplied by its coverage (a see-through edge over a clear background holds its
    /// colour times its alpha), while a PNG keeps the two apart; undivided, such edges show dark.
    /// </summary>
    internal static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255)
            {
                continue;
            }

            for (int c = i; c < i + 3; c++)
            {
                rgba[c] = (byte)Math.Min(255, ((rgba[c] * 255) + (a / 2)) / a);
            }
        }
    }

    private static unsafe void StraightenAlpha(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        }

        Unpremultiply(new Span<byte>(image.Data, image.Width * image.Height * 4));
    }
}
