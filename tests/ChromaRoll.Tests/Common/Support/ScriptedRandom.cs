namespace ChromaRoll.Tests.Common.Support;

/// <summary>A random source that hands out scripted integer draws (offset into the asked range) and counts them.</summary>
internal sealed class ScriptedRandom(params long[] draws) : Random
{
    private readonly Queue<long> _draws = new(draws);

    public int DrawCount { get; private set; }

    public override int Next(int maxValue) => Next(0, maxValue);

    public override int Next(int minValue, int maxValue) => (int)NextInt64(minValue, maxValue);

    public override long NextInt64(long minValue, long maxValue)
    {
        DrawCount++;
        long value = minValue + _draws.Dequeue();
        Assert.InRange(value, minValue, maxValue - 1);
        return value;
    }
}
