using System.Collections;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Routines;

namespace ChromaRoll.Common.Routines;

/// <summary>A persistent host for routines that must not end when a scene's objects are destroyed.</summary>
public sealed class RoutineHost : Behaviour, IRoutineHost
{
    private static IRoutineHost? s_instance;

    /// <summary>The host created at start-up; null before <see cref="Init"/>.</summary>
    public static IRoutineHost? Instance => s_instance;

    /// <summary>Creates the persistent host; run once after the first scene has loaded.</summary>
    public static void Init()
    {
        var host = new SceneObject($"{nameof(RoutineHost)} [DontDestroyOnLoad]");
        SceneObject.DontDestroyOnLoad(host);
        s_instance = host.AddComponent<RoutineHost>();
    }

    public Routine Run(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return StartRoutine(routine);
    }

    public void Stop(Routine? handle) => StopRoutine(handle);

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
