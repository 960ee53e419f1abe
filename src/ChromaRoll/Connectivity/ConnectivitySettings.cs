/*
 * Gathers three independent setting groups from one JSON file. Load deserialises the file at
 * DefaultPath, and Validate passes each group to the validator with its section name.
 */
using System.Text.Json.Serialization;
using ChromaRoll.Content;

namespace ChromaRoll.Connectivity;

/// <summary>content/config/connectivity.json: the reachability probe, the offline bonus and the notification settings.</summary>
public sealed class ConnectivitySettings : IValidatedContent
{
    public const string c_FileName = "connectivity.json";

    /// <summary>
    /// Deserialising fails when this section is absent, while the other two groups then keep the
    /// defaults of their own classes.
    /// </summary>
    [JsonRequired]
    public NetworkSettings Network { get; init; } = new();

    public OfflineBonusConfig OfflineBonus { get; init; } = new();

    public NotificationSettings Notifications { get; init; } = new();

    public static string DefaultPath => ContentLocator.PathOf("config", c_FileName);

    public static ConnectivitySettings Load() => ContentJson.Load<ConnectivitySettings>(DefaultPath);

    public void Validate(ContentValidator validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        validator.Nested(Network, "network");
        validator.Nested(OfflineBonus, "offlineBonus");
        validator.Nested(Notifications, "notifications");
    }
}
