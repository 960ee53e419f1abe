/*
 * Holds the vibrations read from JSON. Validate reports empty slots and repeated ids, and
 * VibrationsManager asks Has before it plays a pulse.
 */
using System.Text.Json.Serialization;
using ChromaRoll.Content;

namespace ChromaRoll.Managers.Vibrations;

/// <summary>The vibrations that can be requested, by id.</summary>
public sealed class VibrationsConfig : IValidatedContent
{
    [JsonRequired]
    public VibrationInfo[] Vibrations { get; init; } = [];

    /// <summary>Whether an entry has <paramref name="id"/>.</summary>
    public bool Has(int id)
    {
        foreach (var vibration in Vibrations)
        {
            if (vibration.Id == id)
            {
                return true;
            }
        }

        return false;
    }

    public void Validate(ContentValidator validator)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < Vibrations.Length; i++)
        {
            if (Vibrations[i] == null)
            {
                // Reported and skipped, because the id is read below; later entries are still
                // checked.
                validator.Error($"vibrations[{i}]", "is missing");
                continue;
            }

            // Add returns false for an id already seen, so ids 1, 2, 1 give an error at
            // vibrations[2].id.
            validator.Require(seen.Add(Vibrations[i].Id), $"vibrations[{i}].id", $"is a second entry for id {Vibrations[i].Id}");
        }
    }
}
