using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ChromaRoll.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static bool s_warmedUp;

    /// <summary>
    /// Runs a small private building through Jitter's contact, solver, sleep and query paths, long enough
    /// for the runtime to compile them fully, and starts Jitter's worker threads, so the first building
    /// that breaks in play does not also pay for that (cold, its steps cost two to four times as much for
    /// a second or so). Call once while loading, on the main thread; later calls return at once.
    /// </summary>
    public static void WarmUp(int steps = 200)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        if (s_warmedUp)
        {
            return;
        }

        s_warmedUp = true;
        using var world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(20f, 1f, 20f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;

        var chunks = new List<RigidBody>();
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 6; x++)
            {
                for (int z = 0; z < 6; z++)
                {
                    var chunk = world.CreateRigidBody();
                    chunk.AddShape(new BoxShape(0.5f));
                    chunk.Position = new JVector((x * 0.5f) - 1.25f, (y * 0.5f) + 0.25f, (z * 0.5f) - 1.25f);
                    chunk.MotionType = MotionType.Kinematic;
                    chunk.AllowedMotion = MotionAxes.None;
                    chunk.AffectedByGravity = false;
                    chunks.Add(chunk);
                }
            }
        }

        var hull = world.CreateRigidBody();
        hull.AddShape(new PointCloudShape(new JVector[]
        {
            new(0f, 0f, 0f), new(0.5f, 0f, 0f), new(0f, 0.5f, 0f), new(0f, 0f, 0.5f), new(0.4f, 0.4f, 0.4f),
        }));
        hull.Position = new JVector(3f, 2f, 0f);

        var ball = world.CreateRigidBody();
        ball.AddShape(new SphereShape(0.5f));
        ball.Position = new JVector(-4f, 0.75f, 0f);
        ball.Velocity = new JVector(15f, 0f, 0f);
        ball.EnableCcd = true;
        ball.BeginCollide += _ => { };

        var tree = world.DynamicTree;
        var hits = new List<IDynamicTreeProxy>();
        for (int i = 0; i < steps; i++)
        {
            // Break the building in two rounds: loose chunks against frozen ones, then against each other.
            if (i == steps / 10 || i == steps / 2)
            {
                bool firstRound = i == steps / 10;
                foreach (var chunk in chunks)
                {
                    if (chunk.MotionType != MotionType.Kinematic || (firstRound && chunk.Position.X > 0f))
                    {
                        continue;
                    }

                    chunk.MotionType = MotionType.Dynamic;
                    chunk.AllowedMotion = MotionAxes.All;
                    chunk.AffectedByGravity = true;
                    chunk.ApplyImpulse(JVector.Normalize(chunk.Position - ball.Position) * 2f, true);
                }
            }

            world.Step(0.02f, multiThread: i % 4 != 0);
            tree.RayCast(new JVector(-10f, 0.5f, 0f), JVector.UnitX, 20f, null, null, out _, out _, out _);
            tree.SweepCastSphere(1f, new JVector(-1f, 0.5f, 0f), JVector.UnitY, 1f, null, static _ => false, out _, out _, out _, out _, out _);
            hits.Clear();
            tree.Query(hits, new JBoundingBox(new JVector(-1f), new JVector(1f)));
            foreach (var proxy in hits)
            {
                if (proxy is RigidBodyShape shape)
                {
                    NarrowPhase.Overlap(SupportPrimitives.CreateSphere(1f), shape, JQuaternion.Identity, shape.RigidBody.Orientation, JVector.Zero, shape.RigidBody.Position);
                }
            }
        }
    }
}
