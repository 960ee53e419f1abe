using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui.Effects;

/// <summary>Authored pictures by key; the first entry with a key wins.</summary>
public sealed class SpritesMap : Behaviour
{
    private SpriteData[] _spritesMap = [];

    public IReadOnlyList<SpriteData> Sprites
    {
        get => _spritesMap;
        set => _spritesMap = (value ?? throw new ArgumentNullException(nameof(value))).ToArray();
    }

    /// <summary>Editor-only folding state.</summary>
    public bool Foldout { get; set; }

    public Sprite? this[string id] => GetSprite(id);

    /// <summary>The picture of key <paramref name="id"/>; a missing key is logged as a warning and gives null.</summary>
    public Sprite? GetSprite(string id)
    {
        foreach (var entry in _spritesMap)
        {
            if (entry.Id == id)
            {
                return entry.Sprite;
            }
        }

        TarveloLog.LogWarningFormat("No sprite with key: {0}", id);
        return null;
    }
}
