using System.Text.Json.Serialization;
using ChromaRoll.Content;

namespace ChromaRoll.Connectivity;

/// <summary>The offline bonus's tuning, authored in content/config/connectivity.json under "offlineBonus".</summary>
public sealed class OfflineBonusConfig : IValidatedContent
{
    /// <summary>The longest absence that still earns, in days.</summary>
    [JsonInclude]
    public float maxWaitDays = 3f;

    [JsonInclude]
    public bool limitMaxBonusAmount;

    /// <summary>The largest bonus when <see cref="limitMaxBonusAmount"/> is set.</summary>
    [JsonInclude]
    public float maxBonusAmount;

    /// <summary>An absence must be longer than this, in seconds, to earn anything.</summary>
    [JsonInclude]
    public float secondsForGenerateBonus = 300f;

    public void Validate(ContentValidator validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        validator.AtLeast(maxWaitDays, 0f, "maxWaitDays");
        validator.AtLeast(maxBonusAmount, 0f, "maxBonusAmount");
        validator.AtLeast(secondsForGenerateBonus, 0f, "secondsForGenerateBonus");
    }
}
