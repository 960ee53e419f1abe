/*
 * Supplies two distinct contract types for the tests, one of which counts its Initialize calls.
 */
using ChromaRoll.Application.Contracts;

namespace ChromaRoll.Tests.Application.Contracts;

public sealed class CTestGame : Contract<CTestGame>
{
    public int InitializeCalls { get; private set; }

    protected override void Initialize() => InitializeCalls++;
}

public sealed class CTestInput : Contract<CTestInput>
{
}
