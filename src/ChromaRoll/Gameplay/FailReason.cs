namespace ChromaRoll.Gameplay;

/// <summary>Why a level was lost, as the fail screen tells the player.</summary>
public enum FailReason
{
    /// <summary>Not lost, or lost in a way nothing names.</summary>
    None = 0,

    /// <summary>The destruction stage began at no more than the speed to pass, and the ball fell short of the building.</summary>
    TooSlow = 1,

    /// <summary>A collectable of another colour, with nothing of the ball's own colour left to lose.</summary>
    WrongColour = 2,

    /// <summary>The ball's centre came over a hole in the track.</summary>
    Hole = 3,

    /// <summary>A tree or a shrink zone took the ball to the smallest size it can have.</summary>
    TooSmall = 4,

    /// <summary>The ball left the level by another way than a hole or the pit.</summary>
    FellOff = 5,
}
