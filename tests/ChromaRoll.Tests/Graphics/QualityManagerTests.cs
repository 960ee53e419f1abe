/*
 * Checks how the quality manager picks a graphics level at start, stores it, and applies a later
 * change. Each test builds its own QualityRig, giving it as needed a device score, a stored level,
 * or a callback that prepares the runtime. InitManager then settles the level from the stored
 * value or, failing that, from the device rating, and SetQuality changes it afterwards. Results
 * are read back through the rig, such as the rating runs, the value on disk, the active preset and
 * the log. The contract and warm-up tests skip InitManager, because building the rig already
 * triggers what they check.
 */
using ChromaRoll.Application;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Graphics;
using QualityLevel = ChromaRoll.Graphics.Quality.Quality;

namespace ChromaRoll.Tests.Graphics;

public sealed class QualityManagerTests
{
    /// <summary>
    /// The upper bound of a band belongs to it: 100 is still Low, 100.5 is Medium, 200 is still
    /// Medium, 300 is still High and 301 is Ultra. A score of 0 counts as a failed measurement, so
    /// it also gives Low but logs a different line.
    /// </summary>
    [Theory]
    [InlineData(0f, QualityLevel.Low, "Can't calculate Device Rating")]
    [InlineData(100f, QualityLevel.Low, "Device Rating: 100")]
    [InlineData(100.5f, QualityLevel.Medium, "Device Rating: 100.5")]
    [InlineData(200f, QualityLevel.Medium, "Device Rating: 200")]
    [InlineData(300f, QualityLevel.High, "Device Rating: 300")]
    [InlineData(301f, QualityLevel.Ultra, "Device Rating: 301")]
    public void InitManager_NothingStored_RatesTheDeviceAndStoresTheLevelAtOnce(float score, QualityLevel expected, string logLine)
    {
        using var rig = new QualityRig(score);
        // Nothing may be on disk yet, or the value read after InitManager would not prove that the
        // manager wrote it.
        Assert.Null(rig.StoredOnDisk());

        rig.Manager.InitManager();

        Assert.Equal(expected, rig.Manager.Quality);
        Assert.Equal(1, rig.Rating.Runs);
        Assert.Equal((int)expected, rig.StoredOnDisk());
        Assert.Equal(expected.ToString(), rig.Presets.CurrentName);
        Assert.Contains(logLine, rig.Messages);
        Assert.Contains("Quality level: " + expected, rig.Messages);
    }

    /// <summary>
    /// The levels are stored as 0 to 3, so these values lie outside the range on both sides. The
    /// score of 200 then rates as Medium, and 1 replaces the bad number on disk.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void InitManager_StoredLevelOfNoPreset_RatesTheDeviceAgain_SaysSoOnce_AndStartsUp(int stored)
    {
        using var rig = new QualityRig(score: 200f, stored: stored);

        rig.Manager.InitManager();

        Assert.Equal(QualityLevel.Medium, rig.Manager.Quality);
        Assert.Equal(1, rig.Rating.Runs);
        Assert.Equal((int)QualityLevel.Medium, rig.StoredOnDisk());
        Assert.Equal("Medium", rig.Presets.CurrentName);
        Assert.Single(rig.Scope.Logs, l => l.Type == LogType.Warning && l.Message.Contains($"qualitySettings {stored}", StringComparison.Ordinal));
        Assert.Empty(rig.Scope.Exceptions);
    }

    [Fact]
    public void InitManager_StoredHigh_SkipsTheRatingAndSelectsTheHighPreset()
    {
        // A score of 999 would rate as Ultra, so High can only have come from the stored 2.
        using var rig = new QualityRig(score: 999f, stored: 2);
        int changes = 0;
        rig.Manager.OnQualityChanged += () => changes++;

        rig.Manager.InitManager();

        Assert.Equal(0, rig.Rating.Runs);
        Assert.Equal(QualityLevel.High, rig.Manager.Quality);
        Assert.Equal("High", rig.Presets.CurrentName);
        // The event is raised during InitManager too, even when the level was read from storage.
        Assert.Equal(1, changes);
        Assert.DoesNotContain(rig.Messages, m => m.StartsWith("Device Rating", StringComparison.Ordinal));
    }

    [Fact]
    public void InitManager_AppliesTheFrameRateWithVerticalSyncOffAndLogsIt()
    {
        using var rig = new QualityRig(stored: 3);

        rig.Manager.InitManager();

        Assert.Equal(60, rig.Runtime.TargetFrameRate);
        Assert.Equal(0, rig.Runtime.VSyncCount);
        Assert.Contains("Target frame rate: Fps60", rig.Messages);
        Assert.Same(rig.Manager.QualityConfig!.QualitySettingsDict["Ultra"], rig.Manager.CurrentQualityData);
    }

    [Fact]
    public void SetQuality_FromUltraToLow_WritesTheKeyAndRaisesTheEventButKeepsTheStartSettings()
    {
        using var rig = new QualityRig(stored: 3);
        rig.Manager.InitManager();
        var startData = rig.Manager.CurrentQualityData;
        // The counter is attached after InitManager, so the event raised at start is not counted.
        int changes = 0;
        rig.Manager.OnQualityChanged += () => changes++;

        rig.Manager.SetQuality(QualityLevel.Low);

        Assert.Equal(QualityLevel.Low, rig.Manager.Quality);
        Assert.Equal(0, rig.StoredOnDisk());
        Assert.Equal(1, changes);
        Assert.Equal("Low", rig.Presets.CurrentName);
        // CurrentQualityData still refers to the Ultra settings chosen at start, although the
        // level and the preset are now Low.
        Assert.Same(startData, rig.Manager.CurrentQualityData);
        Assert.Equal(60, rig.Runtime.TargetFrameRate);
    }

    [Fact]
    public void SetQuality_WithNoPresetOfThatName_LogsTheErrorAndLeavesThePreset()
    {
        using var rig = new QualityRig(stored: 1);
        rig.Manager.InitManager();

        // An enum value without a name turns into its digits, so the preset is looked up as "7"
        // and none is found.
        rig.Manager.SetQuality((QualityLevel)7);

        Assert.Equal("Medium", rig.Presets.CurrentName);
        Assert.Contains(rig.Scope.Errors, e => e.Contains("\"7\"", StringComparison.Ordinal) && e.Contains("no quality configuration", StringComparison.Ordinal));
    }

    /// <summary>
    /// The limit is strict: on Android 641 dpi halves the resolution and 640 does not, while a
    /// desktop at 641 keeps Native.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 641f, "Downsample2x2")]
    [InlineData(RuntimePlatform.Android, 640f, "Native")]
    [InlineData(RuntimePlatform.Desktop, 641f, "Native")]
    public void InitManager_OnAVeryDenseAndroidScreen_HalvesANativePreset(RuntimePlatform platform, float dpi, string expected)
    {
        using var rig = new QualityRig(stored: 1, before: runtime =>
        {
            runtime.Platform.RunningPlatform = platform;
            runtime.Screen.Dpi = dpi;
        });

        rig.Manager.InitManager();
        rig.Scope.Step();

        Assert.Equal(expected, rig.Manager.CurrentQualityData!.GeneralDownsample.ToString());
        Assert.Equal(expected == "Native" ? 1080 : 540, rig.Effects!.MainCameraRT!.Width);
    }

    [Fact]
    public void QualityDependent_HidesHeavyPartsAtMediumAndShowsThemAfterAChangeToHigh()
    {
        using var rig = new QualityRig(stored: 1);
        var owner = rig.Scope.Object("Building");
        var heavy = rig.Scope.Object("Windows", owner);
        var script = owner.AddComponent<CameraDepth>();
        var dependent = owner.AddComponent<QualityDependent>();
        dependent.HeavyObjects.Add(heavy);
        dependent.HeavyScript = script;
        rig.Manager.InitManager();
        rig.Scope.Step();

        Assert.False(heavy.ActiveSelf);
        Assert.False(script.Enabled);
        Assert.False(dependent.IsHighQuality);

        rig.Manager.SetQuality(QualityLevel.High);

        // No frame is stepped after SetQuality, so the parts must switch within the call itself.
        Assert.True(heavy.ActiveSelf);
        Assert.True(script.Enabled);
        Assert.True(dependent.IsHighQuality);
    }

    [Fact]
    public void QualityChange_SwitchesTheEnginePresetsDrawingBudgetsAtOnce()
    {
        using var rig = new QualityRig(stored: 0);
        rig.Manager.InitManager();
        var low = rig.Manager.QualityConfig!.QualitySettingsDict["Low"];
        Assert.Equal(low.ParticleBudget, rig.Presets.ParticleBudget);
        Assert.Equal(low.TrailVertexBudget, rig.Presets.TrailVertexBudget);

        rig.Manager.SetQuality(QualityLevel.Ultra);

        Assert.Equal(int.MaxValue, rig.Presets.ParticleBudget);
        Assert.Equal(int.MaxValue, rig.Presets.TrailVertexBudget);
    }

    [Fact]
    public void Contracts_ArePublishedInModulesWhenTheGraphicsObjectIsEnabled()
    {
        using var rig = new QualityRig();

        Assert.Same(rig.Manager, Modules.All.Resolve<CQM>()!.QualityManager.Value);
        Assert.NotNull(Modules.All.Resolve<CShadersWarmUpHelper>());
    }

    [Fact]
    public void WarmUp_CompilesEveryVariantOnceAtStartAndLogsCountAndTime()
    {
        var backend = new RecordingWarmUp();
        // The recorder goes in through the callback because the warm-up runs while the rig is
        // being built; set later, it would miss the variants.
        using var rig = new QualityRig(before: runtime => runtime.Rendering.ShaderWarmUp = backend);

        Assert.Equal(16, backend.Variants.Count);
        // Equal total and distinct counts show that no variant was compiled twice.
        Assert.Equal(16, backend.Variants.Distinct().Count());
        Assert.Contains(rig.Messages, m => m.StartsWith("Shaders 1 with variants 16 were warmed. (", StringComparison.Ordinal) && m.EndsWith(" ms)", StringComparison.Ordinal));

        // A second request must compile nothing more, so the count stays at 16.
        Modules.All.Resolve<CShadersWarmUpHelper>()!.WarmUp.Execute(R3.Unit.Default);

        Assert.Equal(16, backend.Variants.Count);
    }

    private sealed class RecordingWarmUp : IShaderWarmUpBackend
    {
        public List<string> Variants { get; } = new();

        public bool WarmUp(ShaderVariant variant)
        {
            // Kept as text, so that Distinct compares what the variants say rather than how their
            // type defines equality.
            Variants.Add(variant.ToString());
            return true;
        }
    }
}
