using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Connectivity;

/// <summary>
/// Authored settings for local notifications. The game schedules none: the settings wait for a
/// feature that does.
/// </summary>
public sealed class NotificationManager : Component
{
    /// <summary>Hour of the day, 0 to 23, at which a notification is due.</summary>
    public int Hour { get; set; } = 19;

    /// <summary>Repeat the notification every day.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>How many minutes either side of <see cref="Hour"/> the time may be moved.</summary>
    public int DeviationMinutes { get; set; } = 30;

    public string Title { get; set; } = string.Empty;

    public string Body { get; set; } = string.Empty;

    public string AndroidIdentifier { get; set; } = string.Empty;

    public string IosIdentifier { get; set; } = string.Empty;

    public string ChannelName { get; set; } = string.Empty;

    public string ChannelDescription { get; set; } = string.Empty;

    /// <summary>The preferences key under which a scheduler would keep its state.</summary>
    public string PreferencesKey { get; set; } = string.Empty;

    public bool NotificationsEnabled { get; set; }

    /// <summary>Copies the authored values.</summary>
    public void Assign(NotificationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Hour = settings.Hour;
        Repeat = settings.Repeat;
        DeviationMinutes = settings.DeviationMinutes;
        Title = settings.Title;
        Body = settings.Body;
        AndroidIdentifier = settings.AndroidIdentifier;
        IosIdentifier = settings.IosIdentifier;
        ChannelName = settings.ChannelName;
        ChannelDescription = settings.ChannelDescription;
        PreferencesKey = settings.PreferencesKey;
        NotificationsEnabled = settings.Enabled;
    }
}
