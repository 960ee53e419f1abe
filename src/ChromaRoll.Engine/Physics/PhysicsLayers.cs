using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// The game's physics layers. Frozen chunks must be on 11 and released chunks on 12, because
/// authored chunks carry those numbers; the other numbers are free project settings.
/// </summary>
public static class PhysicsLayers
{
    public const int Player = 8;
    public const int Collectable = 9;
    public const int Obstacle = 10;
    public const int FrozenChunk = 11;
    public const int ReleasedChunk = 12;
    public const int LooseChunk = 13;

    public const string PlayerName = "Player";
    public const string CollectableName = "Collectable";
    public const string ObstacleName = "Obstacle";
    public const string FrozenChunkName = "FrozenChunk";
    public const string ReleasedChunkName = "ReleasedChunk";
    public const string LooseChunkName = "LooseChunk";

    /// <summary>Every layer in a mask.</summary>
    public const int AllLayers = -1;

    /// <summary>Names the game's layers in a registry; called by every new <see cref="LayerNames"/>.</summary>
    public static void DefineNames(LayerNames names)
    {
        ArgumentNullException.ThrowIfNull(names);
        names.Define(Player, PlayerName);
        names.Define(Collectable, CollectableName);
        names.Define(Obstacle, ObstacleName);
        names.Define(FrozenChunk, FrozenChunkName);
        names.Define(ReleasedChunk, ReleasedChunkName);
        names.Define(LooseChunk, LooseChunkName);
    }
}
