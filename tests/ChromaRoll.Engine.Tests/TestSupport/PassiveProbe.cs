using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Tests.TestSupport;

/// <summary>Journals the non-step hooks only, so it must never be dispatched per step.</summary>
public sealed class PassiveProbe : Behaviour
{
    protected internal override void OnCreated() => Journal.Add($"{Name}.Created");

    protected internal override void OnEnabled() => Journal.Add($"{Name}.Enabled");

    protected internal override void OnStarted() => Journal.Add($"{Name}.Started");

    protected internal override void OnDisabled() => Journal.Add($"{Name}.Disabled");

    protected internal override void OnDestroyed() => Journal.Add($"{Name}.Destroyed");
}
