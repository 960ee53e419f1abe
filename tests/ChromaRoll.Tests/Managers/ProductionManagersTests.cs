using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Application.Markers;
using ChromaRoll.Content.Levels;
using ChromaRoll.Graphics;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.ColorSchemes;
using ChromaRoll.Managers.Config;
using ChromaRoll.Managers.Data;
using ChromaRoll.Managers.Sound;
using ChromaRoll.Managers.Vibrations;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Managers;

/// <summary>The data, collection, sound, vibration and colour-scheme managers as the production scene holds them.</summary>
public sealed class ProductionManagersTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly CompositeDisposable _standIns = new();

    public void Dispose()
    {
        _standIns.Dispose();
        _scope.Dispose();
    }

    [Fact]
    public void TheProductionScene_HoldsTheManagers_WhichWaitAsTheirContractsSay()
    {
        GameStartup.Boot(_scope.Runtime);
        _scope.Step(120);
        var app = _scope.Runtime.Scenes.GetSceneByBuildIndex(ProductionSceneBuilder.c_BuildIndex)!.Find("App")!;

        var sound = app.GetComponentInChildren<MSound>()!;
        Assert.NotNull(sound.SceneObject.Transform.Parent!.SceneObject.GetComponent<AppManagersCreator>());
        Assert.NotNull(app.GetComponentInChildren<MData>()!.SceneObject.Transform.Parent!.SceneObject.GetComponent<AppManagersCreator>());
        Assert.NotNull(app.GetComponentInChildren<VibrationsManager>()!.SceneObject.Transform.Parent!.SceneObject.GetComponent<ModuleManagersCreator>());
        Assert.Same(App.Systems!.Transform, app.GetComponentInChildren<SColorScheme>()!.SceneObject.Transform.Parent);
        Assert.Equal(3, sound.SceneObject.GetComponents<ChromaRoll.Engine.Audio.AudioSource>().Count());

        // The vibrations wait for nothing; the player data waits for the configuration, and the sound for the player data.
        Assert.NotNull(Modules.All.Resolve<CVibrationsManager>());
        Assert.Null(App.Common.Resolve<CData>());
        Assert.Null(App.Common.Resolve<CSound>());

        var config = _scope.Object("MConfig");
        config.SetActive(false);
        config.AddComponent<MConfig>().Assign(LevelCatalog.LoadShipped().Config);
        config.SetActive(true);
        Assert.NotNull(App.Common.Resolve<CData>());
        Assert.NotNull(App.Common.Resolve<CSound>());
        Assert.True(sound.MusicSource!.IsPlaying);

        // The collection follows the player data and the GUI manager and publishes before the game; saving
        // starts with it, the quality manager (started by the game manager) writes its own key, and the
        // game manager registers once the collection and the rate-us prompt are there.
        var collection = app.GetComponentInChildren<MCollection>()!;
        Assert.NotNull(collection.SceneObject.Transform.Parent!.SceneObject.GetComponent<AppManagersCreator>());
        Assert.NotNull(App.Common.Resolve<CCollection>());
        Assert.Contains(QualityManager.QualityFileName, _scope.Runtime.Preferences.Keys);
        Assert.Equal(6, _scope.Runtime.Preferences.Keys.Count());
        Assert.NotNull(App.Common.Resolve<CRateUs>());
        Assert.NotNull(App.Common.Resolve<CGame>());
        Assert.Empty(_scope.Exceptions);
        Assert.Empty(_scope.Errors);
        Assert.Empty(_scope.Warnings);
    }
}
