using ChromaRoll.Application.Loading;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.Routines;
using ChromaRoll.Content;
using ChromaRoll.Engine;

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

    /// <summary>Starts the game with the authored start-up settings.</summary>
    public static void Boot(EngineRuntime runtime) => Boot(runtime, StartupSettings.Load());

    public static void Boot(EngineRuntime runtime, StartupSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        TarveloLog.Init();
        runtime.Localization.LoadFolder(ContentLocator.PathOf(c_TextsFolder));
        runtime.Localization.Language = SystemLanguage.FromEnvironment();
        runtime.Scenes.Register(LoadingSceneBuilder.Definition(settings.ProductionScene));
        runtime.Scenes.Register(ProductionSceneBuilder.Definition(settings.ProductionScene));
        runtime.Scenes.LoadScene(LoadingSceneBuilder.c_SceneName);
        RoutineHost.Init();
    }
}
