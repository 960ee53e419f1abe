/*
 * Checks the geometry of Spline: positions, lengths, nearest distances and the tangent, up and
 * right frame, for open and closed paths. A path is addressed by distance in metres from its first
 * point, not by a curve parameter, and most expectations follow from that. Straight paths give
 * exact numbers, while the bent s_curve is held to properties that must be true of any smooth
 * path. The last test covers point lists the constructor refuses.
 */
using System.Numerics;
using ChromaRoll.Engine.Splines;

namespace ChromaRoll.Engine.Tests.Splines;

public sealed class SplineTests
{
    /// <summary>
    /// The points lie unevenly, from about 7 m to 16 m apart, so sampling by curve parameter
    /// instead of by distance would show up as uneven steps.
    /// </summary>
    private static readonly Vector3[] s_curve =
    {
        new(0f, 0f, 0f), new(2f, 0f, 10f), new(-3f, 1f, 25f), new(0f, 2f, 31f), new(10f, 2f, 40f),
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Path_PassesThroughEveryAuthoredPoint(bool closed)
    {
        var spline = new Spline(s_curve, closed);

        foreach (var point in s_curve)
        {
            // Finds the distance for the point and goes back to a position; ending within 1 cm of
            // the start shows both that the curve touches the point and that the two lookups
            // agree.
            float d = spline.GetNearestDistance(point);
            Assert.True(Vector3.Distance(point, spline.GetPosition(d)) < 0.01f, $"{point} is {Vector3.Distance(point, spline.GetPosition(d))} m off");
        }

        Assert.Equal(s_curve[0], spline.GetPosition(0f));
        // Only an open path ends at its last point; at its full length a closed one is back at the
        // first.
        if (!closed)
        {
            Assert.True(Vector3.Distance(s_curve[^1], spline.GetPosition(spline.Length)) < 1e-3f);
        }
    }

    [Fact]
    public void StraightPath_IsMeasuredExactlyAndSampledEvenly()
    {
        var spline = new Spline(new[] { Vector3.Zero, new Vector3(0f, 0f, 100f) });

        Assert.Equal(100f, spline.Length, 3);
        foreach (float d in new[] { 0f, 10f, 33.3f, 99.9f })
        {
            Assert.Equal(d, spline.GetPosition(d).Z, 3);
            Assert.Equal(Vector3.UnitZ, spline.GetTangent(d));
            Assert.Equal(Vector3.UnitY, spline.GetUp(d));
            // Fixes the handedness: heading along +Z with +Y up, right is +X, which is the cross
            // product of up and tangent in that order.
            Assert.Equal(Vector3.UnitX, spline.GetRight(d));
        }
    }

    [Fact]
    public void Frame_IsOrthonormalEverywhere_AndLengthMatchesTheDistanceTravelled()
    {
        var spline = new Spline(s_curve);
        float travelled = 0f;
        var previous = spline.GetPosition(0f);
        for (float d = 0.25f; d <= spline.Length; d += 0.25f)
        {
            var s = spline.Evaluate(d);
            Assert.Equal(1f, s.Tangent.Length(), 4);
            Assert.Equal(1f, s.Up.Length(), 4);
            Assert.Equal(0f, Vector3.Dot(s.Tangent, s.Up), 4);
            Assert.Equal(0f, Vector3.Dot(s.Tangent, s.Right), 4);
            Assert.True(Vector3.Dot(Vector3.Cross(s.Up, s.Tangent), s.Right) > 0.999f);
            Assert.True(s.Up.Y > 0.9f, "a gently sloping path keeps its up near the world's");
            travelled += Vector3.Distance(previous, s.Position);
            previous = s.Position;

            // Consecutive samples a quarter metre apart along the path are a quarter metre apart in space.
            Assert.InRange(Vector3.Distance(spline.GetPosition(d - 0.25f), s.Position), 0.2499f, 0.2501f);
        }

        // Compared to the whole metre, since the loop can stop up to 0.25 m before the end and the
        // summed chords run slightly short.
        Assert.Equal(spline.Length, travelled, 0);
    }

    [Fact]
    public void NearestDistance_ProjectsAPointBesideThePath()
    {
        var spline = new Spline(new[] { Vector3.Zero, new Vector3(0f, 0f, 50f), new Vector3(0f, 0f, 100f) });

        Assert.Equal(42f, spline.GetNearestDistance(new Vector3(3f, 1f, 42f)), 2);
        // Points beyond either end map to that end: 0 before the start, the full length after the
        // finish.
        Assert.Equal(0f, spline.GetNearestDistance(new Vector3(0f, 0f, -20f)));
        Assert.Equal(100f, spline.GetNearestDistance(new Vector3(0f, 0f, 500f)), 2);
    }

    [Fact]
    public void ClosedPath_WrapsDistances_OpenPathClampsThem()
    {
        var square = new[] { Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f) };
        var closed = new Spline(square, closed: true);
        var open = new Spline(square);

        Assert.Equal(closed.GetPosition(3f), closed.GetPosition(3f + closed.Length));
        // Negative distances wrap backwards, so -2 is 2 m before the closing point, where an open
        // path would stay at its start.
        Assert.Equal(closed.GetPosition(closed.Length - 2f), closed.GetPosition(-2f));
        Assert.Equal(open.GetPosition(open.Length), open.GetPosition(open.Length + 50f));
        Assert.Equal(open.GetPosition(0f), open.GetPosition(-5f));
        // Closing adds the stretch from the last corner back to the first.
        Assert.True(closed.Length > open.Length);
    }

    [Fact]
    public void VerticalPath_KeepsAStableFrame()
    {
        // Straight up, the tangent is parallel to the world's up, which then cannot give a
        // direction for the frame's own up. The test asks only for a unit up that is the same at
        // both heights, not for a particular direction.
        var spline = new Spline(new[] { Vector3.Zero, new Vector3(0f, 10f, 0f), new Vector3(0f, 20f, 0f) });

        var low = spline.Evaluate(2f);
        var high = spline.Evaluate(18f);

        Assert.Equal(Vector3.UnitY, low.Tangent);
        Assert.Equal(1f, low.Up.Length(), 4);
        Assert.Equal(low.Up, high.Up);
    }

    /// <summary>
    /// In order: a single point; two points for a closed path; the same point twice in a row; a
    /// closed path whose last point repeats its first; a coordinate that is not a number.
    /// </summary>
    public static TheoryData<Vector3[], bool> BadPaths => new()
    {
        { new[] { Vector3.Zero }, false },
        { new[] { Vector3.Zero, Vector3.UnitX }, true },
        { new[] { Vector3.Zero, Vector3.Zero, Vector3.UnitX }, false },
        { new[] { Vector3.Zero, Vector3.UnitX, Vector3.Zero }, true },
        { new[] { Vector3.Zero, new Vector3(float.NaN, 0f, 0f) }, false },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void BadPoints_AreRejectedWithAClearError(Vector3[] points, bool closed)
    {
        var e = Assert.Throws<ArgumentException>(() => new Spline(points, closed));
        Assert.Equal("points", e.ParamName);
    }
}
