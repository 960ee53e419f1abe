/*
 * Starts the real program as a child process and checks its exit code and both output streams. A
 * rejected command line gives code 2 and a message on standard error, while --help gives code 0
 * and the options on standard output.
 */
using ChromaRoll.Desktop.Tests.Window;

namespace ChromaRoll.Desktop.Tests.Host;

/// <summary>The executable's answers to bad and helpful command lines; these exit before any window opens.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// The messages are matched as parts of the output. The one for level 99 stops before the
    /// number of levels, so adding a level does not break the case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--size", "12x12" }, "option --size needs WIDTHxHEIGHT")]
    [InlineData(new[] { "--frames", "0" }, "option --frames needs a whole number of at least 1 (got '0')")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "option --screenshot writes a PNG file; the path must end in .png")]
    [InlineData(new[] { "--test-scene", "nope" }, "there is no test scene 'nope'")]
    [InlineData(new[] { "--seed" }, "option --seed needs a value")]
    [InlineData(new[] { "--render-level", "99" }, "option --render-level: there is no level 99 (the game has ")]
    [InlineData(new[] { "--at", "building" }, "option --at chooses the view of --render-level")]
    public void BadOptions_PrintTheProblem_AndExitWith2(string[] args, string message)
    {
        var result = DesktopProcess.Run(args);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"chromaroll: {message}", result.StandardError, StringComparison.Ordinal);
        // Each rejection must also point the player to the help.
        Assert.Contains("--help", result.StandardError, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_PrintsTheOptions_AndExitsWith0()
    {
        var result = DesktopProcess.Run(["--help"]);

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("--size WxH", result.StandardOutput, StringComparison.Ordinal);
        Assert.Contains("Escape is the back button", result.StandardOutput, StringComparison.Ordinal);
        // The parser accepts --test-scene, but the player's help must not list it.
        Assert.DoesNotContain("--test-scene", result.StandardOutput, StringComparison.Ordinal);
    }
}
