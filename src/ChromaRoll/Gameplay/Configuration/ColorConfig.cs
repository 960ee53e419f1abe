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
        for (int i = 0; i < ColorSchemes.Length; i++)
        {
            validator.Require(ColorSchemes[i] != null, $"colorSchemes[{i}]", "is missing");
        }
    }
}
