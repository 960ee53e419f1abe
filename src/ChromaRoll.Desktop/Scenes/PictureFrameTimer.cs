using System.Globalization;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Desktop.Scenes;

/// <summary>
/// Measures the level picture's frame time once it has settled and logs it when the run ends:
/// "Picture frame time (LABEL): mean X ms, median Y ms over N frames, B bytes allocated a frame."
/// </summary>
public sealed class PictureFrameTimer : Behaviour
{
    public const string c_Report = "Picture frame time (";

    /// <summary>Frames left out at the start, while meshes are uploaded and static groups merged.</summary>
    public const int c_SettleFrames = 15;

    private readonly List<float> _frames = new(1024);
    private int _seen;
    private long _allocatedAtStart;
    private long _allocatedAtLast;

    public string Label { get; set; } = string.Empty;

    protected override void OnFrame()
    {
        if (++_seen > c_SettleFrames && _frames.Count < _frames.Capacity)
        {
            if (_frames.Count == 0)
            {
                _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            }

            _frames.Add(SceneObject.Runtime.Clock.UnscaledDeltaTime);
            _allocatedAtLast = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    protected override void OnApplicationQuit() => Report();

    protected override void OnDestroyed() => Report();

    private void Report()
    {
        if (_frames.Count == 0)
        {
            return;
        }

        // The main thread's bytes from the first counted frame to the last, not those of stopping.
        double bytes = _frames.Count > 1 ? (_allocatedAtLast - _allocatedAtStart) / (double)(_frames.Count - 1) : 0;
        var sorted = _frames.Order().ToArray();
        double mean = _frames.Average() * 1000d;
        double median = sorted[sorted.Length / 2] * 1000d;
        SceneObject.Runtime.Log.Log(string.Create(CultureInfo.InvariantCulture, $"{c_Report}{Label}): mean {mean:0.00} ms, median {median:0.00} ms over {_frames.Count} frames, {bytes:0} bytes allocated a frame."));
        _frames.Clear();
    }
}
