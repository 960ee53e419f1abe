namespace ChromaRoll.Engine.Rendering;

/// <summary>A value drawn uniformly between two bounds; a single number converts to a constant range.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public bool IsConstant => Min == Max;

    public float Sample(Random random) => IsConstant ? Min : Min + ((Max - Min) * random.NextSingle());
}
