namespace ChromaRoll.Connectivity;

/// <summary>What the latest reachability check found.</summary>
public enum InternetStatus
{
    /// <summary>No check has finished yet.</summary>
    None = 0,
    Connected = 1,
    NotReachable = 2,
}
