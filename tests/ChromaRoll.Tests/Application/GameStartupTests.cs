using ChromaRoll.Application;
using ChromaRoll.Application.Loading;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.Routines;
using ChromaRoll.Content;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Application;

public sealed class GameStartupTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Boot_ShowsTheLoadingScene_AndStartsTheLoggerAndTheRoutineHost()
    {
        GameStartup.Boot(_scope.Runtime);

        var scenes = _scope.Runtime.Scenes;
        var loading = scenes.GetSceneByBuildIndex(0);
        Assert.Equal(LoadingSceneBuilder.c_SceneName, loading?.Name);
        Assert.NotNull(loading!.Find("LoadingScreen")?.GetComponent<LoadingScreen>());
        Assert.True(scenes.HasScene(StartupSettings.Load().ProductionScene));
        Assert.Contains(scenes.PersistentScene.RootObjects, o => o.GetComponent<TarveloLog>() != null);
        Assert.True(RoutineHost.Instance is RoutineHost { IsAlive: true });
        Assert.True(TarveloLog.HandlingEnabled);
    }

    [Fact]
    public void WithoutManagers_TheBarStopsAtHalf_OverTheProductionScenesAppAndCanvases()
    {
        GameStartup.Boot(_scope.Runtime);
        var screen = _scope.Runtime.Scenes.GetSceneByBuildIndex(0)!.Find("LoadingScreen")!.GetComponent<LoadingScreen>()!;

        _scope.Step(120);

        var production = _scope.Runtime.Scenes.GetSceneByBuildIndex(ProductionSceneBuilder.c_BuildIndex);
        Assert.Equal("Production", production?.Name);
        Assert.Equal(0.5f, screen.ProgressValue!.FillAmount);
        Assert.Equal(_scope.Runtime.Localization.Get(RegisterManagersTask.c_LoadingText), screen.LoadingTextLabel!.Text);
        Assert.NotNull(App.Systems);
        Assert.Same(production!.Find("App")!.Transform, App.Systems!.Transform.Parent);
        Assert.NotNull(production.Find("App")!.Transform.Find("AppManagers/MGame")?.SceneObject.GetComponent<ChromaRoll.Managers.Game.MGame>());

        var persistent = _scope.Runtime.Scenes.PersistentScene;
        Assert.Same(persistent, StaticCanvas.Instance?.SceneObject.Scene);
        Assert.Same(persistent, DynamicCanvas.Instance?.SceneObject.Scene);
        Assert.Equal(0f, StaticCanvas.Instance!.FadeCanvasGroup!.Alpha);
        Assert.True(StaticCanvas.Instance.GetComponent<CanvasGroup>()!.Interactable);
        Assert.Equal(_scope.Runtime.Screen.Width / 1080f, StaticCanvas.Instance.GetComponent<CanvasScaler>()!.ScaleFactor, 5);
        Assert.NotNull(DynamicCanvas.Instance!.PersistentContainer);
        Assert.NotNull(DynamicCanvas.Instance.TemporaryContainer);
        Assert.Empty(_scope.Errors);
        Assert.Empty(_scope.Exceptions);
        Assert.Empty(_scope.Warnings);
    }

    [Fact]
    public void WaitingLoadingScreen_AndTheCanvases_DoNotAllocatePerFrame()
    {
        GameStartup.Boot(_scope.Runtime);
        _scope.Step(120);

        // A one-off allocation of the runtime itself (tiered compilation, say) can fall into one
        // window; an allocation made every frame falls into every window.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _scope.Step(120);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }
}
