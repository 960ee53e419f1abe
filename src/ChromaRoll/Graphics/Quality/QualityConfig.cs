/*
 * Maps level names to graphics presets and, when validated, checks each entry's name, presence and
 * budgets.
 */
using ChromaRoll.Content;

namespace ChromaRoll.Graphics.Quality;

/// <summary>The graphics presets, by quality level name ("Low", "Medium", "High", "Ultra").</summary>
public sealed class QualityConfig : IValidatedContent
{
    public Dictionary<string, QualityData> QualitySettingsDict { get; init; } = new(StringComparer.Ordinal);

    public void Validate(ContentValidator validator)
    {
        foreach (var (name, data) in QualitySettingsDict)
        {
            string field = $"qualitySettingsDict.{name}";
            // TryParse also accepts numbers: "2" parses to High, but High's name is not "2", so
            // comparing back rejects it.
            validator.Require(Enum.TryParse<Quality>(name, ignoreCase: false, out var quality) && quality.ToString() == name, field, $"is not a quality level; use one of {string.Join(", ", Enum.GetNames<Quality>())}");
            validator.Require(data != null, field, "is missing");
            // A null preset passes here because the check above already reports it; a null budget
            // means unlimited.
            validator.Require(data == null || data.ParticleBudget is null or >= 0, field + ".particleBudget", "is negative");
            validator.Require(data == null || data.TrailVertexBudget is null or >= 0, field + ".trailVertexBudget", "is negative");
        }
    }
}
