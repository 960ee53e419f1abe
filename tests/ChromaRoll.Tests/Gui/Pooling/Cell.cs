using ChromaRoll.Engine.Objects;
using ChromaRoll.Gui.Pooling;

namespace ChromaRoll.Tests.Gui.Pooling;

/// <summary>A pooled list item that writes down what it heard, tagged with its object's name.</summary>
public sealed class Cell : Behaviour, IPoolable
{
    public static List<string> Heard { get; } = new();

    public bool Throws { get; set; }

    public void OnSpawn()
    {
        Heard.Add($"spawn {Name}");
        if (Throws)
        {
            throw new InvalidOperationException("cell failed");
        }
    }

    public void OnUnspawn() => Heard.Add($"unspawn {Name}");
}
