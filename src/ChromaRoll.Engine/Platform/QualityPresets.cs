namespace ChromaRoll.Engine.Platform;

/// <summary>The engine's graphics presets, by name, and the one in use.</summary>
public sealed class QualityPresets
{
    private static readonly string[] s_names = ["Low", "Medium", "High", "Ultra"];

    public IReadOnlyList<string> Names => s_names;

    /// <summary>Index into <see cref="Names"/>; starts at the highest preset.</summary>
    public int Current { get; private set; } = s_names.Length - 1;

    public string CurrentName => s_names[Current];

    /// <summary>Raised with the new index when the preset changes.</summary>
    public event Action<int>? Changed;

    public void SetLevel(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, s_names.Length);
        if (index == Current)
        {
            return;
        }

        Current = index;
        Changed?.Invoke(index);
    }

    /// <summary>The index of preset <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(s_names, name);
}
