using ChromaRoll.Content;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Graphics;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The quality manager at Medium, the shipped preset that draws the 3D scene through the image
/// effects' buffer, for the check scenes that look at that buffer.
/// </summary>
public static class MediumThroughBuffer
{
    /// <summary>
    /// Builds the manager under <paramref name="root"/>, at <paramref name="downsample"/> when given.
    /// Call it once the scene's camera exists, so the image effects find it as the main camera.
    /// </summary>
    /// <param name="check">The check's name, for the error when Medium no longer draws through the buffer.</param>
    public static QualityManager Build(EngineRuntime runtime, SceneObject root, GeneralDownsample? downsample, string check)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(root);
        var config = ContentJson.Load<QualityConfig>(Path.Combine(ConfigLoader.DefaultFolder, ConfigLoader.c_QualityFile));
        string medium = nameof(Quality.Medium);
        if (!config.QualitySettingsDict[medium].PostProcessEnabled)
        {
            throw new InvalidOperationException($"The Medium preset no longer draws through the image effects' buffer; the {check} needs one that does.");
        }

        if (downsample is GeneralDownsample mode)
        {
            config.QualitySettingsDict[medium] = config.QualitySettingsDict[medium] with { GeneralDownsample = mode };
        }

        runtime.Preferences.SetInt(QualityManager.QualityFileName, (int)Quality.Medium);
        var manager = GraphicsSceneBuilder.Build(root.Transform, config);
        manager.InitManager();
        return manager;
    }
}
