using System.Globalization;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Graphics.Quality;
using R3;
using QualityLevel = ChromaRoll.Graphics.Quality.Quality;

namespace ChromaRoll.Graphics;

/// <summary>
/// Chooses the graphics quality level once per installation from the device rating, keeps it
/// under "qualitySettings" in the preferences store, and applies it: the engine preset of the same
/// name (with its particle and trail budgets), the target frame rate and the image effects.
/// Publishes <see cref="CQM"/> in <see cref="Modules.All"/> when enabled; the rest waits for
/// <see cref="InitManager"/>.
/// </summary>
public sealed class QualityManager : Behaviour, IQualityManager, IDisposable
{
    /// <summary>Kept with the other names; nothing is stored under it.</summary>
    public const string SettingsFileName = "graphicsSettings";

    /// <summary>The preferences key of the chosen level.</summary>
    public const string QualityFileName = "qualitySettings";

    /// <summary>Above this many dots per inch a phone renders at half resolution even when the preset says native.</summary>
    public const float c_DenseScreenDpi = 640f;

    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CQM? _contract;
    private IDisposable? _registration;

    /// <summary>Highest device score that still counts as <see cref="QualityLevel.Low"/>.</summary>
    public float LowMaxScores { get; set; }

    /// <summary>Highest device score that counts as <see cref="QualityLevel.Medium"/>.</summary>
    public float MediumMaxScores { get; set; }

    /// <summary>Highest device score that counts as <see cref="QualityLevel.High"/>; anything above is <see cref="QualityLevel.Ultra"/>.</summary>
    public float HighMaxScores { get; set; }

    /// <summary>The camera object that receives the image effects.</summary>
    public SceneObject? QualityCamera { get; set; }

    public QualityConfig? QualityConfig { get; set; }

    public QualityLevel Quality { get; private set; }

    public QualityData? CurrentQualityData { get; private set; }

    public event Action? OnQualityChanged;

    private EngineRuntime Runtime => SceneObject.Runtime;

    public void InitManager()
    {
        ReadQuality();
        ApplyGraphicSettings();
        TarveloLog.Log("Quality level: " + Quality);
        if (QualityCamera is { IsDestroyed: false } camera && camera.GetComponent<ImageEffects>() == null)
        {
            camera.AddComponent<ImageEffects>();
        }
    }

    public void SetQuality(QualityLevel quality)
    {
        Quality = quality;
        Store(quality);
        SelectPreset(quality);
        OnQualityChanged?.Invoke();
    }

    /// <summary>The level for a device score: at most each threshold is that level, above the last is Ultra; 0 (unrated) is Low.</summary>
    public QualityLevel QualityForScore(float score)
    {
        if (score <= LowMaxScores)
        {
            return QualityLevel.Low;
        }

        if (score <= MediumMaxScores)
        {
            return QualityLevel.Medium;
        }

        return score <= HighMaxScores ? QualityLevel.High : QualityLevel.Ultra;
    }

    public void Dispose() => _lifetimeDisposables.Clear();

    protected override void OnEnabled()
    {
        _contract = this.Get<CQM>(string.Empty);
        _contract.QualityManager.Value = this;
        Modules.All.RegisterOnce(_contract, ref _registration);
    }

    protected override void OnDestroyed()
    {
        Dispose();
        _registration?.Dispose();
        _registration = null;
    }

    private QualityLevel GetRecommendedQuality()
    {
        float score = Runtime.Platform.DeviceRating.Run();
        if (score == 0f)
        {
            TarveloLog.Log("Can't calculate Device Rating");
            return QualityLevel.Low;
        }

        TarveloLog.Log("Device Rating: " + score.ToString(CultureInfo.InvariantCulture));
        return QualityForScore(score);
    }

    private void ReadQuality()
    {
        var preferences = Runtime.Preferences;
        int stored = preferences.GetInt(QualityFileName);
        if (preferences.HasKey(QualityFileName) && Enum.IsDefined((QualityLevel)stored))
        {
            Quality = (QualityLevel)stored;
        }
        else
        {
            // A hand-edited or foreign value names no preset: rate the device as a first start does.
            if (preferences.HasKey(QualityFileName))
            {
                TarveloLog.LogWarning($"[QualityManager]: The stored {QualityFileName} {stored} is none of the quality levels; rating the device again.");
            }

            Quality = GetRecommendedQuality();
            Store(Quality);
        }

        ConfigurePresetBudgets();
        SelectPreset(Quality);
        OnQualityChanged?.Invoke();
    }

    private void ApplyGraphicSettings()
    {
        var config = QualityConfig ?? throw new InvalidOperationException($"QualityManager on '{SceneObject.Name}' has no quality configuration.");
        if (!config.QualitySettingsDict.TryGetValue(Quality.ToString(), out var data))
        {
            throw new InvalidOperationException($"The quality configuration has no preset \"{Quality}\"; it must hold Low, Medium, High and Ultra.");
        }

        CurrentQualityData = data;
        TarveloLog.LogFormat("Target frame rate: {0}", data.GeneralTargetFps);
        Runtime.TargetFrameRate = (int)data.GeneralTargetFps;
        Runtime.VSyncCount = 0;
        if (Runtime.Platform.RunningPlatform == RuntimePlatform.Android)
        {
            if (Runtime.Screen.Dpi > c_DenseScreenDpi && data.GeneralDownsample == GeneralDownsample.Native)
            {
                data.GeneralDownsample = GeneralDownsample.Downsample2x2;
            }
        }
    }

    // The engine presets carry the drawing budgets authored with each level, so selecting a preset changes them at once.
    private void ConfigurePresetBudgets()
    {
        if (QualityConfig == null)
        {
            return;
        }

        var presets = Runtime.Platform.Quality;
        foreach (var (name, data) in QualityConfig.QualitySettingsDict)
        {
            int index = presets.IndexOf(name);
            if (index >= 0)
            {
                presets.SetBudgets(index, data.ParticleBudget ?? int.MaxValue, data.TrailVertexBudget ?? int.MaxValue);
            }
        }
    }

    private void SelectPreset(QualityLevel quality)
    {
        string name = quality.ToString();
        int index = Runtime.Platform.Quality.IndexOf(name);
        if (index < 0)
        {
            TarveloLog.LogError($"[QualityManager]: Can't set the quality configuration \"{name}\": there is no quality configuration with that name.");
            return;
        }

        Runtime.Platform.Quality.SetLevel(index);
    }

    private void Store(QualityLevel quality)
    {
        var preferences = Runtime.Preferences;
        preferences.SetInt(QualityFileName, (int)quality);
        preferences.Save();
    }
}
