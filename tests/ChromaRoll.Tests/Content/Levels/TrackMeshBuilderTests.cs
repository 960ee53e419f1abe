/*
 * Checks road and kerb meshes by projecting their vertices back onto the spline they were built
 * from. Each vertex is matched to its nearest spline sample and measured along that sample's right
 * and up vectors, so the limits hold on bends and slopes too.
 */
using System.Numerics;
using ChromaRoll.Content.Levels;
using ChromaRoll.Engine.Splines;

namespace ChromaRoll.Tests.Content.Levels;

public sealed class TrackMeshBuilderTests
{
    /// <summary>
    /// Bends sideways and drops by 2, so world axes could not stand in for the sample's own.
    /// </summary>
    private static readonly Spline s_curve = new([new Vector3(0, 0, 0), new Vector3(0, 0, 20), new Vector3(10, -2, 40)]);

    [Fact]
    public void Road_SpansTheWidthAtTheSplineAndSitsBelowIt()
    {
        var road = TrackMeshBuilder.Road(s_curve, 4f, 0f, s_curve.Length);

        foreach (var v in road.Vertices)
        {
            float along = s_curve.GetNearestDistance(v);
            var sample = s_curve.Evaluate(along);
            float across = Vector3.Dot(v - sample.Position, sample.Right);
            float up = Vector3.Dot(v - sample.Position, sample.Up);
            // Half of width 4 is 2, plus 0.05 of tolerance.
            Assert.InRange(across, -2.05f, 2.05f);
            Assert.InRange(up, -0.65f, 0.05f);
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Kerb_StandsOutsideItsEdge(int side)
    {
        var kerb = TrackMeshBuilder.Kerb(s_curve, 4f, 5f, 30f, side);
        foreach (var v in kerb.Vertices)
        {
            var sample = s_curve.Evaluate(s_curve.GetNearestDistance(v));
            // Multiplying by side turns the left kerb's negative distances positive, so one lower
            // limit serves both edges.
            Assert.True(side * Vector3.Dot(v - sample.Position, sample.Right) >= 1.95f);
        }
    }

    [Fact]
    public void PieceWithoutLength_OrKerbWithoutSide_IsRejected()
    {
        Assert.Throws<ArgumentException>(() => TrackMeshBuilder.Road(s_curve, 4f, 10f, 10f));
        Assert.Throws<ArgumentOutOfRangeException>(() => TrackMeshBuilder.Kerb(s_curve, 4f, 0f, 10f, 0));
    }
}
