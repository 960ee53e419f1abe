/*
 * Checks the frame profiler through a real runtime that the test host steps: it stays at zero
 * while disabled, and once enabled it books time to the phase that spent it until it is reset. A
 * system that spins for a known time during the fixed step supplies the cost to find. Timing
 * varies from run to run, so the checks use bounds and not exact times.
 */
using System.Diagnostics;
using ChromaRoll.Engine.Diagnostics;
using ChromaRoll.Engine.Tests.TestSupport;

namespace ChromaRoll.Engine.Tests.Diagnostics;

public sealed class FrameProfileTests : EngineTest
{
    public FrameProfileTests()
        : base(frameTime: 0.02f)
    {
    }

    [Fact]
    public void Disabled_RecordsNothing()
    {
        Runtime.AddSystem(EnginePhase.FixedStep, new BusySystem());
        Host.Step(3);

        Assert.Equal(0, Runtime.Profile.Frames);
        Assert.All(Enum.GetValues<ProfilePhase>(), phase => Assert.Equal(0, Runtime.Profile.Microseconds(phase)));
    }

    [Fact]
    public void Enabled_PutsEachPartsTimeInItsPhase_UntilReset()
    {
        var profile = Runtime.Profile;
        Runtime.AddSystem(EnginePhase.FixedStep, new BusySystem());
        profile.Enabled = true;
        long start = Stopwatch.GetTimestamp();
        Host.Step(4);
        double wall = Stopwatch.GetElapsedTime(start).TotalMicroseconds;

        Assert.Equal(4, profile.Frames);
        double busy = profile.Microseconds(ProfilePhase.FixedSystems);
        // Each of the four frames has one fixed step that spins for at least 500 µs, so the phase
        // holds 2000 µs or more.
        Assert.True(busy >= 4 * BusySystem.c_Microseconds, $"fixed systems {busy} µs");
        double total = Enum.GetValues<ProfilePhase>().Sum(profile.Microseconds);
        // The stopwatch spans the whole Step call, so a larger sum would mean that some time was
        // booked to two phases.
        Assert.True(total <= wall, $"{total} µs profiled in {wall} µs");
        Assert.All(Enum.GetValues<ProfilePhase>().Where(p => p != ProfilePhase.FixedSystems), p => Assert.True(profile.Microseconds(p) < busy, p.ToString()));

        profile.Reset();
        Assert.Equal(0, profile.Frames);
        Assert.Equal(0, profile.Microseconds(ProfilePhase.FixedSystems));

        // A world stepped by hand, between frames, is not a frame's part.
        Runtime.Physics.Step(0.02f);
        Assert.All(Enum.GetValues<ProfilePhase>(), phase => Assert.Equal(0, profile.Microseconds(phase)));
    }

    /// <summary>Spins for a known time in its phase, so the profile has something to find.</summary>
    private sealed class BusySystem : IEngineSystem
    {
        public const double c_Microseconds = 500;

        public void Run(EngineRuntime runtime, EnginePhase phase)
        {
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalMicroseconds < c_Microseconds)
            {
                Thread.SpinWait(20);
            }
        }
    }
}
