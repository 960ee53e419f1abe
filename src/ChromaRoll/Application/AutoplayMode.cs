namespace ChromaRoll.Application;

/// <summary>
/// Whether a bot plays this run through the game's screens and the pointer. Off unless the host
/// turns it on before the production scene loads.
/// </summary>
public static class AutoplayMode
{
    public static bool Enabled { get; set; }
}
