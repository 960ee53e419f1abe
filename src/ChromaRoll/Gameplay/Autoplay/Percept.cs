using System.Numerics;

namespace ChromaRoll.Gameplay.Autoplay;

/// <summary>What the autoplay bot saw of the level in one frame; it acts on one of these a reaction time later.</summary>
/// <param name="Time">Game time of the frame.</param>
/// <param name="Dragged">The offset the bot's finger had moved the ball by up to that frame, by its own count.</param>
/// <param name="Burst">The ball had burst (its model hidden).</param>
internal readonly record struct Percept(
    double Time,
    GameStage Stage,
    float Distance,
    float OffsetX,
    float Speed,
    float Radius,
    float ScaleY,
    ColorCode Color,
    int Collected,
    Vector3 BodyPosition,
    Vector3 BodyVelocity,
    bool Burst,
    float Dragged);
