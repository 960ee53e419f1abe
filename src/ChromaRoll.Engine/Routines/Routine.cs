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

    internal Routine(RoutineScheduler scheduler, IEnumerator body, SceneObject? owner, Behaviour? starter)
    {
        _scheduler = scheduler;
        _stack.Push(body);
        Owner = owner;
        Starter = starter;
    }

    public SceneObject? Owner { get; }

    /// <summary>The behaviour that started it, if one did: its destruction ends the routine too.</summary>
    public Behaviour? Starter { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>What the routine waits on before its next step.</summary>
    internal object? Waiting { get; private set; }

    /// <summary>What <see cref="RoutineWait.Begin"/> returned for the wait in <see cref="Waiting"/>.</summary>
    internal double WaitState { get; private set; }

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
                Fail(e);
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
                case RoutineWait wait:
                    Waiting = wait;
                    try
                    {
                        WaitState = wait.Begin(_scheduler.Runtime);
                    }
                    catch (Exception e)
                    {
                        Fail(e);
                    }

                    return;
                default:
                    Waiting = top.Current;
                    return;
            }
        }

        if (IsRunning && _stack.Count == 0)
        {
            IsRunning = false;
            _scheduler.Forget(this);
        }
    }

    /// <summary>A routine that throws, or whose wait throws, is reported and ends.</summary>
    internal void Fail(Exception exception)
    {
        _scheduler.Runtime.Log.LogException(exception, (object?)Starter ?? Owner);
        Stop();
    }
}
