using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Managers.ColorSchemes;
using ChromaRoll.Managers.Data;
using ChromaRoll.Managers.RateUs;
using ChromaRoll.Managers.Sound;
using ChromaRoll.Managers.Vibrations;

namespace ChromaRoll.Managers;

/// <summary>
/// Makes the scene objects of the player-data, collection, sound, vibration, rate-us and colour-scheme managers, as the
/// production scene holds them; tests make them the same way. Each starts when its object is enabled.
/// </summary>
public static class ManagersSceneBuilder
{
    public static MData Data(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sceneObject = Child(parent, "MData");
        var manager = sceneObject.AddComponent<MData>();
        sceneObject.SetActive(true);
        return manager;
    }

    /// <summary>The sound manager with its music, sound and looped sources, in that order.</summary>
    public static MSound Sound(Transform parent, SoundConfig settings)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(settings);

        // The long music loop is made off the main thread while the rest starts.
        _ = SynthesisedClips.WarmUpAsync();
        var sceneObject = Child(parent, "MSound");
        var music = sceneObject.AddComponent<AudioSource>();
        var sound = sceneObject.AddComponent<AudioSource>();
        var looped = sceneObject.AddComponent<AudioSource>();
        var manager = sceneObject.AddComponent<MSound>();
        manager.Settings = settings;
        manager.MusicSource = music;
        manager.SoundSource = sound;
        manager.LoopedSoundSource = looped;
        sceneObject.SetActive(true);
        return manager;
    }

    public static MRateUs RateUs(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var sceneObject = Child(parent, "MRateUs");
        var manager = sceneObject.AddComponent<MRateUs>();
        sceneObject.SetActive(true);
        return manager;
    }

    public static VibrationsManager Vibrations(Transform parent, VibrationsConfig config, bool enableLog = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(config);
        var sceneObject = Child(parent, "VibrationsManager");
        var manager = sceneObject.AddComponent<VibrationsManager>();
        manager.Config = config;
        manager.EnableLog = enableLog;
        sceneObject.SetActive(true);
        return manager;
    }

    /// <summary>The skins collection manager; <paramref name="random"/> draws its purchases (the engine's own when null).</summary>
    public static MCollection Collection(Transform parent, Random? random = null)
    {
        ArgumentNullException.ThrowIfNull(parent);

        // The skins' pictures and shells are drawn off the main thread while the rest starts.
        _ = SkinPreviews.WarmUpAsync();
        var sceneObject = Child(parent, "MCollection");
        var manager = sceneObject.AddComponent<MCollection>();
        manager.Random = random;
        sceneObject.SetActive(true);
        return manager;
    }

    public static SColorScheme ColorScheme(Transform systems)
    {
        ArgumentNullException.ThrowIfNull(systems);
        var sceneObject = Child(systems, "SColorScheme");
        var system = sceneObject.AddComponent<SColorScheme>();
        sceneObject.SetActive(true);
        return system;
    }

    // Made inactive and switched on once its components are set, so each manager starts complete.
    private static SceneObject Child(Transform parent, string name)
    {
        var sceneObject = new SceneObject(parent.SceneObject.Runtime, name, parent);
        sceneObject.SetActive(false);
        return sceneObject;
    }
}
