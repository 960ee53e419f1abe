using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Platform;
using R3;

namespace ChromaRoll.Managers.Vibrations;

/// <summary>
/// Plays short haptic pulses by id and the device's default vibration while the player's
/// vibration switch is on. Requests less than <see cref="c_MinPulseInterval"/> of game time apart
/// give one pulse. Registers <see cref="CVibrationsManager"/> in <see cref="Modules.All"/> when
/// enabled; disabling ends the bindings but leaves it registered, destroying withdraws it. Its
/// lines go to the engine's log.
/// </summary>
public sealed class VibrationsManager : Behaviour
{
    /// <summary>Seconds of game time that must pass between two pulses.</summary>
    public const double c_MinPulseInterval = 0.011;

    public const long c_PulseMilliseconds = 10;
    public const int c_PulseAmplitude = 10;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CVibrationsManager? _contract;
    private IDisposable? _registration;
    private VibrationsConfig? _config;
    private bool _enableLog;

    // Game-time seconds of the last request; a double, so the gate still holds after a long run.
    private double _lastVibrationStartTime;

    public VibrationsConfig? Config { get => _config; set => _config = value; }

    /// <summary>Log each vibration played.</summary>
    public bool EnableLog { get => _enableLog; set => _enableLog = value; }

    private IHaptics Haptics => SceneObject.Runtime.Platform.Haptics;

    public void PlayVibration(int vibrationId)
    {
        var contract = _contract!;
        if (!contract.CanVibrate.Value || !contract.VibrationsEnabled.Value)
        {
            return;
        }

        var log = SceneObject.Runtime.Log;
        if (_config?.Has(vibrationId) != true)
        {
            log.LogWarning($"There is no config data for #id = {vibrationId}# vibration.");
            return;
        }

        double now = SceneObject.Runtime.Clock.Time;
        if (now - _lastVibrationStartTime > c_MinPulseInterval)
        {
            Haptics.Vibrate(c_PulseMilliseconds, c_PulseAmplitude);
        }

        _lastVibrationStartTime = now;
        if (_enableLog)
        {
            log.Log($"Played #id = {vibrationId}# vibration clip.");
        }
    }

    public void PlayVibrate()
    {
        var haptics = Haptics;
        if (_contract!.VibrationsEnabled.Value && haptics.IsSupported)
        {
            haptics.Vibrate();
            if (_enableLog)
            {
                SceneObject.Runtime.Log.Log("Played \"vibrate\" clip.");
            }
        }
    }

    protected override void OnEnabled()
    {
        if (_config == null)
        {
            throw new InvalidOperationException($"VibrationsManager on '{SceneObject.Name}' has no vibrations configuration; assign it before enabling it.");
        }

        _contract = this.Get<CVibrationsManager>(string.Empty);
        _contract.VibrationsEnabled.Value = true;
        _lifetimeDisposables.Add(_contract.PlayVibration.Subscribe(this, static (id, self) => self.PlayVibration(id)));
        _lifetimeDisposables.Add(_contract.PlayVibrate.Subscribe(this, static (_, self) => self.PlayVibrate()));
        Modules.All.RegisterOnce(_contract, ref _registration);
    }

    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed()
    {
        _lifetimeDisposables.Dispose();
        _registration?.Dispose();
        _registration = null;
    }
}
