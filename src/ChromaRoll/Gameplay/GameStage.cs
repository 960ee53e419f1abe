namespace ChromaRoll.Gameplay;

/// <summary>The stages of a track, in the order the ball meets them.</summary>
public enum GameStage
{
    /// <summary>Steered sideways; grows on its own colour and shrinks on others.</summary>
    Scale = 0,

    /// <summary>Centred; taps add speed.</summary>
    Speed = 1,

    /// <summary>Off the spline, rolling freely into the buildings.</summary>
    Destruction = 2,
}
