namespace ChromaRoll.Connectivity;

/// <summary>The outcome of the latest probe request.</summary>
public enum ConnectionAttemptState
{
    None = 0,

    /// <summary>A request is running.</summary>
    Wait = 1,
    Success = 2,
    Error = 3,
}
