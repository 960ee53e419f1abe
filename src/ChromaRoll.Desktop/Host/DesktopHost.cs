using System.Diagnostics;
using System.Globalization;
using ChromaRoll.Desktop.Audio;
using ChromaRoll.Desktop.Capture;
using ChromaRoll.Desktop.Drawing2D;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Desktop.Input;
using ChromaRoll.Desktop.Platform;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.Preferences;
using Raylib_cs;

namespace ChromaRoll.Desktop.Host;

/// <summary>
/// The desktop game's window and loop. Opens a resizable window, installs the Raylib backends
/// (input, audio, 2D drawing, capture) and the desktop's platform services (uptime, links, HTTP),
/// lets the caller add its 3D renderers and its first scene,
/// then steps the engine once per displayed frame until the window closes or the game quits.
/// </summary>
/// <remarks>
/// Per frame: screen size, DPI and safe area go to <see cref="EngineRuntime.Screen"/>; the engine
/// runs one step of the measured frame time (its fixed-step accumulator catches up at most a few
/// steps, so a long stall never spirals); the render phase draws the 3D renderers, then the UI
/// draw list, both through the one texture cache the host owns; pending captures are written; the
/// frame is shown; the texture cache ends its frame (now and then freeing textures no longer drawn).
/// </remarks>
public sealed class DesktopHost
{
    /// <summary>Longest frame handed to the engine; a stall (a dragged window, a debugger) counts as this.</summary>
    public const float c_MaxFrameTime = 0.25f;

    /// <summary>Logged once the first frame is on the screen.</summary>
    public const string c_FirstFrameShown = "First frame shown.";

    /// <summary>Frame rate when the game does not ask for one.</summary>
    public const int c_DefaultFrameRate = 60;

    public const string c_WindowTitle = "ChromaRoll";

    /// <summary>Exit code when the game could not run: no window, unusable content, a screenshot not written, a failure.</summary>
    public const int c_ExitFailed = 1;

    /// <summary>Exit code when the window could not open (no display, no OpenGL 3.3).</summary>
    public const int c_ExitNoWindow = c_ExitFailed;

    /// <summary>Starts the log line, at the end of a run, that counts the texture uploads.</summary>
    public const string c_TextureUploadsReport = "Texture uploads: ";

    /// <summary>The device score under <c>--fixed-step</c>: what a software renderer rates, Medium quality.</summary>
    public const float c_FixedStepDeviceScore = 100f;

    private readonly DesktopOptions _options;
    private readonly Func<EngineRuntime, TextureCache, IReadOnlyList<IEngineSystem>> _createRenderers;
    private readonly Action<EngineRuntime> _boot;
    private bool _quitRequested;

    /// <param name="options">The parsed command line.</param>
    /// <param name="createRenderers">
    /// Makes the 3D render systems once the window (and its GL context) exists, given the texture cache
    /// the UI draws with too, so that a texture both use is uploaded once; they run in the render
    /// phase, in order, before the UI is drawn over them. Disposable ones are disposed at exit.
    /// </param>
    /// <param name="boot">Registers and loads the first scene, once everything is set up.</param>
    public DesktopHost(DesktopOptions options, Func<EngineRuntime, TextureCache, IReadOnlyList<IEngineSystem>> createRenderers, Action<EngineRuntime> boot)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(createRenderers);
        ArgumentNullException.ThrowIfNull(boot);
        _options = options;
        _createRenderers = createRenderers;
        _boot = boot;
    }

    /// <summary>
    /// Runs the game; returns the process exit code: 0 on a normal end, 1 when the window could not
    /// open, the screenshot asked for could not be written, or the host failed.
    /// </summary>
    public int Run()
    {
        // Players read one line a message on standard error; the log file keeps the stack traces.
        var stderr = _options.Verbose
            ? new TextWriterLogSink(Console.Error, LogType.Log)
            : new TextWriterLogSink(Console.Error, LogType.Warning, stackTraces: false);
        using var logFile = LogFile.TryOpen(HostPaths.LogFile(), out string? logError);
        int seed = _options.Seed ?? Random.Shared.Next();
        string prefs = _options.PreferencesPath ?? PreferencesStore.DefaultPath();
        ILogSink[] sinks = logFile != null ? [stderr, logFile.Sink] : [stderr];

        // The sinks are there before the runtime loads the preferences, so their report is not lost.
        var runtime = new EngineRuntime(new EngineOptions { PreferencesPath = prefs, Seed = seed, LogSinks = sinks });
        if (logFile == null)
        {
            runtime.Log.LogWarning($"The log file {HostPaths.LogFile()} could not be opened ({logError}); logging to standard error only.");
        }

        runtime.Log.Log(string.Create(CultureInfo.InvariantCulture,
            $"ChromaRoll starting: window {_options.Width}x{_options.Height}, seed {seed}, preferences {prefs}, log {logFile?.Path ?? "none"}."));
        runtime.QuitRequested += OnQuitRequested;
        RaylibLogBridge.Attach(runtime.Log);
        try
        {
            return RunWindow(runtime);
        }
        catch (Exception e)
        {
            runtime.Log.LogException(e);
            return c_ExitFailed;
        }
        finally
        {
            runtime.QuitRequested -= OnQuitRequested;
            if (!runtime.IsDisposed)
            {
                runtime.Dispose();
            }

            RaylibLogBridge.Detach();
        }
    }

    private void OnQuitRequested() => _quitRequested = true;

    private int RunWindow(EngineRuntime runtime)
    {
        // Raylib goes on into a window or context it failed to create and crashes: ask first, and
        // let the bridge end the run at raylib's own report of what the probe could not foresee.
        if (DisplayProbe.Check(out var probeConnection) is string missing)
        {
            runtime.Log.LogError(missing);
            return c_ExitNoWindow;
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        RaylibLogBridge.BeginOpeningWindow();
        try
        {
            Raylib.InitWindow(_options.Width, _options.Height, c_WindowTitle);
        }
        finally
        {
            // The window holds its own connection now; the probe's kept the display from resetting till here.
            probeConnection?.Dispose();
        }

        RaylibLogBridge.EndOpeningWindow();
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.LogError(WindowFailure.Message(null, null));
            return c_ExitNoWindow;
        }

        var renderers = new List<IEngineSystem>();
        using var http = new HttpClientProbe();
        IAudioBackend? deviceAudio = null;
        RaylibFont? font = null;
        TextureCache? textures = null;
        RaylibUIDrawer? uiDrawer = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(DesktopOptions.c_MinSide, DesktopOptions.c_MinSide);
            if (_options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            // Haptics stay unsupported on the desktop; the device is rated by timing a drawing workload,
            // except on a fixed clock, where a timed rating would make one run's quality differ from the next.
            runtime.Platform.DeviceRating = _options.FixedStep
                ? new FixedDeviceRating(c_FixedStepDeviceScore)
                : new RaylibDeviceRating(runtime.Log);
            if (_options.Dev)
            {
                runtime.ScreenCapture.DefaultDirectory = HostPaths.CapturesDirectory();
            }

            runtime.Platform.Uptime = new SystemUptimeClock();
            runtime.Platform.Links = new DesktopLinkOpener(runtime.Log);
            runtime.Platform.Http = http;
            runtime.Input.AddBackend(new RaylibInputBackend());
            runtime.Input.AddBackend(new KeyboardPointer(runtime));
            deviceAudio = RaylibAudioBackend.TryCreate(runtime.Log);
            if (deviceAudio != null)
            {
                runtime.Audio.SetBackend(deviceAudio);
            }

            font = RaylibFont.Load(FontLocator.Find(FontLocator.DefaultRoots()), runtime.Log);
            runtime.TextMeasurer = font;
            textures = new TextureCache();
            var capture = new RaylibScreenCapture(runtime.Log);
            runtime.ScreenCapture.Backend = capture;
            renderers.AddRange(_createRenderers(runtime, textures));
            foreach (var renderer in renderers)
            {
                runtime.AddSystem(EnginePhase.Render, renderer);
            }

            uiDrawer = new RaylibUIDrawer(font, textures);
            runtime.AddSystem(EnginePhase.Render, uiDrawer);
            SyncScreen(runtime);
            _boot(runtime);
            using var frameTimes = _options.FrameTimes ? new FrameTimeReport(runtime) : null;
            bool written = Loop(runtime, capture, textures, font, frameTimes);
            if (frameTimes != null)
            {
                runtime.Log.Log(frameTimes.Describe());
            }

            runtime.Log.Log(string.Create(CultureInfo.InvariantCulture, $"{c_TextureUploadsReport}{textures.UploadCount}, {textures.Count} held at the end."));
            return written ? 0 : c_ExitFailed;
        }
        finally
        {
            // Objects go first (they may stop sounds or free meshes), then the backends, then the window.
            runtime.Dispose();
            foreach (var renderer in renderers)
            {
                (renderer as IDisposable)?.Dispose();
            }

            // After the renderers, which may still hold its textures' handles, before the GL context goes.
            uiDrawer?.Dispose();
            textures?.Dispose();
            font?.Dispose();
            deviceAudio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Runs frames until the end; false when the screenshot asked for could not be written.</summary>
    private bool Loop(EngineRuntime runtime, RaylibScreenCapture capture, TextureCache textures, RaylibFont font, FrameTimeReport? frameTimes)
    {
        int frame = 0;
        long frameStart = Stopwatch.GetTimestamp();
        int targetFps = 0;
        int vSync = 1;
        bool? screenshot = null;
        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            // A fixed clock runs as fast as the window draws: its game time does not follow the wall's.
            bool uncapped = frameTimes != null || _options.FixedStep;
            targetFps = ApplyFrameRate(runtime, targetFps, uncapped);
            vSync = ApplyVSync(runtime, vSync, uncapped);
            frame++;
            bool last = _options.Frames is int frames && frame >= frames;
            bool toggleFullscreen = RunFrame(runtime, capture, last, ref screenshot);
            textures.EndFrame();
            if (frameTimes != null)
            {
                long now = Stopwatch.GetTimestamp();
                frameTimes.Add(Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds);
                frameStart = now;
            }

            if (frame == 1)
            {
                // The start-up measurement reads this line from outside, as it arrives.
                runtime.Log.Log(c_FirstFrameShown);
            }

            if (frame == 1)
            {
                // The first frame is on screen; the work it did not wait for comes now.
                font.CompleteMipmaps();
            }

            if (toggleFullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            if (last)
            {
                break;
            }
        }

        // The window closed before the frame was known to be the last: draw one more to capture.
        if (_options.ScreenshotPath != null && screenshot == null)
        {
            RunFrame(runtime, capture, true, ref screenshot);
        }

        runtime.Log.Log(string.Create(CultureInfo.InvariantCulture, $"ChromaRoll stopping after {frame} frames."));
        return screenshot != false;
    }

    /// <summary>One frame; returns whether F11 asked for a fullscreen toggle.</summary>
    private bool RunFrame(EngineRuntime runtime, RaylibScreenCapture capture, bool last, ref bool? screenshot)
    {
        float delta = _options.FixedStep ? DesktopOptions.c_FixedFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, c_MaxFrameTime);
        SyncScreen(runtime);

        // Away from the player, the game holds still and silent, and picks up where it stood; on a
        // fixed clock it plays on, or the frames would depend on where the focus happened to be.
        runtime.Paused = !_options.FixedStep && (Raylib.IsWindowMinimized() || !Raylib.IsWindowFocused());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        runtime.Step(delta);
        if (runtime.ScreenCapture.Pending.Count > 0 || runtime.ScreenCapture.PendingTextureCount > 0)
        {
            runtime.ScreenCapture.ProcessPending();
        }

        // A quit asked for during the step makes this frame the last one.
        if (_options.ScreenshotPath is string path && screenshot == null && (last || _quitRequested))
        {
            screenshot = capture.Capture(path);
            if (screenshot == true)
            {
                runtime.Log.Log($"Last frame written to {path}.");
            }
        }

        Raylib.EndDrawing();
        return runtime.Input.GetKeyDown(Key.F11);
    }

    private static int ApplyFrameRate(EngineRuntime runtime, int current, bool uncapped)
    {
        int wanted = uncapped ? 0 : runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : c_DefaultFrameRate;
        if (wanted != current)
        {
            Raylib.SetTargetFPS(wanted);
        }

        return wanted;
    }

    // The window opens with vertical sync; the game turns it off so that its target frame rate governs.
    private static int ApplyVSync(EngineRuntime runtime, int current, bool uncapped)
    {
        int wanted = uncapped ? 0 : runtime.VSyncCount;
        if (wanted != current)
        {
            if (wanted == 0)
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
        }

        return wanted;
    }

    private void SyncScreen(EngineRuntime runtime)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0)
        {
            // Minimised: keep the last size.
            return;
        }

        var screen = runtime.Screen;
        screen.Resize(width, height);
        screen.SafeArea = NotchSimulation.SafeArea(width, height, _options.Notch);
        screen.Dpi = 96f * Math.Max(0.1f, Raylib.GetWindowScaleDPI().X);
        screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
    }
}
