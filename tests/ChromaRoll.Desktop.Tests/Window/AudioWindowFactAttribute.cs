using System.Runtime.InteropServices;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// A window test that plays sound through ALSA's null device: skipped, with the reason, without an
/// X display or without ALSA's library.
/// </summary>
public sealed class AudioWindowFactAttribute : FactAttribute
{
    public AudioWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is unset): run under xvfb-run, as .ci/run does, to open the game's window.";
        }
        else if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _))
        {
            Skip = "ALSA (libasound.so.2) is not installed, so no sound device, not even a null one, can be opened.";
        }
    }
}
