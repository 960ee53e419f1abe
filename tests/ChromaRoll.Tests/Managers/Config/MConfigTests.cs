/*
 * Checks that the configuration manager publishes its assigned records as a contract while enabled
 * and withdraws them when disabled. Records must be assigned before the manager is first enabled;
 * without them it registers nothing and reports the missing one.
 */
using ChromaRoll.Application;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Managers.Config;

public sealed class MConfigTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Enabled_PublishesTheRecordsAtOnce_AndDisabledWithdrawsThem()
    {
        var config = ConfigLoader.Load(ConfigLoader.DefaultFolder);
        var managerObject = _scope.Object("MConfig");
        // Keeps the manager from starting as soon as it is added, so that Assign can run first.
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<MConfig>();
        manager.Assign(config);
        CConfig? served = null;
        // Subscribed before activation, with no engine step afterwards, so the contract must
        // arrive during SetActive itself.
        using var waiting = App.Common.ResolveAsync<CConfig>().Subscribe(c => served = c);

        managerObject.SetActive(true);

        Assert.NotNull(served);
        Assert.Same(config.Core, served.Core);
        Assert.Same(config.Color, served.Color);
        Assert.Same(config.CollectionPages, served.CollectionPages);
        Assert.Same(config.Upgrades, served.Upgrades);
        Assert.Same(config.Quality, served.Quality);

        manager.Enabled = false;
        Assert.Null(App.Common.Resolve<CConfig>());
        manager.Enabled = true;
        // Enabling again publishes the same contract object, so references taken earlier stay
        // current.
        Assert.Same(served, App.Common.Resolve<CConfig>());
    }

    [Fact]
    public void ManagerWithoutRecords_RegistersNothing_AndSaysWhichIsMissing()
    {
        var manager = _scope.Object("MConfig").AddComponent<MConfig>();

        Assert.Null(App.Common.Resolve<CConfig>());
        Assert.Contains(_scope.Exceptions, e => e.Contains("no core configuration", StringComparison.Ordinal));
        // The contract can still be fetched from the manager directly, but reading a record that
        // was not assigned throws.
        Assert.Throws<InvalidOperationException>(() => ChromaRoll.Application.Contracts.Contract<CConfig>.Get(manager, string.Empty).Core);
    }
}
