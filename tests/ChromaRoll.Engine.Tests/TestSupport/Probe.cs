/*
 * Appends one line per hook to the shared static Journal, so the calls of different objects fall
 * into a single order. Objects with equal names cannot be told apart there. FrameAction lets a
 * test act in the middle of a frame, for example to unload a scene; what it causes is journalled
 * after that object's Frame entry.
 */
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Tests.TestSupport;

/// <summary>Writes every lifecycle hook it receives to the <see cref="Journal"/> as "object.Hook".</summary>
public class Probe : Behaviour
{
    /// <summary>Runs inside the frame hook after it is journalled.</summary>
    public Action<Probe>? FrameAction { get; set; }

    protected internal override void OnCreated() => Journal.Add($"{Name}.Created");

    protected internal override void OnEnabled() => Journal.Add($"{Name}.Enabled");

    protected internal override void OnStarted() => Journal.Add($"{Name}.Started");

    protected internal override void OnFixedStep() => Journal.Add($"{Name}.Fixed");

    protected internal override void OnFrame()
    {
        Journal.Add($"{Name}.Frame");
        FrameAction?.Invoke(this);
    }

    protected internal override void OnLateStep() => Journal.Add($"{Name}.Late");

    protected internal override void OnDisabled() => Journal.Add($"{Name}.Disabled");

    protected internal override void OnDestroyed() => Journal.Add($"{Name}.Destroyed");

    protected internal override void OnApplicationQuit() => Journal.Add($"{Name}.Quit");
}
