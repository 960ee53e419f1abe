using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui.Effects;

/// <summary>Authored colours by key; the first entry with a key wins.</summary>
public sealed class ColorsMap : Behaviour
{
    private ColorData[] _colorsMap = [];

    public IReadOnlyList<ColorData> Colors
    {
        get => _colorsMap;
        set => _colorsMap = (value ?? throw new ArgumentNullException(nameof(value))).ToArray();
    }

    /// <summary>Editor-only folding state.</summary>
    public bool Foldout { get; set; }

    /// <summary>The colour of key <paramref name="id"/> (no default: white when it is missing).</summary>
    public Color this[string id] => GetColor(id);

    /// <summary>The colour of key <paramref name="id"/>; a missing key is logged as an error and gives <paramref name="defaultColor"/>, or white.</summary>
    public Color GetColor(string id, Color? defaultColor = null)
    {
        foreach (var entry in _colorsMap)
        {
            if (entry.Id == id)
            {
                return entry.Color;
            }
        }

        TarveloLog.LogError("No color with key: " + id);
        return defaultColor ?? Color.White;
    }
}
