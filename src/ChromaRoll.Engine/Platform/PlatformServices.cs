namespace ChromaRoll.Engine.Platform;

/// <summary>
/// Device services the game reaches through the runtime. Defaults suit headless runs; the desktop
/// host replaces what it can provide for real.
/// </summary>
public sealed class PlatformServices
{
    public IHaptics Haptics { get; set; } = new UnsupportedHaptics();

    public IDeviceRating DeviceRating { get; set; } = new FixedDeviceRating(0f);

    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();

    public IUptimeClock Uptime { get; set; } = new ManualUptimeClock();

    public IHttpProbe? Http { get; set; }

    public QualityPresets Quality { get; } = new();

    /// <summary>The device kind; the desktop host leaves it at <see cref="RuntimePlatform.Desktop"/>.</summary>
    public RuntimePlatform RunningPlatform { get; set; } = RuntimePlatform.Desktop;
}
