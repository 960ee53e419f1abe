/*
 * Builds the surroundings that the graphics tests share: an engine, a counted device rating, a
 * tagged main camera and the quality manager with its presets. The constructor prepares these in a
 * fixed order but doesn't call InitManager, so a test can attach handlers or objects first and
 * then start the manager itself. Preferences live in a temporary folder that is removed on
 * disposal.
 */
using ChromaRoll.Application;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.Preferences;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Graphics;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Graphics;

/// <summary>
/// A headless engine with preferences in a temporary file, a rated device, a main camera and the
/// production scene's graphics object with the shipped presets, or the given ones.
/// </summary>
internal sealed class QualityRig : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("chromaroll-quality-").FullName;

    public QualityRig(float score = 0f, int? stored = null, QualityConfig? config = null, int width = 1080, int height = 2400, Action<EngineRuntime>? before = null)
    {
        PreferencesPath = Path.Combine(_folder, "prefs.json");
        // Null writes nothing and leaves the device to be rated, while zero is a real stored
        // level, Low. The seed is saved before the engine is created with the same path.
        if (stored is int level)
        {
            var seed = new PreferencesStore(PreferencesPath, new Engine.Logging.EngineLog());
            seed.SetInt(QualityManager.QualityFileName, level);
            seed.Save();
        }

        Scope = new EngineScope(new EngineOptions { PreferencesPath = PreferencesPath });
        Runtime.Screen.Resize(width, height);
        Rating = new CountingRating(score);
        Runtime.Platform.DeviceRating = Rating;
        // The hook runs when the runtime exists but the camera and graphics objects don't, which
        // is the last chance to change what they read while being built.
        before?.Invoke(Runtime);
        var cameraObject = Scope.Object("Main Camera");
        cameraObject.Tag = "MainCamera";
        MainCamera = cameraObject.AddComponent<Camera>();
        var parent = Scope.Object("App");
        Manager = GraphicsSceneBuilder.Build(parent.Transform, config);
        // The limits are replaced after the build and before InitManager compares the score with
        // them.
        Manager.LowMaxScores = 100f;
        Manager.MediumMaxScores = 200f;
        Manager.HighMaxScores = 300f;
    }

    public EngineScope Scope { get; }

    public EngineRuntime Runtime => Scope.Runtime;

    public string PreferencesPath { get; }

    public CountingRating Rating { get; }

    public Camera MainCamera { get; }

    public QualityManager Manager { get; }

    public QualityPresets Presets => Runtime.Platform.Quality;

    public ImageEffects? Effects => Manager.QualityCamera?.GetComponent<ImageEffects>();

    public IEnumerable<string> Messages => Scope.Logs.Select(l => l.Message);

    /// <summary>What a fresh process would read from the preferences file.</summary>
    public int? StoredOnDisk()
    {
        // Opens a second store on the same path, so a value the manager set but didn't save is not
        // seen.
        var store = new PreferencesStore(PreferencesPath, new Engine.Logging.EngineLog());
        return store.HasKey(QualityManager.QualityFileName) ? store.GetInt(QualityManager.QualityFileName) : null;
    }

    public void Dispose()
    {
        // The engine is shut down before the folder that holds its preferences is deleted.
        Scope.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    internal sealed class CountingRating(float score) : IDeviceRating
    {
        public int Runs { get; private set; }

        public float Run()
        {
            Runs++;
            return score;
        }
    }
}
