namespace ChromaRoll.Gameplay.Configuration;

/// <summary>What each authored upgrade of upgrades.json does, by its index; each value is a factor that is 1 at level 0.</summary>
public static class UpgradeIds
{
    /// <summary>Factor on the ball's size when a level starts.</summary>
    public const int c_BallStartSize = 0;

    /// <summary>Factor on the speed a tap adds in the speed stage.</summary>
    public const int c_TapSpeed = 1;
}
