/*
 * Names what a wait scheduled by Awaitable is waiting for.
 */
namespace ChromaRoll.Engine.Awaitables;

internal enum WaitKind
{
    NextFrame,
    Delay,
    DelayUnscaled,
    Until,
    FixedStep,
    EndOfFrame,
}
