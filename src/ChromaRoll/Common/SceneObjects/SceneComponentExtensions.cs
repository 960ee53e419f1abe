using System.Collections;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;

namespace ChromaRoll.Common.SceneObjects;

/// <summary>Timers that run as routines on a behaviour and stop with it.</summary>
public static class SceneComponentExtensions
{
    public static Routine? StartBehaviourTimer(this Behaviour? component, float delay, Action action) =>
        component.StartBehaviourTimer(delay, false, false, action);

    public static Routine? StartBehaviourTimer(this Behaviour? component, float delay, bool repeatable, Action action) =>
        component.StartBehaviourTimer(delay, repeatable, false, action);

    /// <summary>
    /// Waits <paramref name="delay"/> seconds (game time, or unscaled time when <paramref name="ignoreTimeScale"/>),
    /// runs <paramref name="action"/>, and when <paramref name="repeatable"/> starts waiting again until stopped.
    /// </summary>
    /// <returns>
    /// The timer's routine, or null for a missing component. A component whose object is inactive
    /// cannot run a routine and is treated as missing: nothing starts.
    /// </returns>
    public static Routine? StartBehaviourTimer(this Behaviour? component, float delay, bool repeatable, bool ignoreTimeScale, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (component == null || !component.IsAlive || !component.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        return component.StartRoutine(Timer(delay, repeatable, ignoreTimeScale, action));
    }

    /// <summary>Stops the timer (while its component exists) and clears the handle.</summary>
    public static void StopBehaviourTimer(this Behaviour? component, ref Routine? handle)
    {
        if (handle == null)
        {
            return;
        }

        if (component != null && component.IsAlive)
        {
            component.StopRoutine(handle);
        }

        handle = null;
    }

    private static IEnumerator Timer(float delay, bool repeatable, bool ignoreTimeScale, Action action)
    {
        // One wait, restarted on every yield, so a repeating timer allocates nothing per round.
        var wait = new WaitForSeconds(delay, ignoreTimeScale);
        do
        {
            yield return wait;
            action();
        }
        while (repeatable);
    }
}
