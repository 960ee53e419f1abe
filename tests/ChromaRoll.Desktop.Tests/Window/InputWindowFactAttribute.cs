namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>A window test driven by synthetic X input: skipped, with the reason, without a display or the XTEST library.</summary>
public sealed class InputWindowFactAttribute : FactAttribute
{
    public InputWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is unset): run under xvfb-run, as .ci/run does, to open the game's window.";
        }
        else if (!XTestInput.IsAvailable)
        {
            Skip = "The X test library (libXtst.so.6) is not installed, so no input can be sent to the window.";
        }
    }
}
