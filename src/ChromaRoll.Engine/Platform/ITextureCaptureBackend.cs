using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Platform;

/// <summary>Writes what a camera drew into a render texture to a PNG file, after the frame's drawing.</summary>
public interface ITextureCaptureBackend
{
    /// <summary>Writes the file (atomically); false, with the reason logged, when it could not.</summary>
    bool Capture(RenderTexture texture, string fullPath);
}
