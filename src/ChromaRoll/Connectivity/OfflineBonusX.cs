using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.Connectivity;

/// <summary>
/// Computes the bonus a player earned while away, from the device's time-since-boot clock: a
/// restart of the device makes the clock smaller than a saved time, and that absence earns
/// nothing. Publishes <see cref="COfflineBonusX"/> in <see cref="Modules.All"/>.
/// </summary>
public sealed class OfflineBonusX : Behaviour
{
    public const int HoursInDay = 24;
    public const int SecondsInHour = 3600;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private COfflineBonusX? _contract;
    private IDisposable? _registration;
    private OfflineBonusConfig _config = new();

    public OfflineBonusConfig Config
    {
        get => _config;
        set => _config = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Kept for callers that want to remember a play time here; the operations do not read it.</summary>
    public float LastPlayTime { get; set; }

    /// <summary>The device's time since boot in whole seconds, halves rounded to even.</summary>
    public static float GetCurrentTime() => GetCurrentTime(EngineRuntime.Current);

    public static float GetCurrentTime(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return MathF.Round((float)(runtime.Platform.Uptime.SinceBoot.TotalMilliseconds / 1000.0), MidpointRounding.ToEven);
    }

    /// <summary>Seconds since <paramref name="lastPlayTime"/>, from 0 up to <c>maxWaitDays</c>; 0 when no time was recorded.</summary>
    public float PassedSeconds(float lastPlayTime)
    {
        if (lastPlayTime <= 0f)
        {
            return 0f;
        }

        float cap = _config.maxWaitDays * HoursInDay * SecondsInHour;
        return Math.Clamp(GetCurrentTime(SceneObject.Runtime) - lastPlayTime, 0f, MathF.Max(0f, cap));
    }

    public float ComputeBonus(float lastPlayTime, float rate) => ComputeBonusIn(lastPlayTime, rate);

    public double ComputeBonus(float lastPlayTime, double rate) => ComputeBonusIn(lastPlayTime, rate);

    /// <summary>
    /// Nothing up to <c>secondsForGenerateBonus</c>; past it the seconds times <paramref name="rate"/>, up
    /// to the optional maximum, never below 0, rounded down; worked out in <typeparamref name="T"/>'s precision.
    /// </summary>
    private T ComputeBonusIn<T>(float lastPlayTime, T rate)
        where T : IFloatingPointIeee754<T>
    {
        var seconds = T.CreateChecked(PassedSeconds(lastPlayTime));
        if (seconds <= T.CreateChecked(_config.secondsForGenerateBonus))
        {
            return T.Zero;
        }

        var bonus = seconds * rate;
        if (_config.limitMaxBonusAmount)
        {
            bonus = T.Min(bonus, T.CreateChecked(_config.maxBonusAmount));
        }

        return T.Floor(T.Max(bonus, T.Zero));
    }

    protected override void OnEnabled()
    {
        _contract = this.Get<COfflineBonusX>(string.Empty);
        _lifetimeDisposables.Add(_contract.GenerateBonus.Subscribe(this, static (request, self) =>
            request.Callback?.Invoke(self.ComputeBonus(request.LastPlayTime, request.Rate))));
        _lifetimeDisposables.Add(_contract.GenerateBonusDouble.Subscribe(this, static (request, self) =>
            request.Callback?.Invoke(self.ComputeBonus(request.LastPlayTime, request.Rate))));

        // Registered once and left in place while disabled, as its users hold it anyway.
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
