namespace ChromaRoll.Desktop.Host;

/// <summary>Where the desktop game keeps its files, following the XDG base directories.</summary>
public static class HostPaths
{
    public const string c_LogFileName = "chromaroll.log";
    public const string c_PreviousLogFileName = "chromaroll.previous.log";

    /// <summary>$XDG_STATE_HOME/chromaroll, or ~/.local/state/chromaroll.</summary>
    public static string StateDirectory()
    {
        var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(state) || !Path.IsPathRooted(state))
        {
            state = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }

        return Path.Combine(state, "chromaroll");
    }

    public const string c_CapturesFolderName = "captures";

    public static string LogFile() => Path.Combine(StateDirectory(), c_LogFileName);

    /// <summary>Where developer captures go: a folder beside the log.</summary>
    public static string CapturesDirectory() => Path.Combine(StateDirectory(), c_CapturesFolderName);
}
