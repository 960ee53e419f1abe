using ChromaRoll.Application;
using ChromaRoll.Engine.Objects;
using R3;

namespace ChromaRoll.Graphics;

/// <summary>
/// Shows expensive parts of its object only at the higher engine presets: at or above
/// <see cref="MinQualityIndex"/> its heavy script is enabled and its heavy objects are active,
/// below it they are off. Checked at start and after every quality change.
/// </summary>
public sealed class QualityDependent : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private int _minQualityIndex = 2;
    private IQualityManager? _qualityManager;

    /// <summary>The lowest engine preset index that shows the heavy parts.</summary>
    public int MinQualityIndex
    {
        get => _minQualityIndex;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _minQualityIndex = value;
        }
    }

    /// <summary>One component of this object switched with the quality; optional.</summary>
    public Behaviour? HeavyScript { get; set; }

    public List<SceneObject> HeavyObjects { get; } = new();

    public bool IsHighQuality => SceneObject.Runtime.Platform.Quality.Current >= _minQualityIndex;

    public void Setup()
    {
        bool high = IsHighQuality;
        if (HeavyScript is { IsAlive: true } script)
        {
            script.Enabled = high;
        }

        foreach (var heavy in HeavyObjects)
        {
            if (heavy is { IsDestroyed: false })
            {
                heavy.SetActive(high);
            }
        }
    }

    protected override void OnEnabled()
    {
        if (_qualityManager != null)
        {
            return;
        }

        _lifetimeDisposables.Add(Modules.All.ResolveAsync<CQM>().Subscribe(this, static (contract, self) => self.Bind(contract)));
    }

    protected override void OnStarted() => Setup();

    protected override void OnDestroyed()
    {
        _lifetimeDisposables.Dispose();
        if (_qualityManager != null)
        {
            _qualityManager.OnQualityChanged -= Setup;
            _qualityManager = null;
        }
    }

    private void Bind(CQM contract)
    {
        if (_qualityManager != null || contract.QualityManager.Value is not { } manager)
        {
            return;
        }

        _qualityManager = manager;
        manager.OnQualityChanged += Setup;
    }
}
