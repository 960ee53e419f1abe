using ChromaRoll.Engine;

namespace ChromaRoll.Common;

/// <summary>The random source of the helpers: the one passed in, else the running engine's seeded one.</summary>
internal static class SharedRandom
{
    public static Random Resolve(Random? random) => random ?? EngineRuntime.Current.Random;
}
