namespace ChromaRoll.Tests.Connectivity;

/// <summary>How a <see cref="LoopbackServer"/> answers.</summary>
public enum ServerMode
{
    /// <summary>200 with a short page.</summary>
    Answer,

    /// <summary>Reads the request and never answers.</summary>
    Silent,

    /// <summary>Promises 1000 bytes, sends 10 and closes.</summary>
    CloseMidAnswer,

    /// <summary>302 to the server's redirect address.</summary>
    Redirect,
}
