namespace ChromaRoll.Engine.Platform;

/// <summary>Writes the frame just drawn to a PNG file. Called by the host after drawing, before the frame is shown.</summary>
public interface IScreenCaptureBackend
{
    /// <summary>Writes the file (atomically); false, with the reason logged, when it could not.</summary>
    bool Capture(string fullPath);
}
