using System.Text.Json.Serialization;
using ChromaRoll.Content;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Gameplay.Configuration;

/// <summary>The ball's tuning. Fields a file leaves out keep these defaults.</summary>
public sealed class PlayerConfig : IValidatedContent
{
    /// <summary>Gain of a sideways drag on the ball's velocity in the destruction stage.</summary>
    public float DestructionStageInputSensitivity { get; init; } = 8f;

    /// <summary>Factor on a released chunk's explosion force.</summary>
    public float DestructionForceMultiplier { get; init; } = 2f;

    public float TreeDestructionForceMultiplier { get; init; } = 2f;

    public float TreeDestructionRadiusMultiplier { get; init; } = 2f;

    public float DestructionRadiusMultiplier { get; init; } = 2f;

    /// <summary>End value of the downward impulse that pins a too-slow ball.</summary>
    public float DestructionFailMass { get; init; } = 6f;

    /// <summary>Seconds over which the pinning impulse rises to <see cref="DestructionFailMass"/>.</summary>
    public float DestructionFailMassTime { get; init; } = 2f;

    /// <summary>The ball's sideways offset from the spline stays within plus or minus this.</summary>
    public float MaxXSplineOffset { get; init; } = 1.5f;

    /// <summary>The ball dies when its y scale is at or below this.</summary>
    public float MinimumScale { get; init; } = 0.99f;

    /// <summary>Starting follow speed and the lower clamp of the speed.</summary>
    public float Speed { get; init; } = 10f;

    public float SideSpeed { get; init; } = 10f;

    public float RotationSpeed { get; init; } = 10f;

    public float TapSpeedIncrease { get; init; } = 0.5f;

    /// <summary>Speed lost per fixed step in the speed stage.</summary>
    public float SpeedDecrease { get; init; } = 0.1f;

    /// <summary>The speed the ball must exceed when the destruction stage starts.</summary>
    public float SpeedToPass { get; init; } = 14f;

    [JsonPropertyName("maxSpeed")]
    public float MAXSpeed { get; init; } = 16f;

    public float ScaleIncreaseStep { get; init; } = 0.25f;

    public float ScaleIncreaseSpeed { get; init; } = 0.25f;

    public float ShrinkIncreaseStep { get; init; } = 0.1f;

    public float ShrinkIncreaseSpeed { get; init; } = 0.1f;

    /// <summary>Colours by <see cref="ColorCode"/> value.</summary>
    public Color[] Colors { get; init; } = [];

    public void Validate(ContentValidator validator)
    {
        int needed = Enum.GetValues<ColorCode>().Length;
        validator.Require(Colors.Length >= needed, "colors", $"needs one colour for each of the {needed} colour codes (has {Colors.Length})");
        validator.Require(MAXSpeed >= Speed, "maxSpeed", $"must be at least speed ({Speed})");
        validator.Positive(ScaleIncreaseSpeed, "scaleIncreaseSpeed");
        validator.Positive(ShrinkIncreaseSpeed, "shrinkIncreaseSpeed");
        validator.AtLeast(DestructionFailMassTime, 0f, "destructionFailMassTime");
    }
}
