namespace ChromaRoll.Gameplay;

/// <summary>Names of the gameplay events raised on the event manager; matched exactly.</summary>
public static class Events
{
    /// <summary>The ball entered a speed stage trigger. No parameter.</summary>
    public static readonly string Speed_Stage_Start = "SpeedStageStart";

    /// <summary>The ball entered a destruction stage trigger. No parameter.</summary>
    public static readonly string Destruction_Stage_Start = "DestructionStageStart";

    /// <summary>The ball's new follow speed (float), on taps and every fixed step of the speed stage.</summary>
    public static readonly string Player_Speed = "PlayerSpeed";

    /// <summary>The ride is over for the camera: a death zone entered, or a camera trigger left. No parameter.</summary>
    public static readonly string Destruction_Zone_Enter = "DestructionZoneEnter";

    /// <summary>The ball struck a frozen chunk or a tree. No parameter.</summary>
    public static readonly string Player_Hit = "PlayerHit";
}
