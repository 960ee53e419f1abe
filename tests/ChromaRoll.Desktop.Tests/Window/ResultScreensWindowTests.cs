/*
 * Captures the win screen and the settings menu at the default window size and at 1280x720, and
 * compares each frame with probes from ResultsCheckScene. Both tests go through Run, which starts
 * the game on the named scene, and then through WindowTests.Mismatches, whose list must be empty.
 */
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>The win screen and the settings menu in a real window, over the production scene's managers.</summary>
public sealed class ResultScreensWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-results-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(1280, 720)]
    public void WinScreen_ShowsTheRewardInGold_InTheSchemesPanel_WithTheContinueButtonFadedIn(int width, int height)
    {
        var image = Run(ResultsCheckScene.c_WinName, width, height);
        // The expected colours come from the first scheme of the default configuration, loaded
        // here in the test process.
        var scheme = ConfigLoader.Load(ConfigLoader.DefaultFolder).Color.ColorSchemes[0];

        var failures = WindowTests.Mismatches(image, ResultsCheckScene.WinProbes(width, height, scheme), ResultsCheckScene.WinRegionProbes(width, height));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(1280, 720)]
    public void SettingsMenu_OpensOverTheFailScreen_DimmingItBehindItsBackdrop(int width, int height)
    {
        var image = Run(ResultsCheckScene.c_SettingsName, width, height);

        var failures = WindowTests.Mismatches(image, ResultsCheckScene.SettingsProbes(width, height), []);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// The 1200 frames fix the moment of the capture, so the scene must have settled by then. The
    /// preferences file is named after the scene.
    /// </summary>
    private PngImage Run(string scene, int width, int height) =>
        TestSceneCapture.Run(_dir, scene, 1200, width, height, $"{scene}.json");
}
