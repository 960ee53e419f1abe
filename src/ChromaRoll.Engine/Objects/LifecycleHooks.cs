namespace ChromaRoll.Engine.Objects;

/// <summary>Which per-step hooks a behaviour type overrides; only those are dispatched.</summary>
[Flags]
internal enum LifecycleHooks
{
    None = 0,
    FixedStep = 1,
    Frame = 2,
    LateStep = 4,
}
