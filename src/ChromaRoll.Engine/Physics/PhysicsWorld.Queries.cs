using System.Numerics;
using ChromaRoll.Engine.Objects;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChromaRoll.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<Collider> s_byShape = CompareByShape;
    private static readonly Comparison<(Collider Trigger, Collider Other)> s_sweptOrder = (a, b) =>
    {
        int byTrigger = CompareByShape(a.Trigger, b.Trigger);
        return byTrigger != 0 ? byTrigger : CompareByShape(a.Other, b.Other);
    };

    // A span sorted by a comparison made once: sorting a list range by an IComparer makes a delegate each time.
    private static readonly Comparison<PhysicsEvent> s_collisionOrder = CompareCollisions;

    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepCollect;
    private int _queryMask;
    private bool _queryTriggers;
    private List<RaycastHit>? _castResults;
    private Vector3 _castOrigin;

    /// <summary>The nearest collider on a layer of <paramref name="layerMask"/> along the ray, within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false)
    {
        ThrowIfDisposed();
        var unit = CheckCast(origin, direction, maxDistance);
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _rayPre ??= AcceptsProxy;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, unit, _rayPre, null, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, unit, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        if (!found || ColliderOf(proxy) is not { } collider)
        {
            hit = default;
            return false;
        }

        hit = new RaycastHit(collider, origin + (unit * lambda), normal, lambda);
        return true;
    }

    /// <summary>
    /// Every collider on a layer of <paramref name="layerMask"/> that a sphere of <paramref name="radius"/>
    /// touches while moving from <paramref name="origin"/> along <paramref name="direction"/> for
    /// <paramref name="maxDistance"/>, nearest first; colliders it starts in come first, at distance 0.
    /// Clears and fills <paramref name="results"/>; returns the count.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, bool includeTriggers = false)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(results);
        CheckRadius(radius);
        var unit = CheckCast(origin, direction, maxDistance);
        results.Clear();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        _castResults = results;
        _castOrigin = origin;
        _sweepPre ??= AcceptsProxy;
        _sweepCollect ??= CollectSweepHit;
        try
        {
            if (float.IsPositiveInfinity(maxDistance))
            {
                _world.DynamicTree.SweepCastSphere(radius, origin, unit, _sweepPre, _sweepCollect, out _, out _, out _, out _, out _);
            }
            else
            {
                _world.DynamicTree.SweepCastSphere(radius, origin, unit, maxDistance, _sweepPre, _sweepCollect, out _, out _, out _, out _, out _);
            }
        }
        finally
        {
            _castResults = null;
        }

        SortByDistance(results);
        return results.Count;
    }

    /// <summary>Every collider on a layer of <paramref name="layerMask"/> that overlaps the sphere. Clears and fills <paramref name="results"/>.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(results);
        CheckRadius(radius);
        CheckFinite(centre, nameof(centre));
        results.Clear();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        _proxies.Clear();
        _world.DynamicTree.Query(_proxies, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector position = centre;
        foreach (var proxy in _proxies)
        {
            if (!AcceptsProxy(proxy) || ColliderOf(proxy) is not { } collider)
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, body.Orientation, position, body.Position))
            {
                results.Add(collider);
            }
        }

        results.Sort(s_byShape);
        return results.Count;
    }

    private static Collider? ColliderOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape shape && BodyFilterData.BodyOf(shape.RigidBody) is { } body ? body.ColliderOf(shape) : null;

    private static void CheckRadius(float radius)
    {
        if (!(radius > 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "The radius must be positive and finite.");
        }
    }

    private static Vector3 CheckCast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        CheckFinite(origin, nameof(origin));
        CheckFinite(direction, nameof(direction));
        if (direction.LengthSquared() < 1e-12f)
        {
            throw new ArgumentException("The direction must not be zero.", nameof(direction));
        }

        if (!(maxDistance >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "The distance must be zero or more.");
        }

        return Vector3.Normalize(direction);
    }

    private static void CheckFinite(Vector3 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            throw new ArgumentException($"Expected finite values, got {value}.", name);
        }
    }

    /// <summary>Nearest first; ties (every collider the cast starts in) in creation order, so results never depend on the tree's shape.</summary>
    private static void SortByDistance(List<RaycastHit> hits)
    {
        // Insertion sort: stable, allocation-free, and the tree returns them nearly sorted.
        for (int i = 1; i < hits.Count; i++)
        {
            var hit = hits[i];
            int j = i - 1;
            while (j >= 0 && Before(hit, hits[j]))
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = hit;
        }

        static bool Before(in RaycastHit a, in RaycastHit b) =>
            a.Distance < b.Distance || (a.Distance == b.Distance && ShapeIdOf(a.Collider) < ShapeIdOf(b.Collider));
    }

    private static ulong ShapeIdOf(Collider collider) => collider.Shape?.ShapeId ?? ulong.MaxValue;

    private static int CompareByShape(Collider a, Collider b) => ShapeIdOf(a).CompareTo(ShapeIdOf(b));

    /// <summary>Queries read the object's layer as it is now: a handler may move a chunk to another layer and query again in the same step.</summary>
    private bool AcceptsProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || BodyFilterData.Of(shape) is not { } filter)
        {
            return false;
        }

        int layer = filter.Body.Owner.Layer;
        return (uint)layer < LayerNames.c_LayerCount && ((_queryMask >> layer) & 1) != 0 && (_queryTriggers || !filter.IsTriggerShape(shape));
    }

    private bool CollectSweepHit(DynamicTree.SweepCastResult result)
    {
        if (ColliderOf(result.Entity) is { } collider && _castResults != null)
        {
            bool inside = result.Lambda <= 0f;
            Vector3 point = inside ? _castOrigin : result.PointB;
            Vector3 normal = inside ? Vector3.Zero : -(Vector3)result.Normal;
            _castResults.Add(new RaycastHit(collider, point, normal, MathF.Max(0f, result.Lambda)));
        }

        // Refuse every hit so the sweep goes on and reports the rest.
        return false;
    }

    /// <summary>Distance from a point to the nearest of the body's colliders; 0 inside one.</summary>
    private float DistanceToBody(PhysicsBody body, Vector3 point)
    {
        var jb = body.Body;
        if (jb.Shapes.Count == 0)
        {
            return Vector3.Distance(point, jb.Position);
        }

        var probe = SupportPrimitives.CreatePoint();
        JVector position = point;
        float best = float.PositiveInfinity;
        foreach (var shape in jb.Shapes)
        {
            if (!shape.Distance(probe, JQuaternion.Identity, position, out _, out _, out _, out float distance))
            {
                return 0f;
            }

            best = MathF.Min(best, MathF.Max(0f, distance));
        }

        return best;
    }

    /// <summary>Collision notifications by the shapes of both sides.</summary>
    private static int CompareCollisions(PhysicsEvent a, PhysicsEvent b)
    {
        int bySelf = CompareByShape(a.Self!, b.Self!);
        return bySelf != 0 ? bySelf : CompareByShape(a.Other!, b.Other!);
    }
}
