using System.Diagnostics;

namespace ChromaRoll.Engine.Diagnostics;

/// <summary>
/// Where the loop's time and memory go: when enabled, each part of the frame adds the time since the
/// previous mark, and the managed bytes this thread allocated since, to its own totals. Off by default;
/// a disabled mark is one test. Benchmarks read and reset it.
/// </summary>
public sealed class FrameProfile
{
    private static readonly int s_phaseCount = Enum.GetValues<ProfilePhase>().Length;

    private readonly long[] _ticks = new long[s_phaseCount];
    private readonly long[] _bytes = new long[s_phaseCount];
    private long _last;
    private long _lastBytes;
    private bool _inFrame;

    public bool Enabled { get; set; }

    /// <summary>Frames run since the last reset while enabled.</summary>
    public long Frames { get; private set; }

    /// <summary>Total microseconds spent in <paramref name="phase"/> since the last reset.</summary>
    public double Microseconds(ProfilePhase phase) => _ticks[(int)phase] * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>Managed bytes the main thread allocated in <paramref name="phase"/> since the last reset.</summary>
    public long AllocatedBytes(ProfilePhase phase) => _bytes[(int)phase];

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frames = 0;
    }

    /// <summary>Start of a frame: what follows until the next mark belongs to that mark's phase.</summary>
    internal void BeginFrame()
    {
        _inFrame = Enabled;
        if (Enabled)
        {
            Frames++;
            _lastBytes = GC.GetAllocatedBytesForCurrentThread();
            _last = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>The time since the previous mark was spent in <paramref name="phase"/>; nothing outside a profiled frame (a world stepped by hand).</summary>
    internal void Mark(ProfilePhase phase)
    {
        if (!Enabled || !_inFrame)
        {
            return;
        }

        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)phase] += now - _last;
        _bytes[(int)phase] += bytes - _lastBytes;
        _lastBytes = bytes;
        _last = now;
        _inFrame = phase != ProfilePhase.EndOfFrame;
    }
}
