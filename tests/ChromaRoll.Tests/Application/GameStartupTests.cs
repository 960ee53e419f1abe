/*
 * Boots the real game startup in a test engine and follows it from the loading scene to a finished
 * load. The tests check what exists straight after Boot, then that the production scene registers
 * the awaited contracts while the bar fills, and finally that frames stop allocating. The engine
 * scope collects errors, exceptions and warnings, so a load that completes with complaints still
 * fails. Boot must come first in each test, since it creates the scenes that the rest looks up.
 */
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Application.Loading;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.Routines;
using ChromaRoll.Content;
using ChromaRoll.Engine.UI;
using ChromaRoll.Graphics;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Input;
using ChromaRoll.Managers;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Application;

public sealed class GameStartupTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Boot_ShowsTheLoadingScene_AndStartsTheLoggerAndTheRoutineHost()
    {
        // No frame is stepped in this test, so everything checked below must be in place when Boot
        // returns.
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
    public void TheBar_Fills_AsTheProductionScenesOwnManagersRegisterEveryContract_OverItsAppAndCanvases()
    {
        GameStartup.Boot(_scope.Runtime);
        var screen = _scope.Runtime.Scenes.GetSceneByBuildIndex(0)!.Find("LoadingScreen")!.GetComponent<LoadingScreen>()!;

        // The contracts in the order the register task awaits them; the production scene alone publishes them.
        Func<bool>[] registered =
        [
            () => Modules.All.Resolve<CInput>() != null,
            () => Modules.All.Resolve<CGUI>() != null,
            () => Modules.All.Resolve<CVibrationsManager>() != null,
            () => Modules.All.Resolve<CShadersWarmUpHelper>() != null,
            () => Modules.All.Resolve<CQM>() != null,
            () => App.Common.Resolve<CConfig>() != null,
            () => App.Common.Resolve<CData>() != null,
            () => App.Common.Resolve<CCollection>() != null,
            () => App.Common.Resolve<CSound>() != null,
            () => App.Common.Resolve<CRateUs>() != null,
            () => App.Common.Resolve<CGame>() != null,
        ];
        float last = 0f;
        // The limit of 60 frames turns a stalled load into a failed assertion below instead of an
        // endless loop.
        for (int frame = 0; frame < 60 && !screen.IsLoadingComplete; frame++)
        {
            _scope.Step();
            float fill = screen.ProgressValue!.FillAmount;
            // The bar may pause but must not go back, including where one loading task hands over
            // to the next.
            Assert.True(fill >= last, $"The bar went back from {last} to {fill}.");
            last = fill;
        }

        // Counting stops at the first missing contract, so the message shows how far the register
        // task could have got: with the third one missing it reports 2, even if later ones are
        // present.
        int prefix = registered.TakeWhile(r => r()).Count();
        Assert.True(prefix == registered.Length, $"Only {prefix} of the awaited contracts came from the production scene.");
        Assert.True(screen.IsLoadingComplete);
        // The loop ends on the frame that completes loading, so this is the fill shown at that
        // moment.
        Assert.Equal(1f, last);

        var production = _scope.Runtime.Scenes.GetSceneByBuildIndex(ProductionSceneBuilder.c_BuildIndex);
        Assert.Equal("Production", production?.Name);
        Assert.NotNull(App.Systems);
        Assert.Same(production!.Find("App")!.Transform, App.Systems!.Transform.Parent);
        Assert.NotNull(production.Find("App")!.Transform.Find("AppManagers/MGame")?.SceneObject.GetComponent<ChromaRoll.Managers.Game.MGame>());

        // Both canvases must sit in the persistent scene rather than in the loading or production
        // scene, so that unloading either of those does not take them along.
        var persistent = _scope.Runtime.Scenes.PersistentScene;
        Assert.Same(persistent, StaticCanvas.Instance?.SceneObject.Scene);
        Assert.Same(persistent, DynamicCanvas.Instance?.SceneObject.Scene);
        Assert.True(StaticCanvas.Instance!.GetComponent<CanvasGroup>()!.Interactable);
        // The scale is screen width over 1080: a 1080 wide screen gives 1, a 540 wide one 0.5.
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
        // These frames let startup work and first-use allocations pass before measuring begins.
        _scope.Step(120);

        // A one-off allocation of the runtime itself (tiered compilation, say) can fall into one
        // window; an allocation made every frame falls into every window.
        long allocated = long.MaxValue;
        // One window without allocation is enough to pass and ends the loop. Starting from
        // long.MaxValue guarantees that the first window runs.
        for (int window = 0; window < 3 && allocated > 0; window++)
        {
            // The counter covers the current thread alone, so work on other threads does not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _scope.Step(120);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }
}
