namespace ChromaRoll.Desktop.Host;

/// <summary>
/// Turns raylib's report of a window it could not open into one line for the player: what is
/// missing and what to do about it.
/// </summary>
public static class WindowFailure
{
    private const string c_GlfwError = "GLFW: Error: ";
    private const string c_Description = "Description: ";

    /// <summary>Raylib's lines that mean the window or its OpenGL context does not exist; it crashes right after them.</summary>
    private static readonly string[] s_fatal =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphics device",
        "PLATFORM: Failed to initialize graphic device",
    ];

    /// <summary>Whether raylib's line reports a window that could not open.</summary>
    public static bool IsFatal(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        foreach (string fatal in s_fatal)
        {
            if (line.StartsWith(fatal, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The description of a GLFW error line ("GLFW: Error: 65550 Description: ..."); null for other lines.</summary>
    public static string? GlfwError(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (!line.StartsWith(c_GlfwError, StringComparison.Ordinal))
        {
            return null;
        }

        int at = line.IndexOf(c_Description, StringComparison.Ordinal);
        return (at < 0 ? line[c_GlfwError.Length..] : line[(at + c_Description.Length)..]).Trim();
    }

    /// <summary>The player's message for raylib's fatal line, given the GLFW error reported before it (either may be null).</summary>
    public static string Message(string? fatalLine, string? glfwError)
    {
        bool noDisplay = glfwError != null
            && (glfwError.Contains("DISPLAY", StringComparison.Ordinal) || glfwError.Contains("open display", StringComparison.Ordinal));
        if (noDisplay)
        {
            return NoDisplay(glfwError);
        }

        if (fatalLine != null && fatalLine.StartsWith(s_fatal[0], StringComparison.Ordinal))
        {
            return $"The game's window cannot open: the windowing system did not start{Detail(glfwError)}. Run the game in a desktop session (X11, or Wayland with XWayland), or under xvfb-run.";
        }

        if (fatalLine != null)
        {
            return NoOpenGl(glfwError);
        }

        return "The game's window cannot open. Run the game in a desktop session with OpenGL 3.3, or under xvfb-run.";
    }

    public static string NoDisplay(string? detail) =>
        $"The game's window cannot open: there is no display{Detail(detail)}. Run the game in a desktop session, or under a virtual display: xvfb-run -a chromaroll";

    public static string NoOpenGl(string? detail) =>
        $"The game's window cannot open: no window with OpenGL 3.3 could be created{Detail(detail)}. The game needs OpenGL 3.3: update the graphics driver, or install Mesa (libgl1-mesa-dri), whose software renderer provides it.";

    private static string Detail(string? detail) => string.IsNullOrWhiteSpace(detail) ? string.Empty : $" ({detail.TrimEnd('.')})";
}
