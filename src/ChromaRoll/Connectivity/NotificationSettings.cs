/*
 * Holds the values that NotificationManager.Assign copies one by one, so a property added here has
 * no effect there until Assign copies it too. Keys absent from the JSON keep the initialisers
 * below.
 */
using ChromaRoll.Content;

namespace ChromaRoll.Connectivity;

/// <summary>The notification settings as authored in content/config/connectivity.json under "notifications".</summary>
public sealed class NotificationSettings : IValidatedContent
{
    public int Hour { get; init; } = 19;

    public bool Repeat { get; init; } = true;

    public int DeviationMinutes { get; init; } = 30;

    public string Title { get; init; } = string.Empty;

    public string Body { get; init; } = string.Empty;

    public string AndroidIdentifier { get; init; } = string.Empty;

    public string IosIdentifier { get; init; } = string.Empty;

    public string ChannelName { get; init; } = string.Empty;

    public string ChannelDescription { get; init; } = string.Empty;

    public string PreferencesKey { get; init; } = string.Empty;

    /// <summary>
    /// Becomes NotificationsEnabled on the manager; false unless the JSON sets it.
    /// </summary>
    public bool Enabled { get; init; }

    public void Validate(ContentValidator validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        validator.Require(Hour is >= 0 and <= 23, "hour", $"must be an hour of the day, 0 to 23 (is {Hour})");
        // Less than 12 hours either side: at 719 the window spans 1438 minutes, just under a full
        // day's 1440.
        validator.Require(DeviationMinutes is >= 0 and < 720, "deviationMinutes", $"must be 0 to 719 minutes (is {DeviationMinutes})");
    }
}
