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

    /// <summary>Frame rate when the game does not ask for one.</summary>
    public const int c_DefaultFrameRate = 60;

    public const string c_WindowTitle = "ChromaRoll";

    /// <summary>Starts the log line, at the end of a run, that counts the texture uploads.</summary>
    public const string c_TextureUploadsReport = "Texture uploads: ";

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
        var stderr = new TextWriterLogSink(Console.Error, LogType.Warning);
        using var logFile = LogFile.TryOpen(HostPaths.LogFile(), out string? logError);
        int seed = _options.Seed ?? Random.Shared.Next();
        string prefs = _options.PreferencesPath ?? PreferencesStore.DefaultPath();
        var runtime = new EngineRuntime(new EngineOptions { PreferencesPath = prefs, Seed = seed });
        runtime.Log.AddSink(stderr);
        if (logFile != null)
        {
            runtime.Log.AddSink(logFile.Sink);
        }
        else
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
            return 1;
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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.Width, _options.Height, c_WindowTitle);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.LogError("The window could not be opened (is there a display?).");
            return 1;
        }

        var renderers = new List<IEngineSystem>();
        using var http = new HttpClientProbe();
        IAudioBackend? deviceAudio = null;
        RaylibFont? font = null;
        TextureCache? textures = null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(DesktopOptions.c_MinSide, DesktopOptions.c_MinSide);
            if (_options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            // Haptics stay unsupported and the device rating stays unrated (Low quality) on the desktop.
            runtime.Platform.Uptime = new SystemUptimeClock();
            runtime.Platform.Links = new DesktopLinkOpener(runtime.Log);
            runtime.Platform.Http = http;
            runtime.Input.AddBackend(new RaylibInputBackend());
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

            runtime.AddSystem(EnginePhase.Render, new RaylibUIDrawer(font, textures));
            SyncScreen(runtime);
            _boot(runtime);
            bool written = Loop(runtime, capture, textures, font);
            runtime.Log.Log(string.Create(CultureInfo.InvariantCulture, $"{c_TextureUploadsReport}{textures.UploadCount}, {textures.Count} held at the end."));
            return written ? 0 : 1;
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
            textures?.Dispose();
            font?.Dispose();
            deviceAudio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Runs frames until the end; false when the screenshot asked for could not be written.</summary>
    private bool Loop(EngineRuntime runtime, RaylibScreenCapture capture, TextureCache textures, RaylibFont font)
    {
        int frame = 0;
        int targetFps = 0;
        bool? screenshot = null;
        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            targetFps = ApplyFrameRate(runtime, targetFps);
            frame++;
            bool last = _options.Frames is int frames && frame >= frames;
            bool toggleFullscreen = RunFrame(runtime, capture, last, ref screenshot);
            textures.EndFrame();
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
        float delta = Math.Clamp(Raylib.GetFrameTime(), 0f, c_MaxFrameTime);
        SyncScreen(runtime);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        runtime.Step(delta);
        if (runtime.ScreenCapture.Pending.Count > 0)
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

    private static int ApplyFrameRate(EngineRuntime runtime, int current)
    {
        int wanted = runtime.TargetFrameRate > 0 ? runtime.TargetFrameRate : c_DefaultFrameRate;
        if (wanted != current)
        {
            Raylib.SetTargetFPS(wanted);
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
