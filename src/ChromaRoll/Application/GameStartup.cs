using ChromaRoll.Application.Loading;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.Routines;
using ChromaRoll.Content;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Application;

/// <summary>
/// The game's start-up: the logger before the first scene, the texts, the build's scenes (the
/// loading scene first, then the production scene it loads), the loading scene itself, and the
/// persistent routine host once it has loaded.
/// </summary>
public static class GameStartup
{
    /// <summary>content/texts: one "&lt;Language&gt;.json" table of term to text per language.</summary>
    public const string c_TextsFolder = "texts";

    /// <summary>Starts the game with the authored start-up settings and the shipped configuration and levels.</summary>
    public static void Boot(EngineRuntime runtime) => Boot(runtime, StartupSettings.Load(), LevelCatalog.LoadShipped().Config);

    /// <param name="config">The configuration with its levels built; null builds the production scene without the configuration, the input and the gameplay.</param>
    public static void Boot(EngineRuntime runtime, StartupSettings settings, GameConfig? config)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        TarveloLog.Init();
        runtime.Localization.LoadFolder(ContentLocator.PathOf(c_TextsFolder));
        runtime.Localization.Language = SystemLanguage.FromEnvironment();
        runtime.Scenes.Register(LoadingSceneBuilder.Definition(settings.ProductionScene));
        runtime.Scenes.Register(ProductionSceneBuilder.Definition(settings.ProductionScene, config));
        runtime.Scenes.LoadScene(LoadingSceneBuilder.c_SceneName);
        RoutineHost.Init();
    }
}
