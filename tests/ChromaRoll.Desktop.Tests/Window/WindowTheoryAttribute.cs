namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>A table of window tests: skipped, with the reason, when there is no X display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is unset): run under xvfb-run, as .ci/run does, to open the game's window.";
        }
    }
}
