/*
 * Checks that a level load gives the ball's follower the level's own track, even when the load
 * callback has put another spline there.
 */
using System.Numerics;
using ChromaRoll.Engine.Splines;

namespace ChromaRoll.Tests.Gameplay;

public sealed class ESLevelTests
{
    [Fact]
    public void LevelEntity_HandsItsTrackToTheBallsFollower()
    {
        using var rig = new GameplayRig();
        var other = new Spline([Vector3.Zero, new Vector3(5f, 0f, 5f)]);
        var level = rig.Load(l => l.Ball.SplineFollower!.Spline = other);

        Assert.Same(level.Spline, level.Ball.SplineFollower!.Spline);
    }
}
