/*
 * OnFixedStep tallies into _thisFrame, and OnLateStep, which runs after a frame's fixed steps,
 * files the tally in StepsPerFrame and resets it, so a frame without fixed steps is recorded as 0.
 */
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Tests.TestSupport;

/// <summary>Counts fixed steps per frame and records what the clock said inside them.</summary>
public sealed class FixedCounter : Behaviour
{
    private int _thisFrame;

    public List<int> StepsPerFrame { get; } = new();

    public int Total { get; private set; }

    public float DeltaInFixed { get; private set; }

    public bool SawInFixedStep { get; private set; }

    protected internal override void OnFixedStep()
    {
        _thisFrame++;
        Total++;
        DeltaInFixed = SceneObject.Runtime.Clock.DeltaTime;
        SawInFixedStep = SceneObject.Runtime.Clock.InFixedStep;
    }

    protected internal override void OnLateStep()
    {
        StepsPerFrame.Add(_thisFrame);
        _thisFrame = 0;
    }
}
