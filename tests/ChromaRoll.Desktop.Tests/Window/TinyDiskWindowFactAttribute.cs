namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>A window test on a tiny file system: skipped, with the reason, without an X display or where none can be mounted.</summary>
public sealed class TinyDiskWindowFactAttribute : FactAttribute
{
    public TinyDiskWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is unset): run under xvfb-run, as .ci/run does, to open the game's window.";
        }
        else if (TinyDisk.Unavailable is string reason)
        {
            Skip = reason;
        }
    }
}
