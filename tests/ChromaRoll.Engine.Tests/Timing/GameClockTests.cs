/*
 * Checks how the clock turns frame times into scaled time, unscaled time and fixed steps. A
 * FixedCounter on an object in the running engine counts the steps, while the tests set
 * Host.FrameTime or call Runtime.Step with a time of their own. Leftover time is carried from
 * frame to frame, so expected counts come from the accumulated time divided by 0.02 s, unless a
 * cap applies.
 */
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Tests.TestSupport;
using ChromaRoll.Engine.Timing;

namespace ChromaRoll.Engine.Tests.Timing;

public sealed class GameClockTests : EngineTest
{
    private readonly FixedCounter _fixed;

    public GameClockTests()
    {
        _fixed = new SceneObject("Counter").AddComponent<FixedCounter>();
    }

    [Fact]
    public void SixtyFramesASecond_RunFiveFixedStepsEverySixFrames()
    {
        Host.Step(600);

        // A frame of 1/60 s is shorter than a step of 0.02 s, so the first runs none and leaves
        // 0.0167. The second reaches 0.0333, runs one and carries 0.0133, and so on until the
        // sixth uses up the remainder: 0.1 s, five steps.
        Assert.Equal([0, 1, 1, 1, 1, 1], _fixed.StepsPerFrame.Take(6));
        Assert.All(_fixed.StepsPerFrame.Chunk(6), chunk => Assert.Equal(5, chunk.Sum()));
        Assert.Equal(500, _fixed.Total);
        Assert.Equal(10.0, Runtime.Clock.FixedTime, 4);
        // Inside a fixed step DeltaTime reads as the step length, not as the frame's 1/60.
        Assert.Equal(0.02f, _fixed.DeltaInFixed);
        Assert.True(_fixed.SawInFixedStep);
        Assert.False(Runtime.Clock.InFixedStep);
    }

    /// <summary>
    /// The rows all add up to 2 s, hence 100 steps, whether a frame holds several steps or only
    /// half of one.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 100, 100)]
    [InlineData(0.05f, 40, 100)]
    [InlineData(1f / 30f, 60, 100)]
    [InlineData(0.125f, 16, 100)]
    [InlineData(0.01f, 200, 100)]
    public void FixedSteps_FollowTheAccumulatedFrameTime(float frameTime, int frames, int expectedSteps)
    {
        Host.FrameTime = frameTime;
        Host.Step(frames);

        Assert.Equal(expectedSteps, _fixed.Total);
    }

    [Fact]
    public void MaxFixedStepsPerFrame_CapsALongFrame_AndDropsTheBacklog()
    {
        // The new host replaces the one from the base class, and the counter is created on it. The
        // base class disposes the first host once more when the test ends, so a second dispose
        // must be harmless.
        Host.Dispose();
        using var host = new Hosting.HeadlessHost(new EngineOptions { MaxFixedStepsPerFrame = 3 }, 0.25f);
        var counter = new SceneObject("Counter").AddComponent<FixedCounter>();

        host.Step();
        host.FrameTime = 0.02f;
        host.Step(3);

        // The 0.25 s frame is worth 12 steps but runs 3. Had the other 9 been kept, the following
        // frames would also run 3 instead of 1.
        Assert.Equal([3, 1, 1, 1], counter.StepsPerFrame);
    }

    [Fact]
    public void MaximumDeltaTime_ClipsTheScaledFrame_NotTheUnscaledOne()
    {
        Runtime.Clock.MaximumDeltaTime = 0.1f;

        Runtime.Step(1f);

        Assert.Equal(0.1f, Runtime.Clock.FrameDeltaTime);
        Assert.Equal(1f, Runtime.Clock.UnscaledDeltaTime);
        Assert.Equal(0.1, Runtime.Clock.FrameTime, 6);
        Assert.Equal(1.0, Runtime.Clock.UnscaledTime, 6);
        // Fixed steps follow the clipped time: 0.1 s gives 5 steps, where the full second would be
        // worth 50.
        Assert.Equal(5, _fixed.Total);
    }

    /// <summary>
    /// Four frames of 0.125 s make 0.5 s unscaled. At scale 1 that is 25 steps; at 0.5 it is 0.25
    /// s, or 12.5 steps, of which 12 have run and the half is still waiting. At 0, frames go on
    /// without any scaled time.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.125f, 25)]
    [InlineData(0.5f, 0.0625f, 12)]
    [InlineData(2f, 0.25f, 32)] // 12.5 steps a frame, capped at 8
    [InlineData(0f, 0f, 0)]
    public void TimeScale_ScalesDeltaTimeAndFixedSteps_ButNotUnscaledTime(float scale, float expectedDelta, int expectedFixedSteps)
    {
        Runtime.Clock.TimeScale = scale;
        Host.FrameTime = 0.125f;
        Host.Step(4);

        Assert.Equal(expectedDelta, Runtime.Clock.DeltaTime);
        // Clock.FrameTime is the accumulated scaled time, unlike Host.FrameTime, which is the
        // length of the next frames.
        Assert.Equal(expectedDelta * 4, Runtime.Clock.FrameTime, 6);
        Assert.Equal(0.125f, Runtime.Clock.UnscaledDeltaTime);
        Assert.Equal(0.5, Runtime.Clock.UnscaledTime, 6);
        Assert.Equal(expectedFixedSteps, _fixed.Total);
        Assert.Equal(scale, Time.TimeScale);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ClockSettings_RejectBadValues(float bad)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Clock.TimeScale = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Clock.FixedDeltaTime = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Clock.MaximumDeltaTime = bad);
        // Zero is refused for the step length, though it is a valid time scale that pauses the
        // game.
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Clock.FixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Hosting.HeadlessHost(frameTime: 0f));
        // A refused value leaves the setting as it was.
        Assert.Equal(1f, Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Step_WithANonFiniteFrameTime_Throws_AndLeavesTheClocksAlone(float bad)
    {
        Host.Step();

        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Step(bad));

        // The check comes before any clock changes, so the count and time are those of the one
        // good frame.
        Assert.Equal(1, Runtime.Clock.FrameCount);
        Assert.Equal(1 / 60.0, Runtime.Clock.UnscaledTime, 6);
    }

    [Fact]
    public void Step_WithANegativeFrameTime_RunsAFrameOfNoTime()
    {
        // Negative time is treated as zero: the frame still runs and counts, but no clock goes
        // backwards.
        Runtime.Step(-0.01f);

        Assert.Equal(1, Runtime.Clock.FrameCount);
        Assert.Equal(0.0, Runtime.Clock.UnscaledTime);
        Assert.Equal(0f, Runtime.Clock.DeltaTime);
    }

    [Fact]
    public void FrameCount_CountsFrames_AndNamesTheCurrentFrameInsideIt()
    {
        var seen = new List<long>();
        var probe = new SceneObject("P").AddComponent<Probe>();
        probe.FrameAction = _ => seen.Add(Time.FrameCount);

        Assert.Equal(0, Time.FrameCount);
        Host.Step(3);

        // The count goes up before the frame's hooks run, so the first frame sees 1 and code
        // outside a frame sees the number of the last one.
        Assert.Equal([1, 2, 3], seen);
        Assert.Equal(3, Runtime.Clock.FrameCount);
    }

    [Fact]
    public void StaticTime_ReadsTheRunningClock()
    {
        Host.FrameTime = 0.25f;
        Host.Step(2);

        Assert.Equal(0.5, Time.Now, 6);
        Assert.Equal(0.5, Time.UnscaledNow, 6);
        Assert.Equal(0.25f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.False(Time.InFixedStep);
        Assert.InRange(Time.SmoothDeltaTime, 0.01f, 0.25f);
    }
}
