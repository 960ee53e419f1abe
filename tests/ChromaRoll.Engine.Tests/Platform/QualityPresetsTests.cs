/*
 * Checks that budgets set for a preset apply once that preset is selected.
 */
using ChromaRoll.Engine.Platform;

namespace ChromaRoll.Engine.Tests.Platform;

public sealed class QualityPresetsTests
{
    [Fact]
    public void PresetBudgets_FollowTheSelectedPreset()
    {
        var presets = new QualityPresets();
        presets.SetBudgets(0, 10, 20);

        // Budgets were stored for preset 0, but none is selected yet, so the particle budget is
        // unlimited.
        Assert.Equal(int.MaxValue, presets.ParticleBudget);
        presets.SetLevel(0);
        Assert.Equal((10, 20), (presets.ParticleBudget, presets.TrailVertexBudget));
        Assert.Throws<ArgumentOutOfRangeException>(() => presets.SetBudgets(4, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => presets.SetBudgets(1, -1, 1));
    }
}
