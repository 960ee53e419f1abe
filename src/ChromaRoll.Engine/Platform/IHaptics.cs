namespace ChromaRoll.Engine.Platform;

/// <summary>The device's vibration motor.</summary>
public interface IHaptics
{
    bool IsSupported { get; }

    /// <summary>The device's default vibration.</summary>
    void Vibrate();

    /// <summary>A pulse of <paramref name="milliseconds"/> at <paramref name="amplitude"/> (1 to 255).</summary>
    void Vibrate(long milliseconds, int amplitude);
}
