using ChromaRoll.Engine;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// Counts the frames that allocated on the main thread, measured from one late step to the next:
/// everything in between (drawing, showing the frame, input, fixed steps) runs on this thread.
/// After <see cref="c_WarmUpFrames"/> frames it checks the next <see cref="c_Frames"/> and logs one
/// line starting with <see cref="c_Report"/>. The runtime may allocate once in a while itself
/// (tiering up a method); a frame loop that allocates would do so in every frame.
/// </summary>
public sealed class FrameAllocationCounter
{
    public const int c_WarmUpFrames = 20;
    public const int c_Frames = 30;
    public const string c_Report = "Frames that allocated: ";

    private int _frames;
    private long _allocatedBefore;
    private int _allocatingFrames;
    private long _mostBytes;

    /// <summary>Call once per late step.</summary>
    public void Count(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _frames++;
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_frames > c_WarmUpFrames && _frames <= c_WarmUpFrames + c_Frames)
        {
            long bytes = now - _allocatedBefore;
            if (bytes > 0)
            {
                _allocatingFrames++;
                _mostBytes = Math.Max(_mostBytes, bytes);
            }

            if (_frames == c_WarmUpFrames + c_Frames)
            {
                runtime.Log.Log($"{c_Report}{_allocatingFrames} of {c_Frames} (at most {_mostBytes} bytes).");
            }
        }

        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    }
}
