using Jitter2;
using Jitter2.Collision;

namespace ChromaRoll.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private bool _jitterWorldUsed;

    /// <summary>
    /// Swaps the emptied Jitter world for a fresh one with the same settings. Jitter pools the islands a
    /// world has ever formed and never shrinks their body sets, and nothing trims that pool: over a
    /// thousand levels of broken buildings it grew by megabytes. Between levels the world holds no body,
    /// so nothing is lost, and each level starts from the same empty state.
    /// </summary>
    private void RecycleJitterWorld()
    {
        if (!_jitterWorldUsed || _inJitterStep || IsDisposed)
        {
            return;
        }

        _jitterWorldUsed = false;
        var old = _world;
        var fresh = new World
        {
            SolveMode = old.SolveMode,
            SubstepCount = old.SubstepCount,
            SolverIterations = old.SolverIterations,
            Gravity = old.Gravity,
            AllowDeactivation = old.AllowDeactivation,
            CcdIterations = old.CcdIterations,
            CcdRelaxationFactor = old.CcdRelaxationFactor,
            CcdVelocityThreshold = old.CcdVelocityThreshold,
            EnableAuxiliaryContactPoints = old.EnableAuxiliaryContactPoints,
            PersistentContactManifold = old.PersistentContactManifold,
        };

        // The default edge filter stays the fresh world's own; one set from outside comes along.
        if (old.NarrowPhaseFilter is not TriangleEdgeCollisionFilter)
        {
            fresh.NarrowPhaseFilter = old.NarrowPhaseFilter;
        }

        fresh.BroadPhaseFilter = old.BroadPhaseFilter;
        old.PostStep -= OnPostStep;
        fresh.PostStep += OnPostStep;

        // Jitter's worker pool is shared by every world; an empty one has no use for it spinning, and the
        // next step that wants it wakes it again.
        if (old.ThreadModel == World.ThreadModelType.Persistent)
        {
            old.ThreadModel = World.ThreadModelType.Regular;
            Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
        }

        old.Dispose();
        _world = fresh;
    }
}
