/*
 * Checks the vector extensions (tolerant comparison, dropping axes, random values within a range),
 * the serializable vector records, and awaiting a TimeSpan. All but the last are direct calls. The
 * await test steps a HeadlessHost by hand, since the wait is measured on the game clock and not in
 * real time.
 */
using System.Numerics;
using ChromaRoll.Common.Timing;
using ChromaRoll.Common.Vectors;
using ChromaRoll.Engine.Hosting;

namespace ChromaRoll.Tests.Common.Vectors;

public sealed class VectorHelperTests
{
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.05f, false)]
    public void ApproxEq_ComparesEveryComponentWithinSigma(float sigma, bool expected)
    {
        // The largest difference is 0.1, in x here and in z below, while the other components stay
        // within 0.05; the smaller sigma therefore fails because of a single component. The added
        // 1e-6 absorbs float error, as 1.1f - 1f comes out slightly above 0.1f.
        Assert.Equal(expected, new Vector2(1f, 2f).ApproxEq(new Vector2(1.1f, 1.95f), sigma + 1e-6f));
        Assert.Equal(expected, new Vector3(1f, 2f, 3f).ApproxEq(new Vector3(1f, 2.02f, 2.9f), sigma + 1e-6f));
    }

    [Fact]
    public void PlaneParts_AndSerializableRecords()
    {
        var v = new Vector3(1, 2, 3);

        Assert.Equal(new Vector2(1, 3), v.GetXZ());
        Assert.Equal(new Vector3(1, 0, 3), v.GetX0Z());
        Assert.Equal(new Vector3(1, 2, 0), v.GetXY0());
        Assert.Equal(v, new SerializableVector3(v).ToVector3());
        Assert.Equal(new Vector2(4, 5), new SerializableVector2(4, 5).ToVector2());
    }

    [Fact]
    public void RandomInRange_StaysBetweenTheBounds()
    {
        var random = new Random(9);
        var values = Enumerable.Range(0, 1000).Select(_ => new Vector2(-2f, 3f).RandomInRange(random)).ToList();

        Assert.All(values, x => Assert.InRange(x, -2f, 3f));
        // Staying in bounds would also hold for a constant, so this checks that the values spread
        // towards both ends; the fixed seed keeps the outcome repeatable.
        Assert.True(values.Min() < -1.5f && values.Max() > 2.5f);
        Assert.Equal(4f, new Vector2(4f, 4f).RandomInRange(random));
    }

    [Fact]
    public void AwaitingATimeSpan_ResumesAfterThatMuchGameTime()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        double? resumedAt = null;
        // Wait runs synchronously up to its await, so the delay starts before the first step. Its
        // task is discarded and completion shows through resumedAt.
        _ = Wait();

        // Four frames of 0.1 s make 0.4 s, short of the 0.5 s wait; two more reach 0.6 s, the
        // latest time accepted below.
        host.Step(4);
        Assert.Null(resumedAt);
        host.Step(2);
        Assert.NotNull(resumedAt);
        Assert.InRange(resumedAt.Value, 0.5 - 1e-6, 0.6 + 1e-6);

        async Task Wait()
        {
            await TimeSpan.FromSeconds(0.5);
            resumedAt = host.Runtime.Clock.FrameTime;
        }
    }
}
