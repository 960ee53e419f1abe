/*
 * Drives VibrationsManager through the contract it registers in Modules.All and counts what
 * reaches a recording haptics service. The constructor installs that service and a fixed frame
 * time, then each test that needs a manager builds one with Make and resolves the contract.
 * Requests are limited by game time, so _scope.Step decides whether two of them fall close
 * together or far enough apart. Numbered vibrations go through PlayVibration and the default one
 * through PlayVibrate, and the two obey different switches.
 */
using ChromaRoll.Application;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Vibrations;
using ChromaRoll.Tests.Ecs;
using R3;

namespace ChromaRoll.Tests.Managers.Vibrations;

/// <summary>The vibrations manager, counting pulses through a recording haptics service. Frames are 0.01 s of game time.</summary>
public sealed class VibrationsManagerTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly RecordingHaptics _haptics = new();

    public VibrationsManagerTests()
    {
        _scope.Runtime.Log.OutputEnabled = false;
        // The gaps between requests are counted in frames, so changing this value changes which
        // requests get through.
        _scope.Host.FrameTime = 0.01f;
        _scope.Runtime.Platform.Haptics = _haptics;
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Enabled_RegistersWithTheSwitchOn_AndStaysRegisteredUntilDestroyed()
    {
        var manager = Make();
        var contract = Modules.All.Resolve<CVibrationsManager>();

        Assert.NotNull(contract);
        Assert.True(contract!.VibrationsEnabled.Value);
        Assert.True(contract.CanVibrate.Value);

        manager.Enabled = false;
        _scope.Step(5);
        // The contract can still be resolved while the manager is disabled, but a request then
        // gives no pulse.
        contract.PlayVibration.Execute(0);
        Assert.Empty(_haptics.Pulses);
        Assert.Same(contract, Modules.All.Resolve<CVibrationsManager>());

        manager.Enabled = true;
        SceneObject.DestroyImmediate(manager.SceneObject);
        Assert.Null(Modules.All.Resolve<CVibrationsManager>());
    }

    [Fact]
    public void RequestsInOneFrame_GiveOnePulse_AndRequests002SecondsApart_GiveTwo()
    {
        Make();
        var contract = Modules.All.Resolve<CVibrationsManager>()!;
        _scope.Step(10);

        contract.PlayVibration.Execute(0);
        contract.PlayVibration.Execute(3);
        // The second request has another id and is still dropped, so the limit is shared by all
        // ids.
        Assert.Equal([(10L, 10)], _haptics.Pulses);

        // Two frames of 0.01 s make the 0.02 s gap that lets the next request through.
        _scope.Step(2);
        contract.PlayVibration.Execute(0);
        Assert.Equal(2, _haptics.Pulses.Count);
    }

    [Fact]
    public void ABurstOfRequestsCloserThanTheGate_GivesOnlyItsFirstPulse()
    {
        Make();
        var contract = Modules.All.Resolve<CVibrationsManager>()!;
        _scope.Step(10);

        // One request every frame (0.01 s): each pushes the gate on, so only the first plays.
        for (int i = 0; i < 5; i++)
        {
            // The last request comes 0.04 s after the first pulse, twice the gap that is enough in
            // the test above. It still gives nothing, because the gap is counted from the latest
            // request, even a dropped one.
            contract.PlayVibration.Execute(0);
            _scope.Step();
        }

        Assert.Single(_haptics.Pulses);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 9)]
    [InlineData(true, false, 9)]
    public void SwitchedOffOrUnableToVibrate_GivesNoPulseAndNoWarning_EvenForAnUnknownId(bool enabled, bool canVibrate, int id)
    {
        Make();
        var contract = Modules.All.Resolve<CVibrationsManager>()!;
        _scope.Step(10);
        contract.VibrationsEnabled.Value = enabled;
        contract.CanVibrate.Value = canVibrate;

        // Id 9 has no entry, yet no warning appears: both switches are checked before the id is
        // looked up.
        contract.PlayVibration.Execute(id);

        Assert.Empty(_haptics.Pulses);
        Assert.Empty(_scope.Warnings);
    }

    [Fact]
    public void AnIdWithoutAnEntry_IsWarnedAbout_AndGivesNoPulse()
    {
        Make();
        _scope.Step(10);

        Modules.All.Resolve<CVibrationsManager>()!.PlayVibration.Execute(9);

        Assert.Equal(["There is no config data for #id = 9# vibration."], _scope.Warnings);
        Assert.Empty(_haptics.Pulses);
    }

    [Fact]
    public void WithItsLogOn_EachVibrationIsLogged_AndTheDefaultVibrationIgnoresCanVibrate()
    {
        Make(enableLog: true);
        var contract = Modules.All.Resolve<CVibrationsManager>()!;
        _scope.Step(10);

        contract.PlayVibration.Execute(3);
        contract.CanVibrate.Value = false;
        // Sent in the same frame as the numbered vibration and with CanVibrate off, yet it plays,
        // so neither the time limit nor that switch holds it back.
        contract.PlayVibrate.Execute(Unit.Default);

        Assert.Equal(1, _haptics.DefaultVibrations);
        // Keeps plain log entries only, so the comparison covers just the manager's two messages
        // and their order.
        var lines = _scope.Logs.Where(l => l.Type == ChromaRoll.Engine.Logging.LogType.Log).Select(l => l.Message);
        Assert.Equal(["Played #id = 3# vibration clip.", "Played \"vibrate\" clip."], lines);
    }

    [Fact]
    public void TheDefaultVibration_NeedsTheSwitchOnAndAMotor()
    {
        Make(enableLog: true);
        var contract = Modules.All.Resolve<CVibrationsManager>()!;
        contract.VibrationsEnabled.Value = false;
        contract.PlayVibrate.Execute(Unit.Default);
        Assert.Equal(0, _haptics.DefaultVibrations);

        // A desktop has no motor: nothing is played or logged.
        _scope.Runtime.Platform.Haptics = new UnsupportedHaptics();
        // Switched on again, so that only the missing motor can stop the next request. The manager
        // was built before the service was replaced, so it must look the service up at the time of
        // the request.
        contract.VibrationsEnabled.Value = true;
        contract.PlayVibrate.Execute(Unit.Default);
        // Looks for the word in the message logged when the default vibration plays, and covers
        // both requests above.
        Assert.DoesNotContain(_scope.Logs, l => l.Message.Contains("vibrate", StringComparison.Ordinal));
    }

    [Fact]
    public void ShippedConfiguration_HoldsTheButtonsVibration()
    {
        var config = ChromaRoll.Managers.Config.ConfigLoader.LoadVibrations();

        Assert.True(config.Has(0));
        // Ids must be unique: ids 0, 3, 3 would give two distinct values against a length of
        // three.
        Assert.Equal(config.Vibrations.Length, config.Vibrations.Select(v => v.Id).Distinct().Count());
    }

    /// <summary>
    /// Only ids 0 and 3 have entries, which is why the tests use 9 as the unknown id.
    /// </summary>
    private VibrationsManager Make(bool enableLog = false) =>
        ManagersSceneBuilder.Vibrations(
            _scope.Object("Modules").Transform,
            new VibrationsConfig { Vibrations = [new VibrationInfo { Id = 0, Type = HapticType.LightImpact }, new VibrationInfo { Id = 3, Type = HapticType.HeavyImpact }] },
            enableLog);
}
