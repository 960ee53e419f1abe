using System.Text.Json.Serialization;
using ChromaRoll.Content;

namespace ChromaRoll.Connectivity;

/// <summary>The reachability probe as authored in content/config/connectivity.json under "network".</summary>
public sealed class NetworkSettings : IValidatedContent
{
    /// <summary>How long one check may take, in seconds of game time.</summary>
    [JsonRequired]
    public float Timeout { get; init; }

    /// <summary>The wait before re-checking after a failed check, in seconds of game time.</summary>
    public float AutoCheckDelay { get; init; } = 10f;

    public bool StateAlwaysConnected { get; init; }

    /// <summary>Probe <see cref="ChineseEndpoint"/> instead of <see cref="DefaultEndpoint"/>.</summary>
    public bool WwwForChinese { get; init; }

    /// <summary>A well-known public page; http or https only.</summary>
    [JsonRequired]
    public string DefaultEndpoint { get; init; } = string.Empty;

    /// <summary>The page probed for players in China; http or https only.</summary>
    [JsonRequired]
    public string ChineseEndpoint { get; init; } = string.Empty;

    public void Validate(ContentValidator validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        validator.Positive(Timeout, "timeout");
        validator.AtLeast(AutoCheckDelay, 0f, "autoCheckDelay");
        validator.Require(NetworkManager.IsProbeAddress(DefaultEndpoint), "defaultEndpoint", $"must be an absolute http or https address (is \"{DefaultEndpoint}\")");
        validator.Require(NetworkManager.IsProbeAddress(ChineseEndpoint), "chineseEndpoint", $"must be an absolute http or https address (is \"{ChineseEndpoint}\")");
    }
}
