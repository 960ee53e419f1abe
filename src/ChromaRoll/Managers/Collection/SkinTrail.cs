namespace ChromaRoll.Managers.Collection;

/// <summary>What the ball leaves behind it while it rolls.</summary>
public enum SkinTrail
{
    /// <summary>The level's own faint white trail.</summary>
    Plain = 0,

    /// <summary>The plain trail with glints scattered behind the ball.</summary>
    Sparkle,

    /// <summary>A brighter, longer trail, like a comet's tail.</summary>
    Comet,
}
