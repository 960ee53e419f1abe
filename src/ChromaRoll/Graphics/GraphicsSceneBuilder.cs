using ChromaRoll.Content;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Graphics;

/// <summary>
/// The production scene's graphics object: the quality manager with its thresholds, presets and
/// camera for the image effects, and the shader warm-up with the scene shader's variants.
/// </summary>
public static class GraphicsSceneBuilder
{
    /// <summary>Device scores (workloads per second of the desktop rating) that still count as Low, Medium and High.</summary>
    public const float c_LowMaxScores = 60f;
    public const float c_MediumMaxScores = 150f;
    public const float c_HighMaxScores = 500f;

    /// <summary>Draws after every scene camera.</summary>
    public const float c_QualityCameraDepth = 100f;

    public static QualityManager Build(Transform parent, QualityConfig? config = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var graphics = new SceneObject(parent.SceneObject.Runtime, "Graphics", parent);
        var cameraObject = new SceneObject(graphics.Runtime, "QualityCamera", graphics.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = 0;
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.Depth = c_QualityCameraDepth;

        graphics.SetActive(false);
        var manager = graphics.AddComponent<QualityManager>();
        manager.LowMaxScores = c_LowMaxScores;
        manager.MediumMaxScores = c_MediumMaxScores;
        manager.HighMaxScores = c_HighMaxScores;
        manager.QualityCamera = cameraObject;
        manager.QualityConfig = config ?? ContentJson.Load<QualityConfig>(Path.Combine(ConfigLoader.DefaultFolder, ConfigLoader.c_QualityFile));
        graphics.AddComponent<MShadersWarmUpHelper>().Shaders = ShaderVariantCollection.SceneVariants();
        graphics.SetActive(true);
        return manager;
    }
}
