namespace ChromaRoll.Engine.Tweening;

/// <summary>Which clock drives a tween.</summary>
public enum TweenUpdate
{
    /// <summary>Scaled time, in the frame phase after the frame hooks.</summary>
    Frame,

    /// <summary>The fixed step, after the fixed hooks and before physics.</summary>
    FixedStep,

    /// <summary>Unscaled time, in the frame phase: runs while the game is paused.</summary>
    Unscaled,
}
