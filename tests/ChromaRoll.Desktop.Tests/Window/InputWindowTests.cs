using ChromaRoll.Desktop.TestScenes;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>Drives the real window with synthetic X input and reads back what the engine received.</summary>
public sealed class InputWindowTests : IDisposable
{
    private const int c_Width = 540;
    private const int c_Height = 960;

    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [InputWindowFact]
    public void MouseKeysAndEscape_ReachTheEngine_AndEscapeLeavesTheWindowOpen()
    {
        var environment = new Dictionary<string, string>
        {
            ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
        };
        using var game = new RunningDesktop(
            ["--test-scene", InputCheckScene.c_Name, "--frames", "3600", "--size", $"{c_Width}x{c_Height}", "--prefs", Path.Combine(_dir, "prefs.json")],
            environment);
        using var x = new XTestInput();
        game.WaitForLine(l => l.Contains(InputCheckScene.c_Ready, StringComparison.Ordinal), "the scene to start");

        // The window opens centred on the screen; ask X where exactly.
        var (screenWidth, screenHeight) = x.ScreenSize();
        x.MoveTo(screenWidth / 2, screenHeight / 2);
        var (windowLeft, windowTop) = x.WindowUnderPointerOrigin();

        x.Tap(XTestInput.c_Escape);
        Expect(game, "Input: key Escape down");
        Expect(game, "Input: key Escape up");

        // Press at 100 px from the left and 200 px from the top: the engine sees y from the bottom.
        x.MoveTo(windowLeft + 100, windowTop + 200);
        x.Button(down: true);
        Expect(game, "Input: pointer Down 0 at (100, 760)");
        x.MoveTo(windowLeft + 150, windowTop + 250);
        Expect(game, "Input: pointer Move 0 at (150, 710)");
        x.Button(down: false);
        Expect(game, "Input: pointer Up 0 at (150, 710)");

        x.Tap(XTestInput.c_F11);
        Expect(game, "Input: key F11 down");
        Expect(game, InputCheckScene.c_FullscreenPrefix + "on");
        x.Tap(XTestInput.c_F11);
        Expect(game, InputCheckScene.c_FullscreenPrefix + "off");

        // The keyboard is a finger too: held Left drags from the middle of the screen, 30 % up, towards the left; Space taps there.
        // A frame reports its pointer events before its key events.
        x.Key(XTestInput.c_Left, down: true);
        Expect(game, "Input: pointer Down 2 at (270, 288)");
        Expect(game, "Input: key Left down");
        game.WaitForLine(l => l.Contains("Input: pointer Move 2 at (", StringComparison.Ordinal) && !l.EndsWith("(270, 288)", StringComparison.Ordinal), "the steering finger to move");
        x.Key(XTestInput.c_Left, down: false);
        game.WaitForLine(l => l.Contains("Input: pointer Up 2 at (", StringComparison.Ordinal), "the steering finger to lift");
        Expect(game, "Input: key Left up");
        x.Tap(XTestInput.c_Space);
        Expect(game, "Input: pointer Down 3 at (270, 288)");
        Expect(game, "Input: pointer Up 3 at (270, 288)");

        x.Tap(XTestInput.c_Return);
        Expect(game, "Input: key Return down");
        Assert.Equal(0, game.WaitForExit());
    }

    private static void Expect(RunningDesktop game, string report) =>
        game.WaitForLine(l => l.EndsWith(report, StringComparison.Ordinal), $"\"{report}\"");
}
