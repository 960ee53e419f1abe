using System.Collections;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Routines;

/// <summary>Steps every running routine once per frame, after the frame hooks.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _snapshot = new();

    internal RoutineScheduler(EngineRuntime runtime) => Runtime = runtime;

    internal EngineRuntime Runtime { get; }

    public int Count => _routines.Count;

    /// <summary>
    /// Starts a routine; its first step runs inside this call. An owner's deactivation stops it, so
    /// an inactive or destroyed owner cannot start one.
    /// </summary>
    public Routine Start(IEnumerator body, SceneObject? owner = null) => Start(body, owner, null);

    /// <summary>Starts a routine owned by a behaviour's object; destroying the behaviour ends it as well.</summary>
    public Routine Start(IEnumerator body, Behaviour starter)
    {
        ArgumentNullException.ThrowIfNull(starter);
        if (starter.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot start a routine on destroyed {starter}.");
        }

        return Start(body, starter.SceneObject, starter);
    }

    /// <summary>Stops the routines a behaviour started, and only those.</summary>
    public void StopAllStartedBy(Behaviour starter)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count && _routines[i].Starter == starter)
            {
                _routines[i].Stop();
            }
        }
    }

    public void StopAllOwnedBy(SceneObject owner)
    {
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            if (i < _routines.Count && _routines[i].Owner == owner)
            {
                _routines[i].Stop();
            }
        }
    }

    internal void Forget(Routine routine) => _routines.Remove(routine);

    private Routine Start(IEnumerator body, SceneObject? owner, Behaviour? starter)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner != null && (owner.IsDestroyed || !owner.ActiveInHierarchy))
        {
            throw new InvalidOperationException($"Cannot start a routine on '{owner.Name}': the object is inactive or destroyed.");
        }

        var routine = new Routine(this, body, owner, starter);
        _routines.Add(routine);
        routine.Step();
        return routine;
    }

    internal void Update()
    {
        if (_routines.Count == 0)
        {
            return;
        }

        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var routine in _snapshot)
        {
            if (!routine.IsRunning || routine.LastStepFrame == Runtime.Clock.FrameCount)
            {
                continue;
            }

            bool ready;
            try
            {
                ready = routine.Waiting switch
                {
                    null => true,
                    Routine other => !other.IsRunning,
                    RoutineWait wait => wait.IsDone(Runtime, routine.WaitState),
                    _ => true,
                };
            }
            catch (Exception e)
            {
                routine.Fail(e);
                continue;
            }

            if (ready)
            {
                routine.Step();
            }
        }

        _snapshot.Clear();
    }

    /// <summary>Frame-stepped routine helper: yields null once, so a routine waits one frame.</summary>
    public static IEnumerator NextFrame()
    {
        yield return null;
    }
}
