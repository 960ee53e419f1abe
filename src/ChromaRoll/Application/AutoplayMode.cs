using ChromaRoll.Gameplay.Autoplay;

namespace ChromaRoll.Application;

/// <summary>
/// Whether a bot plays this run through the game's screens and the pointer. Off unless the host
/// turns it on before the production scene loads.
/// </summary>
public static class AutoplayMode
{
    public static bool Enabled { get; set; }

    /// <summary>The bot also opens and closes every dialog the lobby offers, once a level, so each is seen.</summary>
    public static bool VisitDialogs { get; set; }
    /// <summary>The limits the bot plays within: the fast bot unless the host picks another.</summary>
    public static AutoplayProfile Profile { get; set; } = AutoplayProfile.Fast;
}
