using System.Numerics;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Engine.Tests.UI;

public sealed class UIMathTests
{
    [Theory]
    [InlineData(100f, 0f, 500f, 0f, 49.5f, 0f)]
    [InlineData(-100f, 0f, 500f, 0f, -49.5f, 0f)]
    [InlineData(0f, 100f, 0f, 500f, 0f, 49.5f)] // a view of size 0 on the axis at rest
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void RubberDelta_Vector_StretchesOnlyTheOverStretchedAxes(float overX, float overY, float viewX, float viewY, float expectedX, float expectedY)
    {
        var delta = UIMath.RubberDelta(new Vector2(overX, overY), new Vector2(viewX, viewY));

        Assert.Equal(expectedX, delta.X, 1);
        Assert.Equal(expectedY, delta.Y, 1);
    }

    [Theory]
    [InlineData(1000f, 0.135f, 1f, 135f)]
    [InlineData(-1000f, 0.135f, 1f, -135f)]
    [InlineData(7f, 0.135f, 1f, 0f)] // 0.945 per second: below one unit, stops
    [InlineData(1000f, 1f, 0.5f, 1000f)]
    [InlineData(1000f, 0f, 0.02f, 0f)]
    public void Decelerate_KeepsTheRatePerSecond_AndStopsBelowOne(float velocity, float rate, float dt, float expected)
    {
        Assert.Equal(expected, UIMath.Decelerate(velocity, rate, dt), 2);
    }

    [Theory]
    [InlineData(-50f, 0f, true, 96.9219f, -268.1253f)] // past an elastic edge: springs back part of the way
    [InlineData(-50f, 0f, false, 96.9219f, -268.1253f)] // the spring needs no inertia
    [InlineData(0f, 1000f, true, 119.215f, 960.742f)] // coasts at 0.135^0.02 of the velocity
    [InlineData(0f, 1000f, false, 100f, 0f)] // no inertia: stops where it is
    public void FreeMotion_SpringsCoastsOrStops(float offset, float velocity, bool inertia, float expectedPosition, float expectedVelocity)
    {
        float v = velocity;
        float position = UIMath.FreeMotion(100f, offset, ref v, 0.1f, inertia, 0.135f, 0.02f);

        Assert.Equal(expectedPosition, position, 2);
        Assert.Equal(expectedVelocity, v, 2);
    }

    [Theory]
    [InlineData(0f, 500f, -500f, 1500f, 0f, 0.5f)]
    [InlineData(0f, 500f, 0f, 1500f, 0f, 0f)]
    [InlineData(0f, 500f, -1000f, 1500f, 0f, 1f)]
    [InlineData(10f, 500f, 0f, 500f, 0f, 1f)] // as long as the view, the view beyond the content's min
    [InlineData(0f, 500f, 0f, 500.0005f, 0.001f, 0f)] // longer only within the tolerance
    public void NormalizedPosition_AndContentMinAt_AgreeOnLongContent(float viewMin, float viewSize, float contentMin, float contentSize, float tolerance, float expected)
    {
        float value = UIMath.NormalizedPosition(viewMin, viewSize, contentMin, contentSize, tolerance);

        Assert.Equal(expected, value, 4);
        if (contentSize > viewSize + tolerance)
        {
            Assert.Equal(contentMin, UIMath.ContentMinAt(value, viewMin, viewSize, contentSize), 3);
        }
    }
}
