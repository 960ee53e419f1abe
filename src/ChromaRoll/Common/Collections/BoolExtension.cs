namespace ChromaRoll.Common.Collections;

/// <summary>Random switches.</summary>
public static class BoolExtension
{
    /// <summary>True with the given probability, clamped to [0, 1]: 0 is never true, 1 always.</summary>
    public static bool RandomBool(this float probability, Random? random = null)
    {
        float p = float.IsNaN(probability) ? 0f : Math.Clamp(probability, 0f, 1f);
        return SharedRandom.Resolve(random).NextSingle() < p;
    }
}
