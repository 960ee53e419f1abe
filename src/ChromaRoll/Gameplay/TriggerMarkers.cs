namespace ChromaRoll.Gameplay;

/// <summary>Parts of trigger names that the player system recognises; a trigger's name contains the marker.</summary>
public static class TriggerMarkers
{
    /// <summary>Entering kills the ball and stops the camera.</summary>
    public const string c_DeathZone = "Death zone";

    /// <summary>A death zone whose name also holds this is a hole in the track: it kills once the ball's centre is over it, not at the first touch.</summary>
    public const string c_Hole = "Hole";

    /// <summary>Leaving wins the level; the trigger then turns solid.</summary>
    public const string c_Wall = "Wall";

    /// <summary>Leaving stops the camera where it is.</summary>
    public const string c_Camera = "Camera";
}
