using ChromaRoll.Content;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Graphics.Quality;
using ChromaRoll.Managers.Sound;
using ChromaRoll.Managers.Vibrations;

namespace ChromaRoll.Managers.Config;

/// <summary>
/// Reads the configuration records from their files. A file that is malformed, incomplete or out
/// of range stops the load with a <see cref="ContentException"/> naming the file and the field;
/// fields a file leaves out keep the records' defaults.
/// </summary>
public static class ConfigLoader
{
    public const string c_CoreFile = "core.json";
    public const string c_ColorFile = "colors.json";
    public const string c_CollectionFile = "collection.json";
    public const string c_UpgradesFile = "upgrades.json";
    public const string c_QualityFile = "quality.json";
    public const string c_SoundFile = "sound.json";
    public const string c_VibrationsFile = "vibrations.json";

    /// <summary>The shipped configuration folder, content/config.</summary>
    public static string DefaultFolder => ContentLocator.PathOf("config");

    /// <summary>
    /// Loads every record from <paramref name="folder"/>. With <paramref name="levelTemplate"/>, each
    /// entry of the core file's level list is turned into its template (in play order); a level
    /// that cannot be built is reported against that entry.
    /// </summary>
    public static GameConfig Load(string folder, Func<string, Template>? levelTemplate = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var core = ContentJson.Load<CoreConfig>(Path.Combine(folder, c_CoreFile));
        var color = ContentJson.Load<ColorConfig>(Path.Combine(folder, c_ColorFile));
        var collection = ContentJson.Load<CollectionFile>(Path.Combine(folder, c_CollectionFile));
        var upgrades = ContentJson.Load<UpgradesConfig>(Path.Combine(folder, c_UpgradesFile));
        var quality = ContentJson.Load<QualityConfig>(Path.Combine(folder, c_QualityFile));
        if (levelTemplate != null)
        {
            core.Levels = BuildLevels(core, levelTemplate);
        }

        return new GameConfig(core, color, collection.Pages, upgrades, quality);
    }

    /// <summary>The sound manager's configuration from <paramref name="folder"/> (by default the shipped one).</summary>
    public static SoundConfig LoadSound(string? folder = null) =>
        ContentJson.Load<SoundConfig>(Path.Combine(folder ?? DefaultFolder, c_SoundFile));

    /// <summary>The upgrades for sale from <paramref name="folder"/> (by default the shipped one).</summary>
    public static UpgradesConfig LoadUpgrades(string? folder = null) =>
        ContentJson.Load<UpgradesConfig>(Path.Combine(folder ?? DefaultFolder, c_UpgradesFile));

    /// <summary>The vibrations manager's configuration from <paramref name="folder"/> (by default the shipped one).</summary>
    public static VibrationsConfig LoadVibrations(string? folder = null) =>
        ContentJson.Load<VibrationsConfig>(Path.Combine(folder ?? DefaultFolder, c_VibrationsFile));

    private static Template[] BuildLevels(CoreConfig core, Func<string, Template> levelTemplate)
    {
        var levels = new Template[core.LevelFiles.Length];
        for (int i = 0; i < levels.Length; i++)
        {
            string file = core.LevelFiles[i];
            try
            {
                levels[i] = levelTemplate(file) ?? throw new ContentException(c_CoreFile, $"levels[{i}]", $"level \"{file}\" gave no template");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(c_CoreFile, $"levels[{i}]", $"level \"{file}\" cannot be read: {e.Message}", e);
            }
        }

        return levels;
    }
}
