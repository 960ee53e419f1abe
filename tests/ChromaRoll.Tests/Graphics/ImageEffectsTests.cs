/*
 * Checks the off-screen buffer that image effects put between the main camera and the screen, and
 * the tools that save pictures. Buffer tests build a QualityRig, call InitManager and step once;
 * only then are the effects and their buffer read. The main camera draws into the buffer and the
 * effects' own camera presents it, so both references, and the global texture, must move together
 * when the screen, camera or quality changes. Capture tests put recording backends in place of the
 * real ones, and a capture reaches them only when ProcessPending runs after a step.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Graphics;
using ChromaRoll.Graphics.Quality;
using QualityLevel = ChromaRoll.Graphics.Quality.Quality;

namespace ChromaRoll.Tests.Graphics;

public sealed class ImageEffectsTests
{
    /// <summary>
    /// The rig's screen is 1080 by 2400, and the preset divides each side: 2x2 gives 540 by 1200,
    /// 4x4 gives 270 by 600.
    /// </summary>
    [Theory]
    [InlineData(GeneralDownsample.Native, 1080, 2400)]
    [InlineData(GeneralDownsample.Downsample2x2, 540, 1200)]
    [InlineData(GeneralDownsample.Downsample4x4, 270, 600)]
    public void Initialize_SizesTheBufferByThePresetsDownsampling(GeneralDownsample downsample, int width, int height)
    {
        using var rig = new QualityRig(stored: 2, config: Uniform(downsample, postProcess: true));
        rig.Manager.InitManager();
        rig.Scope.Step();

        var effects = rig.Effects!;
        var buffer = effects.MainCameraRT!;
        Assert.Equal((width, height), (buffer.Width, buffer.Height));
        Assert.Equal(ImageEffects.c_BufferName, buffer.Name);
        Assert.Same(buffer, rig.MainCamera.TargetTexture);

        // The effects' camera has an empty culling mask and clears nothing, so it draws no objects
        // and only presents the buffer. Its depth is one above the main camera's, to come after
        // the camera that fills the buffer.
        var own = effects.SceneObject.GetComponent<Camera>()!;
        Assert.Same(buffer, own.PresentedTexture);
        Assert.Equal(0, own.CullingMask);
        Assert.Equal(CameraClearFlags.Nothing, own.ClearFlags);
        Assert.Equal(rig.MainCamera.Depth + 1f, own.Depth);
        Assert.Same(buffer, rig.Runtime.Rendering.GetGlobalTexture("_InputSampler0"));
        // The size vector holds width, height and their reciprocals, which gives shaders the size
        // of one texel: 1/540 and 1/1200 for the halved buffer.
        Assert.Equal(new Vector4(width, height, 1f / width, 1f / height), rig.Runtime.Rendering.GetGlobalVector("_InputSampler0Size"));
        Assert.Contains("ImageEffects initialized.", rig.Messages);
    }

    /// <summary>
    /// The odd size shows that the division drops the fraction: 1279 / 4 is 319.75 and gives 319,
    /// where rounding would give 320; 721 / 4 gives 180.
    /// </summary>
    [Theory]
    [InlineData(GeneralDownsample.Native, 2400, 1080, 2400, 1080)]
    [InlineData(GeneralDownsample.Downsample2x2, 2400, 1080, 1200, 540)]
    [InlineData(GeneralDownsample.Downsample4x4, 1279, 721, 319, 180)]
    public void ScreenResize_RemakesTheBufferOnceAtTheNewSize_AndTheCameraTakesItsAspect(GeneralDownsample downsample, int screenWidth, int screenHeight, int width, int height)
    {
        using var rig = new QualityRig(stored: 1, config: Uniform(downsample, postProcess: true));
        rig.Manager.InitManager();
        rig.Scope.Step();
        var effects = rig.Effects!;
        var own = effects.SceneObject.GetComponent<Camera>()!;
        var first = effects.MainCameraRT!;

        rig.Runtime.Screen.Resize(screenWidth, screenHeight);
        // The new size is picked up on the next step, not inside Resize.
        rig.Scope.Step();

        var resized = effects.MainCameraRT!;
        // The old buffer has to be released when it is replaced, and each holder must then point
        // at the new one, or it would go on using a released texture.
        Assert.True(first.IsReleased);
        Assert.Equal((width, height), (resized.Width, resized.Height));
        Assert.Equal(new Vector2(width, height), effects.ScreenSize);
        Assert.Same(resized, rig.MainCamera.TargetTexture);
        Assert.Same(resized, own.PresentedTexture);
        Assert.Same(resized, rig.Runtime.Rendering.GetGlobalTexture("_InputSampler0"));
        // The aspect comes from the buffer, not the screen: 319 / 180 is 1.77222 while 1279 / 721
        // is 1.77393, which five decimals tell apart.
        Assert.Equal((float)width / height, rig.MainCamera.Aspect, 5);

        // The same size again makes nothing new; going back makes one buffer of the old size.
        rig.Scope.Step(3);
        Assert.Same(resized, effects.MainCameraRT);
        rig.Runtime.Screen.Resize(1080, 2400);
        rig.Scope.Step();
        Assert.True(resized.IsReleased);
        // The first buffer is long released, but its width and height can still be read for the
        // comparison.
        Assert.Equal((first.Width, first.Height), (effects.MainCameraRT!.Width, effects.MainCameraRT.Height));
        Assert.Same(effects.MainCameraRT, rig.MainCamera.TargetTexture);
    }

    [Fact]
    public void PostProcessingOff_LeavesTheMainCameraOnTheScreenAndTheEffectsCameraOff()
    {
        using var rig = new QualityRig(stored: 0);
        // Confirms the premise: stored quality 0 is \"Low\", and the configuration in use has
        // post-processing off for it.
        Assert.False(rig.Manager.QualityConfig!.QualitySettingsDict["Low"].PostProcessEnabled);
        rig.Manager.InitManager();
        rig.Scope.Step();

        var effects = rig.Effects!;
        // With no target texture the main camera draws straight to the screen, so the effects'
        // camera must be off as well, having no buffer to present.
        Assert.Null(rig.MainCamera.TargetTexture);
        Assert.Null(effects.MainCameraRT);
        Assert.False(effects.Enabled);
        Assert.False(effects.SceneObject.GetComponent<Camera>()!.Enabled);
    }

    [Fact]
    public void ReplacingTheMainCamera_MovesTheBufferBeforeTheNextPresentation()
    {
        using var rig = new QualityRig(stored: 3);
        rig.Manager.InitManager();
        rig.Scope.Step();
        var effects = rig.Effects!;
        var buffer = effects.MainCameraRT!;
        var other = rig.Scope.Object("Other camera").AddComponent<Camera>();
        other.Transform.Position = new Vector3(3f, 4f, 5f);

        // Assigning the camera moves nothing by itself; the next step hands over the existing
        // buffer, clears the old camera's target and puts the effects at the new camera's
        // position.
        effects.MainCamera = other;
        rig.Scope.Step();

        Assert.Same(buffer, other.TargetTexture);
        Assert.Null(rig.MainCamera.TargetTexture);
        Assert.Equal(other.Transform.Position, effects.Transform.Position);
    }

    [Fact]
    public void DestroyedMainCamera_HandsTheBufferToTheScenesNewMainCamera()
    {
        using var rig = new QualityRig(stored: 3);
        rig.Manager.InitManager();
        rig.Scope.Step();
        var buffer = rig.Effects!.MainCameraRT!;

        ChromaRoll.Engine.Objects.SceneObject.Destroy(rig.MainCamera.SceneObject);
        var next = rig.Scope.Object("Next level camera");
        // Nothing assigns this camera to the effects. The tag marks it as the main camera, and
        // they must pick it up by themselves after the old one is destroyed.
        next.Tag = "MainCamera";
        var camera = next.AddComponent<Camera>();
        rig.Scope.Step(2);

        Assert.Same(camera, rig.Effects.MainCamera);
        // The buffer outlives the camera that drew into it: it is handed on, not made again.
        Assert.Same(buffer, camera.TargetTexture);
        Assert.Same(buffer, rig.Effects.SceneObject.GetComponent<Camera>()!.PresentedTexture);
    }

    [Fact]
    public void QualityChange_RebuildsTheBufferFromThePresetChosenAtStart()
    {
        // Each level gets the same preset, so the size stays 540 by 1200 across the change and
        // only the buffer's identity and release show that it was rebuilt.
        using var rig = new QualityRig(stored: 3, config: Uniform(GeneralDownsample.Downsample2x2, postProcess: true));
        rig.Manager.InitManager();
        rig.Scope.Step();
        var first = rig.Effects!.MainCameraRT!;

        rig.Manager.SetQuality(QualityLevel.Low);
        rig.Scope.Step();

        // Effects is read again after the change instead of relying on a reference taken before
        // it.
        var second = rig.Effects!.MainCameraRT!;
        Assert.NotSame(first, second);
        Assert.True(first.IsReleased);
        Assert.Equal((540, 1200), (second.Width, second.Height));
        Assert.Same(second, rig.MainCamera.TargetTexture);
    }

    [Fact]
    public void Disabling_DetachesAndReleasesTheBuffer()
    {
        using var rig = new QualityRig(stored: 3);
        rig.Manager.InitManager();
        rig.Scope.Step();
        var buffer = rig.Effects!.MainCameraRT!;

        // No step follows: disabling must detach the camera and release the buffer at once, or the
        // camera would be left with a released target.
        rig.Effects.Enabled = false;

        Assert.Null(rig.MainCamera.TargetTexture);
        Assert.True(buffer.IsReleased);
    }

    /// <summary>
    /// Each channel is divided by the mean of the three: 0.2, 0.4 and 0.6 have a mean of 0.4 and
    /// become 0.5, 1 and 1.5. Black has a mean of 0 and comes out white rather than dividing by
    /// zero. Alpha is 1 whatever went in.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f, 0.5f, 0.5f, 1f, 1.5f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 1f)]
    [InlineData(0.9f, 0.9f, 0.9f, 0.2f, 1f, 1f, 1f)]
    public void NormalizeColor_ScalesTheChannelsToAMeanOfOne(float r, float g, float b, float a, float er, float eg, float eb)
    {
        var c = ImageEffects.NormalizeColor(new Color(r, g, b, a));

        Assert.Equal(er, c.R, 5);
        Assert.Equal(eg, c.G, 5);
        Assert.Equal(eb, c.B, 5);
        Assert.Equal(1f, c.A);
    }

    [Fact]
    public void Screenshot_TwoReturnPresses_WriteFilesNumberedTwoAndThree()
    {
        using var rig = new QualityRig(width: 540, height: 960);
        var backend = new RecordingCapture();
        rig.Runtime.ScreenCapture.Backend = backend;
        // Points the captures at the folder of the rig's preferences, so the directory check below
        // has a known value.
        rig.Runtime.ScreenCapture.DefaultDirectory = Path.GetDirectoryName(rig.PreferencesPath)!;
        var keys = new SyntheticInput();
        rig.Runtime.Input.AddBackend(keys);
        rig.Scope.Object("Screenshot").AddComponent<Screenshot>();

        keys.KeyPress(Key.Return);
        rig.Scope.Step();
        // The key press only queues a shot during the step; this call passes it to the backend, so
        // it is needed after each press.
        rig.Runtime.ScreenCapture.ProcessPending();
        keys.KeyPress(Key.Return);
        rig.Scope.Step();
        rig.Runtime.ScreenCapture.ProcessPending();

        Assert.Equal(2, backend.Paths.Count);
        // Numbering begins at 2 for the first shot, and the name carries the screen size the rig
        // was built with.
        Assert.StartsWith("Screen2_540x960_", Path.GetFileName(backend.Paths[0]), StringComparison.Ordinal);
        Assert.StartsWith("Screen3_540x960_", Path.GetFileName(backend.Paths[1]), StringComparison.Ordinal);
        Assert.All(backend.Paths, p => Assert.Equal(rig.Runtime.ScreenCapture.DefaultDirectory, Path.GetDirectoryName(p)));
        Assert.Contains(rig.Messages, m => m.StartsWith("Screenshot Screen3_540x960_", StringComparison.Ordinal) && m.EndsWith(".png saved.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Pause)]
    public void Screenshot_PauseKeysToggleThePause_AndSpaceStaysThePlayersTap(Key pauseKey)
    {
        using var rig = new QualityRig();
        var keys = new SyntheticInput();
        rig.Runtime.Input.AddBackend(keys);
        var shot = rig.Scope.Object("Screenshot").AddComponent<Screenshot>();

        keys.KeyPress(Key.Space);
        rig.Scope.Step();
        // Space must leave both the flag and the clock alone, since it belongs to the game's own
        // input.
        Assert.False(shot.Paused);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);

        keys.KeyPress(pauseKey);
        rig.Scope.Step();
        Assert.True(shot.Paused);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);

        // Input is still handled while the time scale is 0; otherwise the same key could not end
        // the pause.
        keys.KeyPress(pauseKey);
        rig.Scope.Step();
        Assert.False(shot.Paused);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void RenderToTexture_ShootsEachCollectionPreviewAloneAndAsksForItsPicture()
    {
        using var rig = new QualityRig();
        var textures = new RecordingTextureCapture();
        rig.Runtime.ScreenCapture.TextureBackend = textures;
        var pages = ChromaRoll.Managers.Config.ConfigLoader.Load(ChromaRoll.Managers.Config.ConfigLoader.DefaultFolder).CollectionPages;
        var tool = rig.Scope.Object("RenderToTexture").AddComponent<RenderToTexture>();
        tool.TargetCamera = rig.MainCamera;
        tool.Collection = CollectionPreviewObjects.Build(tool.Transform, pages);
        var names = pages.SelectMany(p => p.SkinItemConfigs).Select(s => s.Preview).ToList();
        var shownAtCapture = new List<string>();
        // Writes down the names of the active children at the moment of capture, joined by commas.
        // Two visible previews would give \"a,b\", so matching the plain list of names proves that
        // one alone was shown each time.
        textures.OnCapture = () => shownAtCapture.Add(string.Join(",", Enumerable.Range(0, tool.Collection.ChildCount).Select(tool.Collection.GetChild).Where(t => t.SceneObject.ActiveSelf).Select(t => t.SceneObject.Name)));

        var run = tool.TakeCollectionShots();
        // The run advances only as frames are stepped and captures processed. The limit of three
        // steps a picture plus two, 32 for ten pictures, makes a stalled run fail at the check
        // below instead of hanging.
        for (int i = 0; i < (names.Count * 3) + 2 && !run.IsCompleted; i++)
        {
            rig.Scope.Step();
            rig.Runtime.ScreenCapture.ProcessPending();
        }

        Assert.True(run.IsCompleted);
        // Compares order as well as content: the shots follow the pages and the items within them,
        // and each file is named after its preview.
        Assert.Equal(names, shownAtCapture);
        Assert.Equal(names.Select(n => n + ".png"), textures.Paths.Select(Path.GetFileName));
        Assert.Equal((256, 256), (tool.Texture!.Width, tool.Texture.Height));
        Assert.Contains("[RenderToTexture]: All collection items were shot.", rig.Messages);
    }

    /// <summary>
    /// Gives each quality level the same settings, so a test does not depend on which level is
    /// stored. The keys are the enum's names, the form in which the settings are looked up.
    /// </summary>
    private static QualityConfig Uniform(GeneralDownsample downsample, bool postProcess)
    {
        var config = new QualityConfig();
        foreach (string name in Enum.GetNames<QualityLevel>())
        {
            config.QualitySettingsDict[name] = new QualityData { GeneralDownsample = downsample, PostProcessEnabled = postProcess };
        }

        return config;
    }

    /// <summary>
    /// Keeps the requested paths and reports success without writing a file, so names can be
    /// checked with no real screen.
    /// </summary>
    private sealed class RecordingCapture : IScreenCaptureBackend
    {
        public List<string> Paths { get; } = new();

        public bool Capture(string fullPath)
        {
            Paths.Add(fullPath);
            return true;
        }
    }

    private sealed class RecordingTextureCapture : ITextureCaptureBackend
    {
        public List<string> Paths { get; } = new();

        public Action? OnCapture { get; set; }

        public bool Capture(RenderTexture texture, string fullPath)
        {
            // Runs before the path is recorded, while the scene is still as it was set up for this
            // shot; with no callback set it does nothing.
            OnCapture?.Invoke();
            Paths.Add(fullPath);
            return true;
        }
    }
}
