namespace ChromaRoll.Engine;

/// <summary>Points in the frame where engine systems (input, physics, UI, drawing) run.</summary>
public enum EnginePhase
{
    /// <summary>Start of the frame: backends deliver input.</summary>
    Input,

    /// <summary>Inside each fixed step, after the fixed hooks and fixed tweens: physics.</summary>
    FixedStep,

    /// <summary>After the frame hooks, routines, timers and tweens; before the late step.</summary>
    Frame,

    /// <summary>After the late step: layout, animation sampling, camera follow.</summary>
    AfterLateStep,

    /// <summary>Drawing.</summary>
    Render,

    /// <summary>End of the frame, after destruction.</summary>
    EndOfFrame,
}
