namespace ChromaRoll.Engine.Diagnostics;

/// <summary>Parts of a frame that <see cref="FrameProfile"/> times, in the loop's order.</summary>
public enum ProfilePhase
{
    Input,
    RestorePoses,
    FixedHooks,
    FixedTweens,
    FixedSystems,
    PhysicsPrepare,
    PhysicsJitter,
    PhysicsPoses,
    PhysicsTriggers,
    PhysicsEvents,
    FixedWaits,
    Interpolate,
    Starts,
    FrameHooks,
    Routines,
    ReactiveAndWaits,
    Tweens,
    FrameSystems,
    LateHooks,
    AfterLateSystems,
    Render,
    EndOfFrame,
}
