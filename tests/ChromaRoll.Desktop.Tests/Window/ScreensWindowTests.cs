using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The lobby and the game screen in a real window, portrait and landscape, probed where their templates put their parts.</summary>
public sealed class ScreensWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-screens-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(1280, 720)]
    public void Lobby_ShowsThePlayButtonUpgradeCardsAndTheCoin(int width, int height)
    {
        var image = Capture(ScreensCheckScene.c_LobbyName, width, height);

        var failures = Mismatches(image, ScreensCheckScene.LobbyProbes(width, height));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(1280, 720)]
    public void GameScreen_ShowsTheSpeedBarFilledPastThePassMarker(int width, int height)
    {
        var image = Capture(ScreensCheckScene.c_GameName, width, height);

        var failures = Mismatches(image, ScreensCheckScene.GameProbes(width, height));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    // English whatever the machine's locale, so the probed labels are the ones the probes expect.
    private PngImage Capture(string scene, int width, int height) =>
        TestSceneCapture.Run(_dir, scene, 150, width, height, "prefs.json", new Dictionary<string, string> { ["LANG"] = "C.UTF-8", ["LC_ALL"] = string.Empty });

    private static List<string> Mismatches(PngImage image, IEnumerable<ScreenRegionProbe> regions) => WindowTests.Mismatches(image, [], regions);
}
