/*
 * Checks the three steps that turn Raylib's log lines into advice for the player. IsFatal picks
 * the lines that mean no window exists, GlfwError extracts the cause from a GLFW error line, and
 * Message combines both into one sentence with a remedy.
 */
using ChromaRoll.Desktop.Host;

namespace ChromaRoll.Desktop.Tests.Host;

/// <summary>Raylib's report of a window it could not open, read into the player's one line.</summary>
public sealed class WindowFailureTests
{
    /// <summary>
    /// The words "Failed to" do not decide it: a missing monitor is reported that way too and still
    /// counts as not fatal.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("PLATFORM: Failed to initialize graphics device", true)]
    [InlineData("GLFW: Failed to get monitor", false)]
    [InlineData("GLFW: Error: 65544 Description: X11: Standard cursor shape unavailable", false)]
    public void IsFatal_OnlyForAWindowOrContextThatDoesNotExist(string line, bool fatal) => Assert.Equal(fatal, WindowFailure.IsFatal(line));

    /// <summary>
    /// Only the text after "Description: " is kept, including any further colons; a line without
    /// that part gives null.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Error: 65550 Description: X11: The DISPLAY environment variable is missing", "X11: The DISPLAY environment variable is missing")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Failed to initialize GLFW", null)]
    public void GlfwError_IsTheDescription(string line, string? description) => Assert.Equal(description, WindowFailure.GlfwError(line));

    /// <summary>
    /// The error text selects the remedy when GLFW itself fails: a display that cannot be opened
    /// leads to xvfb-run, any other cause here to a desktop session. With both inputs null the
    /// message still names a remedy.
    /// </summary>
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", "X11: Failed to open display :5", "there is no display (X11: Failed to open display :5)", "xvfb-run")]
    [InlineData("GLFW: Failed to initialize GLFW", "X11: Failed to load Xlib", "the windowing system did not start (X11: Failed to load Xlib)", "desktop session")]
    [InlineData("GLFW: Failed to initialize Window", "GLX: Failed to create context: GLXBadFBConfig", "no window with OpenGL 3.3 could be created (GLX: Failed to create context: GLXBadFBConfig)", "libgl1-mesa-dri")]
    [InlineData(null, null, "The game's window cannot open.", "xvfb-run")]
    public void Message_SaysWhatIsMissingAndWhatToDo_InOneLine(string? fatal, string? error, string what, string todo)
    {
        string message = WindowFailure.Message(fatal, error);

        Assert.StartsWith("The game's window cannot open", message, StringComparison.Ordinal);
        Assert.Contains(what, message, StringComparison.Ordinal);
        Assert.Contains(todo, message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);
    }
}
