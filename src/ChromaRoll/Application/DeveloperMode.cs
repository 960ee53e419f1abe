namespace ChromaRoll.Application;

/// <summary>
/// Whether this run has the developer facilities (cheat menu, developer panel, debug options,
/// captures). Off unless the host turns it on before the production scene loads.
/// </summary>
public static class DeveloperMode
{
    public static bool Enabled { get; set; }
}
