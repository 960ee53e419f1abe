/*
 * Checks the geometry behind partly filled images, in a unit square whose y axis points up. A
 * linear fill comes back as a rectangle; a radial fill is written as a fan of points around the
 * centre into a buffer the caller supplies. The returned count tells how much of that buffer is
 * valid.
 */
using System.Numerics;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Engine.Tests.UI.Drawing;

public sealed class ImageFillTests
{
    /// <summary>
    /// The kept part touches the origin edge, so 0.3 from the right starts at x = 1 - 0.3 = 0.7.
    /// The last row shows an amount of 2 being clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.6f, 0f, 0f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.6f, 0f, 0.4f, 1f, 0.6f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 2f, 0f, 0f, 1f, 1f)]
    public void LinearFill_KeepsThePartNextToTheOrigin(FillMethod method, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var r = ImageFill.LinearUnitRect(method, origin, amount);

        Assert.Equal(x, r.X, 5);
        Assert.Equal(y, r.Y, 5);
        Assert.Equal(w, r.Width, 5);
        Assert.Equal(h, r.Height, 5);
    }

    [Fact]
    public void RadialQuarter_FromTheBottom_GoesRoundTheCornerItSweepsPast()
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.c_MaxRadialPoints];

        int cw = ImageFill.RadialPolygon(FillOrigin.Bottom, clockwise: true, 0.25f, points);
        AssertPoints([new(0.5f, 0.5f), new(0.5f, 0f), new(0f, 0f), new(0f, 0.5f)], points[..cw]);

        // This call overwrites the same buffer, so the clockwise points have to be checked before
        // it.
        int ccw = ImageFill.RadialPolygon(FillOrigin.Bottom, clockwise: false, 0.25f, points);
        AssertPoints([new(0.5f, 0.5f), new(0.5f, 0f), new(1f, 0f), new(1f, 0.5f)], points[..ccw]);
    }

    [Fact]
    public void RadialEmpty_HasNoPoints_FullHasAllFourCorners()
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.c_MaxRadialPoints];

        Assert.Equal(0, ImageFill.RadialPolygon(FillOrigin.Left, true, 0f, points));
        // Seven points are the centre, the start, the four corners and an end that lies on the
        // start again.
        Assert.Equal(7, ImageFill.RadialPolygon(FillOrigin.Left, true, 1f, points));
    }

    [Theory]
    [InlineData(FillOrigin.Bottom, true)]
    [InlineData(FillOrigin.Right, false)]
    [InlineData(FillOrigin.Top, true)]
    [InlineData(FillOrigin.Left, false)]
    public void RadialFan_CoversTheAmountOfTheSquare_AtQuarterTurns(FillOrigin origin, bool clockwise)
    {
        Span<Vector2> points = stackalloc Vector2[ImageFill.c_MaxRadialPoints];
        foreach (float amount in new[] { 0.25f, 0.5f, 0.75f, 1f })
        {
            int n = ImageFill.RadialPolygon(origin, clockwise, amount, points);
            float area = 0f;
            for (int i = 1; i < n - 1; i++)
            {
                var a = points[i] - points[0];
                var b = points[i + 1] - points[0];
                // Half the cross product is the area of one fan triangle, and Abs makes the sum
                // independent of the turning direction. A quarter turn has two triangles of 0.125,
                // which gives 0.25.
                area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) / 2f;
            }

            Assert.Equal(amount, area, 4);
        }
    }

    private static void AssertPoints(Vector2[] expected, ReadOnlySpan<Vector2> actual)
    {
        // Comparing the lengths first keeps the index below inside both sequences.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-5f, $"point {i}: {actual[i]} instead of {expected[i]}");
        }
    }
}
