/*
 * Sets up the loading scene in a test engine, with a production scene and managers that the test
 * controls. The constructor adds the texts, registers the scenes and then loads the loading scene,
 * after which the test steps Scope and registers contracts through Managers. The remaining
 * properties read the screen, the loaded scenes and the log as they are at the moment of the call.
 */
using ChromaRoll.Application.Loading;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Application.Loading;

/// <summary>The loading scene as the game builds it, over a stand-in production scene and stand-in managers.</summary>
internal sealed class LoadingFixture : IDisposable
{
    public const string c_Production = "TestProduction";
    public const string c_DefaultText = "Loading";
    public const string c_SceneText = "Building";
    public const string c_ManagersText = "Waking managers";

    /// <summary>
    /// The callback runs when the production scene is built, so a test can register managers as
    /// part of its activation; without one, the scene stays empty and the test registers them
    /// itself. With productionInBuild false the scene is unknown to the engine and loading it
    /// fails.
    /// </summary>
    public LoadingFixture(Action<Scene, ManagerStandIns>? production = null, bool productionInBuild = true)
    {
        // Each phase gets its own text, so the label tells which task is running.
        Runtime.Localization.AddTable("English", new Dictionary<string, string>
        {
            [LoadingScreen.c_LoadingTextDefault] = c_DefaultText,
            [SceneLoadingTask.c_LoadingText] = c_SceneText,
            [RegisterManagersTask.c_LoadingText] = c_ManagersText,
        });
        Runtime.Scenes.Register(LoadingSceneBuilder.Definition(c_Production));
        if (productionInBuild)
        {
            Runtime.Scenes.Register(new SceneDefinition(c_Production, 1, scene => production?.Invoke(scene, Managers)));
        }

        var loading = Runtime.Scenes.LoadScene(LoadingSceneBuilder.c_SceneName);
        Screen = loading.RootObjects.Single().GetComponent<LoadingScreen>()!;
    }

    public EngineScope Scope { get; } = new();

    public EngineRuntime Runtime => Scope.Runtime;

    public ManagerStandIns Managers { get; } = new();

    public LoadingScreen Screen { get; }

    public Image Bar => Screen.ProgressValue!;

    public string? Label => Screen.LoadingTextLabel!.Text;

    public bool ProductionLoaded => Runtime.Scenes.GetSceneByName(c_Production) != null;

    public bool LoadingSceneLoaded => Runtime.Scenes.GetSceneByBuildIndex(LoadingSceneBuilder.c_BuildIndex) != null;

    public IEnumerable<string> Messages => Scope.Logs.Select(l => l.Message);

    public void Dispose()
    {
        Scope.Dispose();
        Managers.Dispose();
    }
}
