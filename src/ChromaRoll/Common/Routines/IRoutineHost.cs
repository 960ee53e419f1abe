using System.Collections;
using ChromaRoll.Engine.Routines;

namespace ChromaRoll.Common.Routines;

/// <summary>Runs frame-stepped routines on an object that outlives scene loads.</summary>
public interface IRoutineHost
{
    Routine Run(IEnumerator routine);

    void Stop(Routine? handle);
}
