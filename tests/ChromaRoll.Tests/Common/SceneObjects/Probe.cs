/*
 * Provides the two components that the scene object tests attach: Probe, which records its
 * lifecycle and step hooks, and the empty Marker. Probe stamps step entries and notes with the
 * clock's frame number, so the order and the frame of an event can both be read from one list.
 */
using ChromaRoll.Common.SceneObjects;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Tests.Common.SceneObjects;

/// <summary>A scene component that writes what happens to it into a shared journal.</summary>
internal sealed class Probe : BaseSceneObject
{
    public List<string> Journal { get; set; } = new();

    /// <summary>Run once, from the next frame hook.</summary>
    public Action? InNextFrame { get; set; }

    public List<TriggerMark> Marks { get; } = new();

    public int EnableCount { get; private set; }

    public int CreationCount { get; private set; }

    private long Frame => SceneObject.Runtime.Clock.FrameCount;

    protected override void OnComponentCreation() => CreationCount++;

    protected override void OnComponentDestruction() => Journal.Add($"destroyed {Name}");

    protected override void ReceiveTriggerMark(TriggerMark mark) => Marks.Add(mark);

    protected override void OnEnabled() => EnableCount++;

    protected override void OnFixedStep() => Journal.Add($"fixed {Frame}");

    protected override void OnFrame()
    {
        Journal.Add($"frame {Frame}");
        // The field is cleared before the call, so the action runs once even if it throws, and it
        // may set a new action for the following frame.
        var action = InNextFrame;
        InNextFrame = null;
        action?.Invoke();
    }

    protected override void OnLateStep() => Journal.Add($"late {Frame}");

    public void Note(string what) => Journal.Add($"{what} {Frame}");
}

/// <summary>A second component type for look-ups.</summary>
internal sealed class Marker : Component
{
}
