/*
 * Starts the game in its own process for each check, then examines the exit code, the screenshot,
 * the standard error and the log file. Most drawing tests capture a scene through TestSceneCapture
 * and pass the frame, with the scene's own probes, to Mismatches; the level, audio and managers
 * tests call DesktopProcess directly. Saves, logs and screenshots go into a temporary folder that
 * Environment and the command arguments point to, so a log can be read only after a run has
 * written it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Desktop.Tests.Window;

/// <summary>Runs the real executable in a window, on scenes these tests pick, and checks what it drew and logged.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case finds the logs or preferences of
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight, false)]
    [InlineData(360, 640, true)]
    public void WindowCheckScene_DrawsEvery2DCommandWhereItBelongs(int width, int height, bool notch)
    {
        // The notch flag goes both to the game and to the probes below; if the two disagreed, the
        // probes would look in the wrong places.
        var image = TestSceneCapture.Run(_dir, WindowCheckScene.c_Name, 60, width, height, "prefs.json", extraArgs: notch ? ["--notch"] : null);

        var failures = Mismatches(image, WindowCheckScene.Probes(width, height, notch), WindowCheckScene.RegionProbes(width, height, notch));
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        string log = Log();
        Assert.Contains("ChromaRoll starting: window", log, StringComparison.Ordinal);
        // ShotPath builds the same path that the capture passed to the game, so the logged name
        // can be compared in full.
        Assert.Contains($"Last frame written to {TestSceneCapture.ShotPath(_dir, WindowCheckScene.c_Name, width, height)}.", log, StringComparison.Ordinal);
        Assert.Contains("ChromaRoll stopping after 60 frames.", log, StringComparison.Ordinal);
        AssertAtMostTwoFramesAllocated(log);
    }

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(720, 480)]
    public void SceneCheckScene_ShowsLightFogAndTexturesUnderTheInterface(int width, int height)
    {
        var image = TestSceneCapture.Run(_dir, SceneCheckScene.c_Name, 300, width, height, "prefs.json");

        // The probes come from the scene the game built, rebuilt here on a screen of the frame's size.
        IReadOnlyList<ScreenProbe> probes;
        // This runtime lives in the test process and draws nothing here; it only supplies the
        // probe positions. The screen is resized before the scene is built, so that they are
        // worked out for the captured frame's size.
        using (var runtime = new EngineRuntime())
        {
            runtime.Screen.Resize(width, height);
            probes = SceneCheckScene.Probes(SceneCheckScene.Build(runtime));
        }

        var failures = Mismatches(image, probes, SceneCheckScene.RegionProbes(width, height));
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // The checker, on the 3D quad and the 2D sprite every frame, went to the GPU once in 300 frames.
        string log = Log();
        // The comma closes the number: without it, counts such as 10 or 12 would match as well.
        Assert.Contains($"{DesktopHost.c_TextureUploadsReport}1,", log, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(720, 480)]
    public void GuiEffectsCheckScene_ShowsDesaturatedAndGreyButtons_AndAnOutlinedLabelWithAGlint(int width, int height)
    {
        var image = TestSceneCapture.Run(_dir, GuiEffectsCheckScene.c_Name, 60, width, height, "prefs.json");

        // The probe would not tell a desaturated button from a coloured one if its colour were grey already.
        var colour = GuiEffectsCheckScene.DesaturatedButtonColour;
        // Compares the red channel before and after desaturation; the gap of more than 0.3 is well
        // beyond rounding.
        Assert.True(MathF.Abs(colour.R - GuiEffectsCheckScene.Desaturated(colour).R) > 0.3f);
        var failures = Mismatches(image, GuiEffectsCheckScene.Probes(width, height), GuiEffectsCheckScene.RegionProbes(width, height));
        Assert.True(failures.Count == 0, string.Join("\n", failures));

        // Desaturated commands and glyph effects are drawn without allocating.
        AssertAtMostTwoFramesAllocated(Log());
    }

    [WindowTheory]
    [InlineData(DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight)]
    [InlineData(720, 1280)]
    public void GuiCheckScene_DimsTheScreenUnderADialog_WithAMessageSlidInAtTheBottom(int width, int height)
    {
        // The run is tied to the frame of the message and goes 60 frames further, which gives the
        // message time to slide in before the capture.
        var image = TestSceneCapture.Run(_dir, GuiCheckScene.c_Name, GuiCheckScene.c_MessageFrame + 60, width, height, "prefs.json");

        var failures = Mismatches(image, GuiCheckScene.Probes(width, height), GuiCheckScene.RegionProbes(width, height));
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowTheory]
    [InlineData(SeeThroughCheckScene.c_Name, 1)]
    [InlineData(SeeThroughCheckScene.c_DownsampledName, 2)]
    public void SeeThroughCheckScene_ThroughTheImageEffectsBuffer_ShowsGlassBlendedOverWhatIsBehindIt(string scene, int downsampling)
    {
        var image = TestSceneCapture.Run(_dir, scene, 30, DesktopOptions.c_DefaultWidth, DesktopOptions.c_DefaultHeight, "prefs.json");

        // The picture went through the buffer, at the preset's size.
        string log = Log();
        Assert.Contains("ImageEffects initialized.", log, StringComparison.Ordinal);
        // The buffer's size is the window's divided by the downsampling, in whole numbers; the
        // closing full stop keeps a longer height from matching.
        Assert.Contains($"{SeeThroughCheckScene.c_BufferReport}{DesktopOptions.c_DefaultWidth / downsampling}x{DesktopOptions.c_DefaultHeight / downsampling}.", log, StringComparison.Ordinal);

        IReadOnlyList<ScreenProbe> probes;
        using (var runtime = new EngineRuntime())
        {
            // Probe positions depend on the screen's size, so it is set to that of the captured
            // frame before they are asked for.
            runtime.Screen.Resize(image.Width, image.Height);
            probes = SeeThroughCheckScene.Probes(runtime);
        }

        var failures = Mismatches(image, probes, []);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [WindowTheory]
    [InlineData("start")]
    [InlineData("building")]
    public void RenderLevel_DrawsTheFirstLevel_UnderItsSky(string view)
    {
        string shot = Path.Combine(_dir, $"level-{view}.png");
        // The size of the window is not passed here, so everything below is measured from the
        // image itself.
        var result = DesktopProcess.Run(["--render-level", "1", "--at", view, "--screenshot", shot, "--prefs", Path.Combine(_dir, "prefs.json")], Environment());

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        var image = PngImage.Load(shot);

        // The first level's scheme: a light blue sky; the yellow ball near the bottom, or the orange building in the middle.
        var (r, g, b, _) = image.GetPixel(image.Width / 2, 4);
        // Each channel may be off by up to 15: red 0x8F is 143, so 128 to 158 passes.
        Assert.True(Math.Abs(r - 0x8F) < 16 && Math.Abs(g - 0xD3) < 16 && Math.Abs(b - 0xFF) < 16, $"sky {r},{g},{b}");
        int wanted = 0, total = 0;
        // The sampled patch is a tenth of the height tall and covers the middle fifth of the
        // width. In a frame 1280 high it starts at row 793 for the ball and at row 512 for the
        // building, and is 128 rows tall.
        int top = view == "start" ? image.Height * 62 / 100 : image.Height * 40 / 100;
        for (int y = top; y < top + (image.Height / 10); y++)
        {
            for (int x = image.Width * 4 / 10; x < image.Width * 6 / 10; x++)
            {
                var (pr, pg, pb, _) = image.GetPixel(x, y);
                // Green and blue tell the two apart: the ball needs green above 150 and blue below
                // 90, the building green from 91 to 169 and blue below 110. Red must exceed 180
                // for both.
                bool match = view == "start" ? pr > 180 && pg > 150 && pb < 90 : pr > 180 && pg is > 90 and < 170 && pb < 110;
                wanted += match ? 1 : 0;
                total++;
            }
        }

        // A third is enough, since the object need not fill the patch. An empty patch fails too,
        // because 0 is not greater than 0.
        Assert.True(wanted > total / 3, $"{wanted} of {total} pixels show the {(view == "start" ? "ball" : "building")}");
    }

    [WindowFact]
    public void SecondRun_KeepsThePreviousLogAside()
    {
        // One frame is enough, as only the log files matter here. Both runs share these arguments
        // and the same state folder, which is what makes the second find the first one's log.
        string[] args = ["--test-scene", WindowCheckScene.c_Name, "--frames", "1", "--prefs", Path.Combine(_dir, "prefs.json")];
        Assert.Equal(0, DesktopProcess.Run(args, Environment()).ExitCode);
        Assert.Equal(0, DesktopProcess.Run(args, Environment()).ExitCode);

        string folder = Path.Combine(_dir, "state", "chromaroll");
        Assert.True(File.Exists(Path.Combine(folder, HostPaths.c_LogFileName)));
        // The start line shows that the file kept aside holds a real log and was not merely
        // created.
        Assert.Contains("ChromaRoll starting", File.ReadAllText(Path.Combine(folder, HostPaths.c_PreviousLogFileName)), StringComparison.Ordinal);
    }

    [AudioWindowFact]
    public void AudioCheckScene_PlaysThroughARealDevice()
    {
        // ALSA's null device: a working sound device that plays into nothing.
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        // A copy of the usual variables with HOME added, since ALSA reads .asoundrc from the home
        // folder; the user's own sound setup stays out of the test.
        var env = new Dictionary<string, string>(Environment()) { ["HOME"] = home };

        var result = DesktopProcess.Run(["--test-scene", AudioCheckScene.c_Name, "--frames", "900", "--prefs", Path.Combine(_dir, "prefs.json")], env);

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.Contains(AudioCheckScene.c_Passed, result.StandardError, StringComparison.Ordinal);
        // The ALSA library writes its own complaints to standard error with this prefix, past the
        // game's log, so they are looked for separately.
        Assert.DoesNotContain("ALSA lib", result.StandardError, StringComparison.Ordinal);
    }

    [WindowFact]
    public void ManagersCheckScene_WithoutASoundDevice_PlaysSilent_AndSaysSoOnce()
    {
        // The default device points at card 99, so opening it fails on a machine without such a
        // card, even where real sound hardware is present.
        var result = RunManagersCheck("pcm.!default {\n  type hw\n  card 99\n}\n");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        // The suffix proves that the silent path was taken; the pass marker alone would also fit a
        // run with a device.
        Assert.Contains($"{ManagersCheckScene.c_Passed} (silent audio)", result.StandardError, StringComparison.Ordinal);
        // Counts the phrase over the whole output in any letter case, so a second mention fails
        // the test even on the same line.
        Assert.Single(Regex.Matches(result.StandardError, "sound device", RegexOptions.IgnoreCase));
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Exception]", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", result.StandardError, StringComparison.Ordinal);
    }

    [AudioWindowFact]
    public void ManagersCheckScene_PlaysThroughARealDevice()
    {
        // The null device opens like a real one and discards the sound, so the device path runs
        // without hardware.
        var result = RunManagersCheck("pcm.!default {\n  type null\n}\n");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.StandardError}");
        Assert.Contains($"{ManagersCheckScene.c_Passed} (device audio)", result.StandardError, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", result.StandardError, StringComparison.Ordinal);
    }

    // The sound device is chosen by an ALSA configuration in a home of the test's own.
    private DesktopProcess.Result RunManagersCheck(string asoundrc)
    {
        string home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
        var env = new Dictionary<string, string>(Environment()) { ["HOME"] = home };
        return DesktopProcess.Run(["--test-scene", ManagersCheckScene.c_Name, "--frames", "600", "--prefs", Path.Combine(_dir, "prefs.json")], env);
    }

    /// <summary>
    /// Compares a frame with point probes and region probes and returns a line for each miss, or an
    /// empty list when everything matches. It goes on after a miss, so one failed run shows all the
    /// wrong places at once. Other window tests share it and pass an empty list for the kind they
    /// don't use.
    /// </summary>
    internal static List<string> Mismatches(PngImage image, IEnumerable<ScreenProbe> probes, IEnumerable<ScreenRegionProbe> regions)
    {
        var failures = new List<string>();
        foreach (var probe in probes)
        {
            var actual = FramePixels.Pixel(image, probe.Point.X, probe.Point.Y);
            if (!FramePixels.Near(actual, probe.Expected, probe.Tolerance))
            {
                failures.Add($"{probe.Name} at ({probe.Point.X:0.#}, {probe.Point.Y:0.#}): {actual} instead of {probe.Expected.ToBytes()}");
            }
        }

        foreach (var region in regions)
        {
            // A region passes when a large enough share of its pixels is near the expected colour,
            // which suits text and edges that no single point can pin down. A share equal to the
            // minimum passes.
            float fraction = FramePixels.Fraction(image, region.Region, region.Expected, region.Tolerance);
            if (fraction < region.MinFraction)
            {
                failures.Add($"{region.Name}: {fraction:P1} of the pixels match, at least {region.MinFraction:P1} expected");
            }
        }

        return failures;
    }

    /// <summary>
    /// Reads the log of the latest run, because a new run moves the earlier log aside. The path
    /// must agree with the XDG_STATE_HOME that Environment sets.
    /// </summary>
    private string Log() => File.ReadAllText(Path.Combine(_dir, "state", "chromaroll", HostPaths.c_LogFileName));

    // The runtime may allocate once in a while itself; a frame loop that allocates would in every frame.
    private static void AssertAtMostTwoFramesAllocated(string log)
    {
        // The report's text is escaped so that it is matched literally; the group takes the number
        // before "of", such as 2 in "2 of 60".
        var allocations = Regex.Match(log, Regex.Escape(FrameAllocationCounter.c_Report) + @"(\d+) of");
        // A missing report must fail here, or a run that never counted would look like one without
        // allocations.
        Assert.True(allocations.Success, "no allocation report in the log");
        Assert.True(int.Parse(allocations.Groups[1].Value, CultureInfo.InvariantCulture) <= 2, allocations.Value);
    }

    /// <summary>
    /// Builds a new dictionary on each call, so callers may extend theirs. Within this class the
    /// name hides System.Environment, which has to be written in full if it is needed.
    /// </summary>
    private Dictionary<string, string> Environment() => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(_dir, "state"),
        ["XDG_CONFIG_HOME"] = Path.Combine(_dir, "config"),
    };
}
