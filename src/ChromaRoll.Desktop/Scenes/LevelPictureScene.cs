using System.Numerics;
using ChromaRoll.Content;
using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Content.Levels;
using ChromaRoll.Desktop.Host;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Gameplay.Buildings;
using ChromaRoll.Gameplay.Components;
using ChromaRoll.Graphics;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Desktop.Scenes;

/// <summary>
/// Draws one shipped level as it stands before play, without the managers or the gameplay systems:
/// the level from its template, lit and fogged in its colour scheme, seen by the game camera from
/// the ball's camera mount or from in front of its building. The chunks stay hidden, as they do
/// until the destruction stage.
/// </summary>
public static class LevelPictureScene
{
    public const string c_Name = "LevelPicture";

    /// <summary>High enough that the frame time measured is the picture's own cost.</summary>
    public const int c_UncappedFrameRate = 1000;

    /// <summary>The boot action for level <paramref name="number"/> (from 1) of <paramref name="catalog"/>.</summary>
    public static Action<EngineRuntime> Boot(LevelCatalog catalog, int number, PictureView view, Quality? quality = null, GeneralDownsample? downsample = null, bool rate = false)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, catalog.Count);
        return runtime =>
        {
            runtime.Scenes.Register(new SceneDefinition(c_Name, 0, _ =>
            {
                var level = Build(runtime, catalog, number, view);
                if (quality != null || downsample != null || rate)
                {
                    ApplyQuality(runtime, level, rate ? null : quality ?? Quality.Ultra, downsample);
                }
            }));
            runtime.Scenes.LoadScene(c_Name);
        };
    }

    /// <summary>Builds the picture's scene: the camera first, so the level's look finds it, then the level.</summary>
    public static CLevel Build(EngineRuntime runtime, LevelCatalog catalog, int number, PictureView view)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(catalog);
        PhysicsWorld.WarmUp();
        var camera = LevelParts.GameCamera().MainCamera!;
        var root = catalog.Templates[number - 1].Instantiate(runtime);
        var level = root.GetComponent<CLevel>() ?? throw new InvalidOperationException($"Level {number} built no level.");
        foreach (var chunk in root.GetComponentsInChildren<CPhysicsChunk>())
        {
            chunk.Renderer!.Enabled = false;
        }

        if (view == PictureView.Building && root.GetComponentInChildren<CBuilding>() is { } building)
        {
            LookAtBuilding(camera, building, catalog.Levels[number - 1]);
        }
        else
        {
            var mount = level.Player!.CameraTransform!;
            camera.Transform.SetPositionAndRotation(mount.Position, mount.Rotation);
        }

        root.GetComponent<LevelLook>()?.Apply();
        runtime.Log.Log($"Level picture: level {number} (\"{root.Name}\") from {(view == PictureView.Building ? "the building" : "the start")}.");
        return level;
    }

    /// <summary>
    /// Draws the picture through the quality manager at <paramref name="quality"/> (its engine
    /// preset, budgets, heavy details and image effects), optionally at another downsampling, with
    /// the frame rate uncapped so that the logged frame time is the cost of the picture.
    /// </summary>
    /// <remarks>Without <paramref name="quality"/> the manager reads the stored level, or rates the device when there is none.</remarks>
    public static QualityManager ApplyQuality(EngineRuntime runtime, CLevel level, Quality? quality, GeneralDownsample? downsample)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(level);
        var config = ContentJson.Load<QualityConfig>(Path.Combine(ConfigLoader.DefaultFolder, ConfigLoader.c_QualityFile));
        if (downsample is GeneralDownsample mode)
        {
            foreach (var name in config.QualitySettingsDict.Keys.ToList())
            {
                config.QualitySettingsDict[name] = config.QualitySettingsDict[name] with { GeneralDownsample = mode, PostProcessEnabled = true };
            }
        }

        if (quality is Quality chosen)
        {
            runtime.Preferences.SetInt(QualityManager.QualityFileName, (int)chosen);
        }

        var holder = new SceneObject(runtime, "Picture quality");
        var manager = GraphicsSceneBuilder.Build(holder.Transform, config);
        manager.InitManager();
        runtime.TargetFrameRate = c_UncappedFrameRate;
        holder.AddComponent<PictureFrameTimer>().Label = $"{manager.Quality}{(downsample is { } d ? " " + d : string.Empty)}";
        return manager;
    }

    // From the front and a little to the left, high enough to see the roof, far enough for the whole building.
    private static void LookAtBuilding(Camera camera, CBuilding building, LevelFile level)
    {
        var size = level.Buildings[0].Size;
        var root = building.Transform;
        var centre = root.Position + (Vector3.UnitY * (size.Y * 0.45f));
        float vertical = camera.FieldOfView * MathF.PI / 360f;
        float horizontal = MathF.Atan(MathF.Tan(vertical) * camera.Aspect);
        float distance = MathF.Max(size.X * 0.75f / MathF.Tan(horizontal), size.Y * 0.75f / MathF.Tan(vertical)) + (size.Z / 2f);
        var away = Vector3.Normalize((-root.Forward * 0.9f) - (root.Right * 0.35f) + (Vector3.UnitY * 0.3f));
        var eye = centre + (away * distance);
        camera.Transform.SetPositionAndRotation(eye, Transform.LookRotation(centre - eye, Vector3.UnitY));
    }
}
