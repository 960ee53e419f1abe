using System.Collections;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Routines;

/// <summary>
/// A running frame-stepped routine. Yield null to wait a frame, a <see cref="RoutineWait"/> to wait
/// for time or a condition, another enumerator to run it nested, or a routine to wait for it.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, SceneObject? owner)
    {
        _scheduler = scheduler;
        _stack.Push(body);
        Owner = owner;
    }

    public SceneObject? Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>What the routine waits on before its next step.</summary>
    internal object? Waiting { get; private set; }

    /// <summary>The frame of the last step; a routine steps at most once per frame.</summary>
    internal long LastStepFrame { get; private set; } = -1;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _scheduler.Forget(this);
    }

    /// <summary>Runs the routine until it yields something that does not resume at once.</summary>
    internal void Step()
    {
        Waiting = null;
        LastStepFrame = _scheduler.Runtime.Clock.FrameCount;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _scheduler.Runtime.Log.LogException(e, Owner);
                Stop();
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other when other.IsRunning:
                    Waiting = other;
                    return;
                case Routine:
                    continue;
                default:
                    Waiting = top.Current;
                    if (Waiting is RoutineWait wait)
                    {
                        wait.Begin(_scheduler.Runtime);
                    }

                    return;
            }
        }

        if (IsRunning && _stack.Count == 0)
        {
            IsRunning = false;
            _scheduler.Forget(this);
        }
    }
}
