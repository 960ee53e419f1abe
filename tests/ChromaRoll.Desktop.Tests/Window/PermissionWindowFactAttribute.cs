namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>
/// A window test that stages a file-permission fault: skipped, with the reason, without an X display
/// or where permissions cannot bite (root without setpriv to drop to another user).
/// </summary>
public sealed class PermissionWindowFactAttribute : FactAttribute
{
    public PermissionWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is unset): run under xvfb-run, as .ci/run does, to open the game's window.";
        }
        else if (ChildUser.Unavailable is string reason)
        {
            Skip = reason;
        }
    }
}
