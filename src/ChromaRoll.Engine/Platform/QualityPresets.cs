namespace ChromaRoll.Engine.Platform;

/// <summary>
/// The engine's graphics presets, by name, and the one in use. Each preset carries the drawing
/// budgets the renderer honours while it is selected, so a change takes effect on the next frame.
/// </summary>
public sealed class QualityPresets
{
    private static readonly string[] s_names = ["Low", "Medium", "High", "Ultra"];

    private readonly int[] _particleBudgets = [int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue];
    private readonly int[] _trailBudgets = [int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue];

    public IReadOnlyList<string> Names => s_names;

    /// <summary>Index into <see cref="Names"/>; starts at the highest preset.</summary>
    public int Current { get; private set; } = s_names.Length - 1;

    public string CurrentName => s_names[Current];

    /// <summary>Most particles drawn in one frame under the current preset, over all systems.</summary>
    public int ParticleBudget => _particleBudgets[Current];

    /// <summary>Most trail strip vertices drawn in one frame under the current preset; the newest part of each trail is kept.</summary>
    public int TrailVertexBudget => _trailBudgets[Current];

    /// <summary>Raised with the new index when the preset changes.</summary>
    public event Action<int>? Changed;

    public void SetLevel(int index)
    {
        CheckIndex(index);
        if (index == Current)
        {
            return;
        }

        Current = index;
        Changed?.Invoke(index);
    }

    /// <summary>The index of preset <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(s_names, name);

    /// <summary>Sets the drawing budgets of preset <paramref name="index"/>; <see cref="int.MaxValue"/> is unlimited.</summary>
    public void SetBudgets(int index, int particles, int trailVertices)
    {
        CheckIndex(index);
        ArgumentOutOfRangeException.ThrowIfNegative(particles);
        ArgumentOutOfRangeException.ThrowIfNegative(trailVertices);
        _particleBudgets[index] = particles;
        _trailBudgets[index] = trailVertices;
    }

    public int ParticleBudgetOf(int index)
    {
        CheckIndex(index);
        return _particleBudgets[index];
    }

    public int TrailVertexBudgetOf(int index)
    {
        CheckIndex(index);
        return _trailBudgets[index];
    }

    private static void CheckIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, s_names.Length);
    }
}
