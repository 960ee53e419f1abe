/*
 * Boots the real production scene in an engine scope and checks that the connectivity components
 * are in place, carry the values from ConnectivitySettings and have published their contracts in
 * Modules.All. A counting probe stands in for HTTP, which shows that start-up sends no request.
 */
using ChromaRoll.Application;
using ChromaRoll.Application.Markers;
using ChromaRoll.Connectivity;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Connectivity;

public sealed class ConnectivitySceneTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void TheProductionScene_PublishesBothModules_AndProbesNothingAtStartUp()
    {
        var probe = new CountingProbe();
        // The probe must be in place before Boot, or requests sent during start-up would go
        // uncounted.
        _scope.Runtime.Platform.Http = probe;
        GameStartup.Boot(_scope.Runtime);
        _scope.Step(120);
        var app = _scope.Runtime.Scenes.GetSceneByBuildIndex(ProductionSceneBuilder.c_BuildIndex)!.Find("App")!;
        var settings = ConnectivitySettings.Load();

        var network = app.GetComponentInChildren<NetworkManager>()!;
        // The manager has to sit directly under the object holding ModuleManagersCreator; the
        // offline bonus is held to the same rule below.
        Assert.NotNull(network.SceneObject.Transform.Parent!.SceneObject.GetComponent<ModuleManagersCreator>());
        Assert.Equal(settings.Network.Timeout, network.Timeout);
        Assert.Equal(new Uri(settings.Network.DefaultEndpoint), network.DefaultEndpoint);
        Assert.NotNull(app.GetComponentInChildren<OfflineBonusX>()!.SceneObject.Transform.Parent!.SceneObject.GetComponent<ModuleManagersCreator>());
        Assert.Equal(settings.Notifications.Hour, app.GetComponentInChildren<NotificationManager>()!.Hour);

        Assert.Equal(InternetStatus.None, Modules.All.Resolve<CNetworkManager>()!.InternetStatus.CurrentValue);
        Assert.NotNull(Modules.All.Resolve<COfflineBonusX>());
        Assert.Equal(0, probe.Requests);
        Assert.Empty(_scope.Errors);
    }

    private sealed class CountingProbe : IHttpProbe
    {
        public int Requests { get; private set; }

        public Task<int?> GetStatusAsync(Uri address, TimeSpan timeout, CancellationToken cancellation)
        {
            // Counts the call and answers 200 at once, so a stray request shows up in the count
            // without touching the network.
            Requests++;
            return Task.FromResult<int?>(200);
        }
    }
}
