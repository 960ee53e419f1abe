namespace ChromaRoll.Engine.Platform;

/// <summary>A motor that keeps the pulses it is asked for instead of playing them: tests.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<(long Milliseconds, int Amplitude)> _pulses = new();

    public RecordingHaptics(bool isSupported = true) => IsSupported = isSupported;

    public bool IsSupported { get; }

    public IReadOnlyList<(long Milliseconds, int Amplitude)> Pulses => _pulses;

    /// <summary>How many times the default vibration was asked for.</summary>
    public int DefaultVibrations { get; private set; }

    public void Vibrate() => DefaultVibrations++;

    public void Vibrate(long milliseconds, int amplitude) => _pulses.Add((milliseconds, amplitude));
}
