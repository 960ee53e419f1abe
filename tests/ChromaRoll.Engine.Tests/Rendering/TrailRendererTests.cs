/*
 * Tests how TrailRenderer lays points behind a moving object, ages them out and turns them into a
 * vertex strip. The constructor sets up one trail on a 0.1 s host, and each test moves the object
 * along Z and steps the host, since points are laid and expired during a frame. Index 0 is the
 * oldest point throughout.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.1f);
    private readonly TrailRenderer _trail;

    public TrailRendererTests()
    {
        _trail = new SceneObject("Trail").AddComponent<TrailRenderer>();
        _trail.Time = 0.5f;
        _trail.MinVertexDistance = 0.5f;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves before stepping, so the frame sees the new position and any point it lays is there.
    /// </summary>
    private void MoveAndStep(float dz)
    {
        _trail.Transform.Position += new Vector3(0, 0, dz);
        _host.Step();
    }

    [Fact]
    public void Points_AreLaidWhenFarEnough_AndExpireAfterTheTrailTime()
    {
        // This first step lays a point at the origin. The move of 0.2 is under the 0.5 minimum;
        // the next brings the distance to 0.6, measured from the last laid point and not from the
        // previous frame.
        _host.Step();
        MoveAndStep(0.2f);
        Assert.Equal(1, _trail.PointCount);
        MoveAndStep(0.4f);
        Assert.Equal(2, _trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 0.6f), _trail.GetPosition(1));

        for (int i = 0; i < 4; i++)
        {
            _host.Step();
        }

        // Laid at 0.1 s and 0.3 s; at 0.7 s only the second is younger than 0.5 s.
        Assert.Equal(1, _trail.PointCount);
        Assert.Equal(0.3, _trail.GetPointTime(0), 4);
        // With emission off no new point can replace the last one, which still ages: at 0.9 s it
        // is 0.6 s old and gone.
        _trail.Emitting = false;
        _host.Step();
        _host.Step();
        Assert.Equal(0, _trail.PointCount);
    }

    [Fact]
    public void NotEmitting_LaysNothing_AndClearForgetsEverything()
    {
        _host.Step();
        _trail.Emitting = false;
        MoveAndStep(1f);
        MoveAndStep(1f);
        Assert.Equal(1, _trail.PointCount);

        _trail.Emitting = true;
        // The object is now three units from the last point, yet only one point is added; the gap
        // is not filled in.
        MoveAndStep(1f);
        Assert.Equal(2, _trail.PointCount);
        _trail.Clear();
        Assert.Equal(0, _trail.PointCount);
    }

    [Fact]
    public void FullBuffer_DropsTheOldestPoint()
    {
        // A long trail time rules out expiry, so only the limit of four removes points. Ten moves
        // lay z = 1 to 10, leaving 7 to 10.
        _trail.Time = 100f;
        _trail.MaxPoints = 4;
        for (int i = 0; i < 10; i++)
        {
            MoveAndStep(1f);
        }

        Assert.Equal(4, _trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 7), _trail.GetPosition(0));
        Assert.Equal(new Vector3(0, 0, 10), _trail.GetPosition(3));
    }

    [Fact]
    public void Strip_TapersWithAge_AndIncludesTheLiveHead()
    {
        _trail.Time = 1f;
        _trail.Width = 2f;
        _trail.WidthMultiplier = 0.5f;
        _trail.TailWidthScale = 0f;
        _trail.Color = Color.White;
        _trail.EndColor = Color.Clear;
        _trail.Alignment = TrailAlignment.Flat;
        _host.Step();
        MoveAndStep(1f);
        MoveAndStep(1f);
        // Moved without a step, so no point is laid here and z = 2.3 can only come from the live
        // head.
        _trail.Transform.Position += new Vector3(0, 0, 0.3f);

        var vertices = new TrailVertex[_trail.MaxStripVertexCount];
        int n = _trail.BuildStrip(new Vector3(0, 10, 0), vertices);
        // Three laid points plus the head, with two vertices each, ordered from oldest to head.
        Assert.Equal(8, n);

        // The oldest point is 0.2 s old: width 1 × (1 - 0.2), lying across X since it faces up.
        Assert.Equal(0.8f, Vector3.Distance(vertices[0].Position, vertices[1].Position), 4);
        Assert.Equal(0f, vertices[0].Position.Y - vertices[1].Position.Y, 4);
        Assert.Equal(0.8f, vertices[0].Color.A, 4);

        // The head is the object's position now, at full width and colour.
        var headMid = (vertices[6].Position + vertices[7].Position) / 2f;
        Assert.Equal(new Vector3(0, 0, 2.3f), headMid);
        Assert.Equal(1f, Vector3.Distance(vertices[6].Position, vertices[7].Position), 4);
        Assert.Equal(1f, vertices[7].Color.A, 4);
        Assert.Throws<ArgumentException>(() => _trail.BuildStrip(Vector3.Zero, new TrailVertex[3]));
    }

    [Fact]
    public void Enabling_StartsAFreshTrail()
    {
        _host.Step();
        MoveAndStep(1f);
        Assert.Equal(2, _trail.PointCount);
        // Toggling clears the points straight away, without a frame, and the trail must be listed
        // for rendering again afterwards.
        _trail.Enabled = false;
        _trail.Enabled = true;
        Assert.Equal(0, _trail.PointCount);
        Assert.Contains(_trail, _host.Runtime.Rendering.Trails.ToArray());
    }
}
