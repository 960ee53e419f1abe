namespace ChromaRoll.Engine.Platform;

/// <summary>Haptics of a device without a motor, such as a desktop: reports no support and does nothing.</summary>
public sealed class UnsupportedHaptics : IHaptics
{
    public bool IsSupported => false;

    public void Vibrate()
    {
    }

    public void Vibrate(long milliseconds, int amplitude)
    {
    }
}
