using ChromaRoll.Content.LevelAssembly;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Content.Levels;

/// <summary>
/// The levels a configuration's level list names, read from their files under content/levels and
/// turned into templates, in play order. Building the catalogue fills
/// <see cref="Gameplay.Configuration.CoreConfig.Levels"/>; a file that is missing or malformed
/// stops it with a <see cref="ContentException"/> naming that file and the field.
/// </summary>
public sealed class LevelCatalog
{
    public LevelCatalog(GameConfig config, string? folder = null)
    {
        ArgumentNullException.ThrowIfNull(config);
        Folder = folder ?? DefaultFolder;
        Builder = new LevelBuilder(new LevelKit(config.Core.PlayerConfig.Colors), config.Color.ColorSchemes);
        var files = config.Core.LevelFiles;
        var levels = new LevelFile[files.Length];
        var templates = new Template[files.Length];
        for (int i = 0; i < files.Length; i++)
        {
            levels[i] = ContentJson.Load<LevelFile>(Path.Combine(Folder, files[i]));
            templates[i] = Builder.Template(levels[i], files[i]);
        }

        FileNames = files;
        Levels = levels;
        Templates = templates;
        config.Core.Levels = templates;
    }

    /// <summary>The shipped levels, content/levels.</summary>
    public static string DefaultFolder => ContentLocator.PathOf("levels");

    public string Folder { get; }

    public LevelBuilder Builder { get; }

    public IReadOnlyList<string> FileNames { get; }

    public IReadOnlyList<LevelFile> Levels { get; }

    public IReadOnlyList<Template> Templates { get; }

    public int Count => Levels.Count;

    /// <summary>The shipped configuration with its levels, both from the content folder.</summary>
    public static (GameConfig Config, LevelCatalog Levels) LoadShipped()
    {
        var config = ConfigLoader.Load(ConfigLoader.DefaultFolder);
        return (config, new LevelCatalog(config));
    }
}
