using System.Collections;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;

namespace ChromaRoll.Common.SceneObjects;

/// <summary>
/// Runs an action at a loop phase that routines do not reach (end of frame, after a fixed step).
/// A routine owned by the object stays running until then, so the call stops with the object
/// (deactivation, destruction) and can be stopped through the routine's handle.
/// </summary>
internal sealed class AwaitedCall
{
    private readonly Action _action;
    private readonly Func<ValueTask> _wait;
    private Routine? _routine;

    private AwaitedCall(Action action, Func<ValueTask> wait)
    {
        _action = action;
        _wait = wait;
    }

    public static Routine Start(Behaviour owner, Action action, Func<ValueTask> wait, bool skipFrame)
    {
        var call = new AwaitedCall(action, wait);
        call._routine = owner.StartRoutine(call.Body(skipFrame));
        return call._routine;
    }

    private IEnumerator Body(bool skipFrame)
    {
        if (skipFrame)
        {
            yield return null;
        }

        _ = FinishAsync();
        while (true)
        {
            yield return null;
        }
    }

    private async Task FinishAsync()
    {
        try
        {
            // Resume inline, inside the loop phase that completes the wait, whatever context the caller had.
            await _wait().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The engine stopped.
            return;
        }

        if (_routine is not { IsRunning: true })
        {
            return;
        }

        _routine.Stop();
        try
        {
            _action();
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }
}
