namespace ChromaRoll.Engine.UI.Controls;

/// <summary>What a scroll rectangle does at its content's edges.</summary>
public enum ScrollMovementType
{
    /// <summary>No limit.</summary>
    Unrestricted,

    /// <summary>Can be pulled past an edge against a rubber band, and springs back when let go.</summary>
    Elastic,

    /// <summary>Never past an edge.</summary>
    Clamped,
}
