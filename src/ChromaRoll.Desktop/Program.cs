using ChromaRoll.Application;
using ChromaRoll.Content;
using ChromaRoll.Content.Levels;
using ChromaRoll.Desktop.Capture;
using ChromaRoll.Desktop.Graphics;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.Rendering;
using ChromaRoll.Desktop.Scenes;
using ChromaRoll.Desktop.TestScenes;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Desktop;

/// <summary>The composition root: command line, window, renderers, first scene.</summary>
public static class Program
{
    public const int c_ExitBadOptions = 2;
    public const int c_ExitBadContent = 1;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        Action<EngineRuntime> boot = GameStartup.Boot;
        try
        {
            options = DesktopOptions.Parse(args);
            if (options.TestScene is string name && !TestSceneCatalog.TryGetBoot(name, out boot))
            {
                throw new OptionsException($"there is no test scene '{name}' (known: {string.Join(", ", TestSceneCatalog.Names)}).");
            }

            if (options.RenderLevel is int number && !options.ShowHelp)
            {
                boot = LevelPicture(number, options);
            }
            else if (options.TestScene == null && !options.ShowHelp)
            {
                boot = GameBoot();
            }

            if (options.CaptureScreensDirectory is string tour && !options.ShowHelp)
            {
                var inner = boot;
                boot = runtime =>
                {
                    ScreenTour.Start(runtime, tour);
                    inner(runtime);
                };
            }
        }
        catch (OptionsException e)
        {
            Console.Error.WriteLine($"chromaroll: {e.Message}");
            Console.Error.WriteLine("Try 'chromaroll --help' for the options.");
            return c_ExitBadOptions;
        }
        catch (ContentException e)
        {
            return ContentFault($"the game's content cannot be used: {e.Message}");
        }
        catch (DirectoryNotFoundException e)
        {
            return ContentFault($"the game's content cannot be used: {e.Message}. Reinstall the game, or set {ContentLocator.c_EnvironmentVariable} to its content folder.");
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.Usage);
            return 0;
        }

        DeveloperMode.Enabled = options.Dev;
        AutoplayMode.Enabled = options.Autoplay;
        AutoplayMode.VisitDialogs = options.Autoplay && options.CaptureScreensDirectory != null;
        AutoplayMode.Profile = options.BotProfile;
        return new DesktopHost(options, CreateRenderers, boot).Run();
    }

    private static int ContentFault(string message)
    {
        Console.Error.WriteLine($"chromaroll: {message}");

        // A player who starts the game from a menu never sees standard error; the log file tells them too.
        using var log = LogFile.TryOpen(HostPaths.LogFile(), out _);
        log?.Sink.Write(new LogEntry(LogType.Error, message, string.Empty, null));
        return c_ExitBadContent;
    }

    // What the game reads at start is read before the window opens, so a broken file is told at once
    // and names the file and the field.
    private static Action<EngineRuntime> GameBoot()
    {
        var settings = StartupSettings.Load();
        var (config, _) = LevelCatalog.LoadShipped();
        return runtime => GameStartup.Boot(runtime, settings, config);
    }

    // The shipped levels are read before the window opens, so a bad level number or file is told at once.
    private static Action<EngineRuntime> LevelPicture(int number, DesktopOptions options)
    {
        var (_, catalog) = LevelCatalog.LoadShipped();
        if (number > catalog.Count)
        {
            throw new OptionsException($"option --render-level: there is no level {number} (the game has {catalog.Count}).");
        }

        return LevelPictureScene.Boot(catalog, number, options.View, options.PictureQuality, options.PictureDownsample, options.RatePicture);
    }

    /// <summary>The 3D render systems, drawn in this order before the UI; created once the window exists.</summary>
    private static IReadOnlyList<IEngineSystem> CreateRenderers(EngineRuntime runtime, TextureCache textures)
    {
        var renderer = new RaylibRenderer3D(textures);
        runtime.Rendering.ShaderWarmUp = renderer;
        runtime.ScreenCapture.TextureBackend = new RaylibTextureCapture(renderer, runtime.Log);
        return [renderer];
    }
}
