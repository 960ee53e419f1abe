/*
 * Works out after a step which solid colliders entered, stayed in or left a trigger, and queues
 * the changes in _events. UpdateTriggers first has FindSweptTouches compare the start and end
 * positions of the bodies in _moved and gather pairs that met on the way into _swept.
 * UpdateTrigger then tests what overlaps a trigger at the end pose, compares that with its stored
 * Overlaps and adds swept pairs not yet reported. The start and end poses must therefore be up to
 * date before UpdateTriggers runs.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ChromaRoll.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Below this many triggers a fast body tests each trigger's box instead of querying the tree.</summary>
    private const int c_DirectTriggerTestLimit = 32;

    /// <summary>A body sweeps for triggers once a step moves it further than this share of its smallest extent.</summary>
    private const float c_SweepShareOfExtent = 0.25f;

    /// <summary>
    /// Scratch shared by the sweep and the overlap query, and cleared before each use; the sweep
    /// has finished before the first UpdateTrigger refills it.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private readonly List<Collider> _found = new();
    /// <summary>
    /// Trigger first, whichever of the two moved. Filled and emptied within one UpdateTriggers
    /// call.
    /// </summary>
    private readonly List<(Collider Trigger, Collider Other)> _swept = new();
    /// <summary>
    /// Source of the values written to Collider.Mark. A trigger takes three new ones, say 7, 8 and
    /// 9, so marks left by the trigger before it (4 to 6) match none of them and need no reset.
    /// </summary>
    private int _stamp;

    /// <summary>After the step: what is inside each trigger now, compared with the last step.</summary>
    private void UpdateTriggers()
    {
        FindSweptTouches();
        _swept.Sort(s_sweptOrder);
        var triggers = _triggers;
        for (int i = 0; i < triggers.Count; i++)
        {
            UpdateTrigger(triggers[i]);
        }

        _swept.Clear();
    }

    private void UpdateTrigger(Collider trigger)
    {
        var triggerBody = trigger.Body!;
        var triggerShape = trigger.Shape;
        if (triggerShape == null)
        {
            // Without a shape the stored overlaps are dropped and no exit is queued.
            trigger.Overlaps.Clear();
            return;
        }

        _found.Clear();
        _proxies.Clear();
        var box = triggerShape.WorldBoundingBox;
        // The tree only compares boxes, so NarrowPhase.Overlap below decides on the real shapes.
        _world.DynamicTree.Query(_proxies, box);
        var tb = triggerBody.Body;
        foreach (var proxy in _proxies)
        {
            if (proxy is not RigidBodyShape shape || BodyFilterData.BodyOf(shape.RigidBody) is not { } other || other == triggerBody)
            {
                continue;
            }

            var otherCollider = OtherSideOf(triggerBody, other, shape);
            if (otherCollider == null)
            {
                continue;
            }

            var ob = other.Body;
            if (NarrowPhase.Overlap(triggerShape, shape, tb.Orientation, ob.Orientation, tb.Position, ob.Position))
            {
                _found.Add(otherCollider);
            }
        }

        // Tree order depends on how the tree was balanced; report in a fixed order instead.
        _found.Sort(s_byShape);
        // With A and B stored and B and C found now: B and C are marked found; the stored list
        // turns B to kept and A to gone, queuing A's exit; C is still marked found and gets its
        // enter. Exits thus come before enters.
        int found = ++_stamp;
        int kept = ++_stamp;
        int gone = ++_stamp;
        foreach (var collider in _found)
        {
            collider.Mark = found;
        }

        foreach (var overlap in trigger.Overlaps)
        {
            var other = overlap.Other;
            // AddCollider raises Generation, so a collider removed and added again fails this
            // test. If it overlaps now, its found mark stays and it is reported as a new enter.
            if (other.Generation != overlap.Generation || other.Body == null)
            {
                // It left the simulation; that is not an exit.
                continue;
            }

            if (other.Mark == found)
            {
                other.Mark = kept;
            }
            else
            {
                other.Mark = gone;
                AddTriggerEvents(trigger, other, enter: false);
            }
        }

        foreach (var collider in _found)
        {
            if (collider.Mark == found)
            {
                AddTriggerEvents(trigger, collider, enter: true);
            }
        }

        foreach (var (sweptTrigger, other) in _swept)
        {
            // Any of this trigger's three marks means the end-pose comparison has already dealt
            // with the collider.
            if (sweptTrigger != trigger || other.Mark == found || other.Mark == kept || other.Mark == gone)
            {
                continue;
            }

            // Passed right through during the step.
            other.Mark = gone;
            AddTriggerEvents(trigger, other, enter: true);
            AddTriggerEvents(trigger, other, enter: false);
        }

        // Colliders that only passed through are not stored, so the next step does not queue a
        // second exit for them.
        trigger.Overlaps.Clear();
        foreach (var collider in _found)
        {
            trigger.Overlaps.Add(new TriggerOverlap(collider, collider.Generation));
        }
    }

    /// <summary>The solid collider of <paramref name="shape"/> if it can be reported to the trigger's body.</summary>
    private Collider? OtherSideOf(PhysicsBody triggerBody, PhysicsBody other, RigidBodyShape shape)
    {
        // Two bodies that never move cannot meet; the layer matrix applies to triggers too.
        if ((triggerBody.IsStatic && other.IsStatic) || !CollisionMatrix.Allows(triggerBody.Layer, other.Layer))
        {
            return null;
        }

        var collider = other.ColliderOf(shape);
        return collider == null || collider.IsTrigger ? null : collider;
    }

    private void AddTriggerEvents(Collider trigger, Collider other, bool enter)
    {
        if (enter)
        {
            _events.Add(PhysicsEvent.TriggerEnter(trigger, other));
            _events.Add(PhysicsEvent.TriggerEnter(other, trigger));
        }
        else
        {
            _events.Add(PhysicsEvent.TriggerExit(trigger, other));
            _events.Add(PhysicsEvent.TriggerExit(other, trigger));
        }
    }

    /// <summary>
    /// Bodies that moved far in one step (and every kinematic body moved by code) are swept from their
    /// start pose, so a thin trigger between the start and the end still counts as touched.
    /// </summary>
    private void FindSweptTouches()
    {
        foreach (var body in _moved)
        {
            var displacement = body.EndPosition - body.StartPosition;
            float distanceSquared = displacement.LengthSquared();
            // A body that only turned is not swept; just its end pose is tested.
            if (distanceSquared == 0f)
            {
                continue;
            }

            bool kinematic = body.IsKinematic;
            foreach (var collider in body.Colliders)
            {
                var shape = collider.Shape;
                if (shape == null)
                {
                    continue;
                }

                var box = shape.WorldBoundingBox;
                var size = box.Max - box.Min;
                float minExtent = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
                // For a box of 1 by 0.5 by 2 the limit is 0.125: a move of 0.1 is skipped, one of
                // 0.2 is swept. Comparing squares saves the root.
                float limit = c_SweepShareOfExtent * minExtent;
                if (!kinematic && distanceSquared <= limit * limit)
                {
                    continue;
                }

                var swept = box;
                // The box is at the end pose, so taking the displacement off gives the start. From
                // 4..5 on X after moving 3, the start is 1..2 and the swept box 1..5.
                var startMin = box.Min - displacement;
                var startMax = box.Max - displacement;
                JBoundingBox.AddPointInPlace(ref swept, startMin);
                JBoundingBox.AddPointInPlace(ref swept, startMax);
                // A solid collider needs only triggers as partners, so a short list can be walked
                // directly. A moving trigger needs solid ones, which _triggers does not hold, and
                // goes through the tree.
                if (!collider.IsTrigger && _triggers.Count <= c_DirectTriggerTestLimit)
                {
                    foreach (var trigger in _triggers)
                    {
                        if (trigger.Shape is { } triggerShape && trigger.Body != body && !JBoundingBox.Disjoint(triggerShape.WorldBoundingBox, swept))
                        {
                            SweepPair(body, collider, trigger.Body!, triggerShape, displacement);
                        }
                    }

                    continue;
                }

                _proxies.Clear();
                _world.DynamicTree.Query(_proxies, swept);
                foreach (var proxy in _proxies)
                {
                    if (proxy is RigidBodyShape otherShape && BodyFilterData.BodyOf(otherShape.RigidBody) is { } other && other != body)
                    {
                        SweepPair(body, collider, other, otherShape, displacement);
                    }
                }
            }
        }
    }

    private void SweepPair(PhysicsBody mover, Collider moverCollider, PhysicsBody other, RigidBodyShape otherShape, in JVector displacement)
    {
        var otherCollider = other.ColliderOf(otherShape);
        // Exactly one of the two must be a trigger; the tree query also returns pairs of the same
        // kind.
        if (otherCollider == null || otherCollider.IsTrigger == moverCollider.IsTrigger || !CollisionMatrix.Allows(mover.Layer, other.Layer))
        {
            return;
        }

        var otherDisplacement = other.IsStatic ? JVector.Zero : other.EndPosition - other.StartPosition;
        var moverShape = moverCollider.Shape!;
        // Both displacements span the whole step, so lambda is a share of it: 0.25 is a touch a
        // quarter of the way, above 1 one that would come after the end.
        if (!NarrowPhase.Sweep(
                moverShape, otherShape,
                mover.StartOrientation, other.StartOrientation,
                mover.StartPosition, other.StartPosition,
                displacement, otherDisplacement,
                out _, out _, out _, out float lambda) || lambda > 1f)
        {
            return;
        }

        var pair = moverCollider.IsTrigger ? (moverCollider, otherCollider) : (otherCollider, moverCollider);
        // When both bodies moved, the pair turns up once from either side; the fixed trigger-first
        // order lets Contains recognise the second.
        if (!_swept.Contains(pair))
        {
            _swept.Add(pair);
        }
    }
}
