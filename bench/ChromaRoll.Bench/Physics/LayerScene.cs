/*
 * Builds the building, a ground slab and a ball inside a headless engine runtime, then advances
 * them one frame per Step call. In a frozen scene the chunks start kinematic, and the ball's
 * collision event runs OnBallHit, which frees the chunks in reach and logs the strike and its
 * releases under the current StepIndex. Those logs are the script that RawScene is later driven
 * by, so chunk indices and step numbers must mean the same in both. An unfrozen scene has no such
 * subscription and is set moving by Knock.
 */
using System.Numerics;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using R3;

namespace ChromaRoll.Bench.Physics;

/// <summary>The building through the engine's physics layer: scene objects, colliders and rigid bodies.</summary>
internal sealed class LayerScene : IDisposable
{
    private const int c_ChunkContactRoom = 32;
    private const int c_PairsPerChunk = 4;

    private readonly HeadlessHost _host;
    private readonly List<Rigidbody> _chunks = new();
    /// <summary>
    /// Maps a body back to its Building index, the number under which a release is logged and the
    /// bare world finds its own chunk.
    /// </summary>
    private readonly Dictionary<Rigidbody, int> _chunkIndex = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly IDisposable? _ballHits;
    private readonly Rigidbody _ball;
    private readonly int _frozenMask;

    public LayerScene(bool frozen)
    {
        _host = new HeadlessHost(frameTime: Building.Step);
        var runtime = _host.Runtime;
        var world = runtime.Physics;
        Settings.Apply(world);
        world.KeepWorkersAwake = Settings.KeepWorkersAwake;
        _frozenMask = 1 << PhysicsLayers.FrozenChunk;

        var ground = new SceneObject(runtime, "Ground");
        // The slab is 1 m thick and centred at -0.5, so its top is at y = 0, where the lowest
        // chunks (centres at 0.25, half side 0.25) stand.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(100f, 1f, 100f);

        // Room made as the game's levels make it while loading: chunks in a heap, all on the ground.
        groundCollider.ReserveContacts(Building.ChunkCount + 1);
        // Room for 600 chunks plus the ball, and for 600 × 4 = 2400 pairs.
        world.Reserve(Building.ChunkCount + 1, Building.ChunkCount * c_PairsPerChunk);

        var sliced = new SceneObject(runtime, "SlicedBuilding");
        for (int i = 0; i < Building.ChunkCount; i++)
        {
            var chunk = new SceneObject(runtime, $"Chunk{i}", sliced.Transform)
            {
                Layer = frozen ? PhysicsLayers.FrozenChunk : PhysicsLayers.ReleasedChunk,
            };
            chunk.Transform.Position = Building.ChunkPosition(i);
            var box = chunk.AddComponent<BoxCollider>();
            box.Size = new Vector3(Building.ChunkSize);
            box.ReserveContacts(c_ChunkContactRoom);
            var body = chunk.AddComponent<Rigidbody>();
            if (frozen)
            {
                body.IsKinematic = true;
                body.Constraints = RigidbodyConstraints.FreezeAll;
                body.UseGravity = false;
            }

            _chunkIndex.Add(body, _chunks.Count);
            _chunks.Add(body);
        }

        var ball = new SceneObject(runtime, "Ball") { Layer = PhysicsLayers.Player };
        // Parked 30 m from the building, out of contact until the first Throw.
        ball.Transform.Position = new Vector3(0f, 0.5f, -30f);
        // Scale 1.2 on a radius of 0.5 gives a ball of 0.6 m, the size RawScene builds directly.
        ball.Transform.LocalScale = new Vector3(1.2f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        _ball = ball.AddComponent<Rigidbody>();
        _ball.IsKinematic = true;
        _ball.ContinuousCollision = true;
        if (frozen)
        {
            _ballHits = _ball.OnCollisionEnter.Subscribe(OnBallHit);
        }

        World = world;
    }

    public PhysicsWorld World { get; }

    public EngineRuntime Runtime => _host.Runtime;

    /// <summary>Chunks released by each strike, in the order they were released.</summary>
    public List<(int Step, int Chunk)> Releases { get; } = new();

    /// <summary>Each strike: the step it happened in, the ball's centre and its reach.</summary>
    public List<(int Step, Vector3 Centre, float Reach)> Strikes { get; } = new();

    /// <summary>
    /// Raised only after the runtime's step returns, so a hit reported during the first step is
    /// logged as step 0.
    /// </summary>
    public int StepIndex { get; private set; }

    /// <summary>One frame of exactly one fixed step: the engine's loop around the physics step.</summary>
    public void Step()
    {
        _host.Runtime.Step(Building.Step);
        StepIndex++;
    }

    public void Knock()
    {
        for (int i = 0; i < _chunks.Count; i++)
        {
            _chunks[i].AddForce(Building.KnockVelocity(i), ForceMode.VelocityChange);
        }
    }

    /// <summary>
    /// Puts the ball at the strike's start and makes it dynamic again, since the previous hit left
    /// it kinematic. Without gravity it flies straight to its target.
    /// </summary>
    public void Throw(int strike)
    {
        var (start, velocity) = Building.Strike(strike);
        _ball.Position = start;
        _ball.IsKinematic = false;
        _ball.UseGravity = false;
        _ball.Velocity = velocity;
    }

    public static float ExplosionSpeed(float reach) => 3f * reach;

    public Vector3 ChunkPosition(int index) => _chunks[index].Position;

    public int DynamicChunkCount() => _chunks.Count(c => !c.IsKinematic);

    public void Dispose()
    {
        _ballHits?.Dispose();
        _host.Dispose();
    }

    /// <summary>The game's impact: every frozen chunk within the ball's reach breaks loose and is thrown.</summary>
    private void OnBallHit(Collision collision)
    {
        // The ground and chunks already released are on other layers, so touching them does not
        // count as a strike.
        if (collision.Collider.SceneObject.Layer != PhysicsLayers.FrozenChunk)
        {
            return;
        }

        // This is the length of the scale vector, not the ball's radius: 1.2 × √3 ≈ 2.08 m. The
        // sweep starts at the ball's centre and runs the same distance upwards.
        float r = _ball.Transform.LocalScale.Length();
        var centre = _ball.Position;
        World.SphereCastAll(centre, r, Vector3.UnitY, r, _frozenMask, _hits);
        Strikes.Add((StepIndex, centre, r));
        foreach (var hit in _hits)
        {
            if (hit.Rigidbody is not { } chunk)
            {
                continue;
            }

            // The chunk must be dynamic and unconstrained before the push at the end, or the push
            // could not move it. Changing its layer takes it out of the frozen mask for later
            // strikes.
            chunk.IsKinematic = false;
            chunk.Constraints = RigidbodyConstraints.None;
            chunk.UseGravity = true;
            chunk.SceneObject.Layer = PhysicsLayers.ReleasedChunk;
            chunk.AddExplosionForce(ExplosionSpeed(r), centre, 2f * r, 0.5f, ForceMode.VelocityChange);
            Releases.Add((StepIndex, _chunkIndex[chunk]));
        }

        // Ends the ball's flight; it stays kinematic until the next Throw.
        _ball.IsKinematic = true;
    }
}
