namespace ChromaRoll.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time.</summary>
    Normal,

    /// <summary>Real time, also while the game is paused.</summary>
    UnscaledTime,
}
