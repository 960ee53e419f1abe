using System.Text.Json.Serialization;
using ChromaRoll.Content;

namespace ChromaRoll.Gameplay.Configuration;

/// <summary>The colour schemes of the levels; a level takes the scheme at its level count modulo their number.</summary>
public sealed class ColorConfig : IValidatedContent
{
    [JsonRequired]
    public Scheme[] ColorSchemes { get; init; } = [];

    public void Validate(ContentValidator validator)
    {
        validator.NotEmpty(ColorSchemes, "colorSchemes");
        // Scheme-coloured objects keep one material per scheme, indexed by id.
        var ids = new HashSet<int>();
        for (int i = 0; i < ColorSchemes.Length; i++)
        {
            if (ColorSchemes[i] is not { } scheme)
            {
                validator.Error($"colorSchemes[{i}]", "is missing");
                continue;
            }

            validator.AtLeast(scheme.Id, 0, $"colorSchemes[{i}].id");
            validator.Require(ids.Add(scheme.Id), $"colorSchemes[{i}].id", $"is a second scheme with id {scheme.Id}");
        }
    }
}
