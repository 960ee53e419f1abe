namespace ChromaRoll.Engine.Objects;

/// <summary>Names of the 32 object layers; the game names its own next to the built-in ones.</summary>
public sealed class LayerNames
{
    public const int c_LayerCount = 32;
    private readonly string?[] _names = new string?[c_LayerCount];

    public LayerNames()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        Physics.PhysicsLayers.DefineNames(this);
    }

    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, c_LayerCount);
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            throw new InvalidOperationException($"Layer name \"{name}\" is already layer {existing}.");
        }

        _names[layer] = name;
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name) => Array.IndexOf(_names, name);

    public string LayerToName(int layer) => layer is >= 0 and < c_LayerCount ? _names[layer] ?? string.Empty : string.Empty;

    /// <summary>A bit mask of the named layers; unknown names are an error.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"No layer is named \"{name}\".", nameof(names));
            }

            mask |= 1 << layer;
        }

        return mask;
    }
}
