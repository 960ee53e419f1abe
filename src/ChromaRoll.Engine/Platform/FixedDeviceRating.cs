namespace ChromaRoll.Engine.Platform;

/// <summary>A rating that always gives the same score: headless runs and tests.</summary>
public sealed class FixedDeviceRating(float score) : IDeviceRating
{
    public float Score { get; set; } = score;

    public float Run() => Score;
}
