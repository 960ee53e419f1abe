/*
 * Rebuilds the ground, chunks and ball of LayerScene directly on a Jitter2 world, with the same
 * sizes, positions and chunk order. It has no collision handling of its own: the caller throws the
 * ball, steps the world, and calls StopBall and Release at the moments the layer's logs give.
 * Settings must already be resolved when a scene is constructed, because the constructor copies
 * them into the world.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChromaRoll.Bench.Physics;

/// <summary>The same building in a bare Jitter2 world with the layer's settings, driven by hand.</summary>
internal sealed class RawScene : IDisposable
{
    private readonly World _world;
    private readonly List<RigidBody> _chunks = new();
    private readonly RigidBody _ball;
    /// <summary>
    /// Grows when needed and is then reused. The 602 bodies of this scene fit in the first 1024
    /// places.
    /// </summary>
    private (JVector Position, JQuaternion Orientation)[] _poses = new (JVector, JQuaternion)[1024];

    public RawScene(bool frozen)
    {
        _world = new World();
        Settings.Apply(_world);
        var ground = _world.CreateRigidBody();
        ground.AddShape(new BoxShape(100f, 1f, 100f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        for (int i = 0; i < Building.ChunkCount; i++)
        {
            var body = _world.CreateRigidBody();
            body.AddShape(new BoxShape(Building.ChunkSize));
            body.Position = Building.ChunkPosition(i);
            Configure(body);
            if (frozen)
            {
                body.MotionType = MotionType.Kinematic;
                body.AllowedMotion = MotionAxes.None;
                body.AffectedByGravity = false;
            }

            _chunks.Add(body);
        }

        _ball = _world.CreateRigidBody();
        _ball.AddShape(new SphereShape(0.5f * 1.2f));
        _ball.Position = new JVector(0f, 0.5f, -30f);
        Configure(_ball);
        _ball.MotionType = MotionType.Kinematic;
        _ball.EnableCcd = true;
    }

    public void Step() => _world.Step(Building.Step, true);

    /// <summary>What any renderer must do after a step: read the pose of every awake body.</summary>
    public void ReadPoses()
    {
        var active = _world.RigidBodies.Active;
        if (_poses.Length < active.Length)
        {
            _poses = new (JVector, JQuaternion)[active.Length * 2];
        }

        for (int i = 0; i < active.Length; i++)
        {
            ref var data = ref active[i].Data;
            _poses[i] = (data.Position, data.Orientation);
        }
    }

    public void Knock()
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            // An impulse of velocity times mass changes the speed by exactly that velocity,
            // matching the layer's VelocityChange mode. The flag wakes the body, since the resting
            // building may be asleep by then.
            _chunks[i].ApplyImpulse(Building.KnockVelocity(i) * _chunks[i].Mass, true);
        }
    }

    public void Throw(int strike)
    {
        var (start, velocity) = Building.Strike(strike);
        _ball.Position = start;
        _ball.MotionType = MotionType.Dynamic;
        _ball.AffectedByGravity = false;
        _ball.Velocity = velocity;
    }

    /// <summary>What the layer's impact does, in Jitter's terms: all at once, nothing spread.</summary>
    public void Release(int chunk, Vector3 centre, float reach)
    {
        var body = _chunks[chunk];
        // The chunk has to be dynamic with its axes free before the impulse below can move it.
        body.MotionType = MotionType.Dynamic;
        body.AllowedMotion = MotionAxes.All;
        body.AffectedByGravity = true;
        Vector3 position = body.Position;
        // Only the direction is taken from this lowered point, which tilts the push upwards; the
        // fall-off below uses the true centre.
        var origin = centre - (Vector3.UnitY * 0.5f);
        // Measures roughly to the chunk's surface by taking off half its side, and stops at 0 for
        // a chunk that overlaps the centre.
        float distance = MathF.Max(0f, Vector3.Distance(position, centre) - (Building.ChunkSize * 0.5f));
        float radius = 2f * reach;
        if (distance < radius)
        {
            // The push fades linearly to nothing at the radius. With a reach of 2 the radius is 4
            // and the full speed 6; a chunk centred 2.25 m away has distance 2, so it gets half, 3
            // m/s.
            var push = Vector3.Normalize(position - origin) * (LayerScene.ExplosionSpeed(reach) * (1f - (distance / radius)));
            body.ApplyImpulse(push * body.Mass, true);
        }
    }

    public void StopBall()
    {
        // A kinematic body still moves by its velocity, so the velocity has to be cleared as well.
        _ball.MotionType = MotionType.Kinematic;
        _ball.Velocity = JVector.Zero;
    }

    public void Dispose() => _world.Dispose();

    private static void Configure(RigidBody body)
    {
        // The layer's defaults: mass 1, friction 0.6, no linear drag, angular drag 0.05 per second.
        body.SetMassInertia(1f);
        body.Friction = 0.6f;
        body.Restitution = 0f;
        // Turns the drag rate into the fraction of spin lost in one step: 1 - 1 / (1 + 0.05 ×
        // 0.02) ≈ 0.001. It depends on Building.Step and follows if that changes.
        body.Damping = (0f, 1f - (1f / (1f + (0.05f * Building.Step))));
    }
}
