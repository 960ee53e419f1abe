using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;
using Raylib_cs;

namespace ChromaRoll.Desktop.Capture;

/// <summary>
/// Writes the frame being drawn to a PNG: pending 2D batches are flushed, the back buffer is read
/// and the image is written beside the target under a temporary name, then renamed over it.
/// Call between drawing and <c>EndDrawing</c>.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCaptureBackend
{
    private readonly EngineLog _log;

    public RaylibScreenCapture(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public bool Capture(string fullPath)
    {
        ArgumentException.ThrowIfNullOrEmpty(fullPath);
        string? directory = Path.GetDirectoryName(fullPath);
        if (string.IsNullOrEmpty(directory))
        {
            _log.LogError($"Screenshot path \"{fullPath}\" has no folder.");
            return false;
        }

        // The exporter picks the format from the extension, so the temporary name ends in .png too.
        string temp = Path.Combine(directory, $".{Path.GetFileNameWithoutExtension(fullPath)}.{Environment.ProcessId}.tmp.png");
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(directory);
            if (!Raylib.ExportImage(image, temp))
            {
                _log.LogError($"Screenshot \"{fullPath}\" could not be written.");
                TryDelete(temp);
                return false;
            }

            File.Move(temp, fullPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError($"Screenshot \"{fullPath}\" could not be written: {e.Message}");
            TryDelete(temp);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do; the temporary file is harmless.
        }
    }
}
