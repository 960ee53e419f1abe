/*
 * Checks that the physics world can swap its Jitter world for a fresh one between levels without
 * leaking islands, changing results or losing settings. Tests build a level with BuildLevel and
 * remove it in one of two ways: Unload empties the world first, while SwapLevel builds the next
 * level in the frame that destroys the old one, so the world is not empty in between.
 * RecycleAfterBodies decides how soon a world is replaced, and EveryLevel sets it to zero.
 * RetainedIslandCapacity measures by reflection what a Jitter world still holds.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Physics;
using Jitter2;
using Jitter2.Dynamics;
using R3;

namespace ChromaRoll.Engine.Tests.Physics;

public sealed class JitterWorldRecycleTests
{
    private const int c_GhostLayer = 3;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelsLoadedAndUnloaded_LeaveNoIslandsBehind(bool nextBuiltInTheSameFrame)
    {
        using var scene = EveryLevel();
        // A World that has never held a body gives the baseline, so the test needs no fixed number
        // for what Jitter allocates up front.
        long empty = RetainedIslandCapacity(new World());
        long? played = null;
        var level = BuildLevel(scene, out _);
        for (int cycle = 0; cycle < 8; cycle++)
        {
            scene.Step(150);

            // Each level holds the island sets of its own broken wall, not those of the levels before (they
            // add up to two or three times as much by the eighth). Which pooled island a merge reuses may
            // vary, hence the margin.
            long capacity = RetainedIslandCapacity(scene.Physics.JitterWorld);
            Assert.True(capacity > empty + 40, $"cycle {cycle}: no island sets found while the level plays, the measure cannot judge");
            // The first cycle sets the limit for the later ones: if it measured 400, each later
            // level may reach 500.
            played ??= capacity;
            Assert.InRange(capacity, 0, played.Value * 5 / 4);

            if (nextBuiltInTheSameFrame)
            {
                level = SwapLevel(scene, level, out _);
            }
            else
            {
                Unload(scene, level);
                Assert.Equal(0, scene.Physics.BodyCount);
                // Emptying the world replaces it at once, so the capacity must equal the baseline
                // exactly, with no margin.
                Assert.Equal(empty, RetainedIslandCapacity(scene.Physics.JitterWorld));
                level = BuildLevel(scene, out _);
            }
        }
    }

    /// <summary>
    /// Compares one play in a new scene with the third play in another scene. State carried over
    /// from the two earlier levels would show up as a different pose or break count.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelPlayedAgain_PlaysAsInAFreshWorld_WithTheSameSettings(bool nextBuiltInTheSameFrame)
    {
        var fresh = PlayOnce(EveryLevel(), times: 1, nextBuiltInTheSameFrame);
        var replayed = PlayOnce(EveryLevel(), times: 3, nextBuiltInTheSameFrame);

        Assert.True(fresh.Breaks > 0, "the ball must break some joints, or the joints' callback goes unchecked");
        Assert.Equal(fresh.Breaks, replayed.Breaks);
        Assert.Equal(fresh.Poses.Length, replayed.Poses.Length);
        for (int i = 0; i < fresh.Poses.Length; i++)
        {
            // Comparing bits allows no rounding and also tells 0 from -0, which a plain float
            // comparison treats as equal.
            Assert.Equal(BitConverter.SingleToInt32Bits(fresh.Poses[i]), BitConverter.SingleToInt32Bits(replayed.Poses[i]));
        }
    }

    [Fact]
    public void WorldEmptied_LetsTheSpinningWorkersSleepAtOnce()
    {
        using var scene = EveryLevel();
        var world = scene.Physics;
        world.KeepWorkersAwake = true;
        // A threshold of two active bodies makes the level's first step use the workers, which
        // KeepWorkersAwake then leaves in the persistent thread model.
        world.MultiThreadedFromActiveBodies = 2;
        var level = BuildLevel(scene, out _);
        scene.Step();
        Assert.Equal(World.ThreadModelType.Persistent, world.JitterWorld.ThreadModel);

        // No step of an empty world comes to put them to sleep in the lobby.
        Unload(scene, level);

        Assert.Equal(World.ThreadModelType.Regular, world.JitterWorld.ThreadModel);
        scene.Step();
        Assert.Equal(World.ThreadModelType.Regular, world.JitterWorld.ThreadModel);
    }

    [Fact]
    public void PooledObjectsPutAwayAndTakenOutAgain_CollideInTheFreshWorld()
    {
        // A pool deactivates its objects between levels and activates them in the next: their shapes were
        // made in the old world and hang on bodies of the new one.
        using var scene = EveryLevel();
        var ground = scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f)).SceneObject;
        var crate = scene.Body(scene.Box("Crate", new Vector3(0f, 2f, 0f), new Vector3(0.5f)));
        scene.Step(100);
        // The crate is 0.5 high and the ground's top lies at zero, so at rest its centre is at
        // 0.25.
        Assert.InRange(crate.Position.Y, 0.2f, 0.3f);

        var before = scene.Physics.JitterWorld;
        ground.SetActive(false);
        crate.SceneObject.SetActive(false);
        // Deactivating both objects leaves no body, and that alone brings the fresh world, without
        // a step in between.
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.NotSame(before, scene.Physics.JitterWorld);

        // The crate moves while inactive, so when it lands at X = 1 below, its new body must have
        // started from the new transform and not from the old pose.
        crate.SceneObject.Transform.Position = new Vector3(1f, 3f, 0f);
        ground.SetActive(true);
        crate.SceneObject.SetActive(true);
        scene.Step(100);

        Assert.Equal(2, scene.Physics.BodyCount);
        Assert.InRange(crate.Position.Y, 0.2f, 0.3f);
        Assert.Equal(1f, crate.Position.X, 2);
    }

    [Fact]
    public void WorldIsKeptForSomeLevels_AndReplacedOnceItHasMadeItsShareOfBodies()
    {
        using var scene = new PhysicsScene();
        scene.Physics.RecycleAfterBodies = 100;
        var level = BuildLevel(scene, out _);
        scene.Step(20);
        // Entry 0 is the world before the first swap and entry n the one after n swaps, so entries
        // 0 to 2 share a world, 3 to 5 share the next, and 6 starts a third.
        var worlds = new List<World> { scene.Physics.JitterWorld };
        for (int swap = 0; swap < 6; swap++)
        {
            level = SwapLevel(scene, level, out _);
            // After a swap within one frame the world is replaced in the next step, so the step
            // has to come before the world is recorded.
            scene.Step();
            worlds.Add(scene.Physics.JitterWorld);
        }

        // 33 bodies a level: the third level made after a world's creation passes 100 and brings a fresh one.
        Assert.Same(worlds[0], worlds[2]);
        Assert.NotSame(worlds[2], worlds[3]);
        Assert.Same(worlds[3], worlds[5]);
        Assert.NotSame(worlds[5], worlds[6]);
    }

    [Fact]
    public void ContactRoom_ComesAlong_WhenTheBodiesMoveToAFreshWorld()
    {
        using var scene = EveryLevel();
        var level = BuildLevel(scene, out _);
        scene.Step(20);
        level = SwapLevel(scene, level, out _);
        // BuildLevel puts the ground first in its list, so index 0 is the ground.
        var ground = level[0].GetComponent<BoxCollider>()!;
        // The room is reserved in the old world, after the swap but before the step that replaces
        // it. The capacity read afterwards therefore shows whether the reservation was carried
        // over.
        ground.ReserveContacts(40);
        var used = scene.Physics.JitterWorld;
        scene.Step();

        Assert.NotSame(used, scene.Physics.JitterWorld);
        Assert.True(JitterCapacity.ContactCapacity(ground.Body!.Body) >= 40);
    }

    /// <summary>A scene whose physics replaces its Jitter world at every chance.</summary>
    private static PhysicsScene EveryLevel()
    {
        var scene = new PhysicsScene();
        scene.Physics.RecycleAfterBodies = 0;
        return scene;
    }

    /// <summary>Plays the level the given number of times in one world, with settings away from the defaults; returns the last play.</summary>
    private static (float[] Poses, int Breaks) PlayOnce(PhysicsScene scene, int times, bool nextBuiltInTheSameFrame)
    {
        // Takes over the scene it is given and disposes it, so callers pass a new one for each
        // call.
        using (scene)
        {
            var world = scene.Physics;
            world.Gravity = new Vector3(0f, -12f, 0f);
            world.SubstepCount = 2;
            world.SolverIterations = (8, 3);
            world.AllowSleeping = false;
            world.MultiThreadedFromActiveBodies = 8;
            // The ghost is on its own layer and the ground on layer 0, so the ghost falls only
            // while this rule holds. Its height is among the compared poses, which reveals a fresh
            // world that lost the rule.
            world.CollisionMatrix.IgnoreLayerCollision(c_GhostLayer, 0);

            (float[], int) result = default;
            int breaks = 0;
            // Subscribed once, before the first level. Breaks in later plays are counted only if
            // the joints' callback also reaches the worlds that replace the first.
            using var subscription = world.JointBroken.Subscribe(_ => breaks++);
            List<SceneObject>? level = null;
            for (int play = 0; play < times; play++)
            {
                List<Rigidbody> bodies;
                if (level != null && nextBuiltInTheSameFrame)
                {
                    level = SwapLevel(scene, level, out bodies);
                }
                else
                {
                    if (level != null)
                    {
                        Unload(scene, level);
                    }

                    level = BuildLevel(scene, out bodies);
                }

                // Reset after the level is built, so the count covers the last play alone.
                breaks = 0;
                scene.Step(200);
                // Five floats for each of the 32 moving bodies, 160 in all, in the order
                // BuildLevel added them. That order must be the same in each play for the
                // comparison by index to hold.
                result = (bodies.SelectMany(b => new[] { b.Position.X, b.Position.Y, b.Position.Z, b.Rotation.X, b.Rotation.W }).ToArray(), breaks);
            }

            Assert.Equal(new Vector3(0f, -12f, 0f), world.Gravity);
            Assert.Equal(2, world.SubstepCount);
            Assert.Equal((8, 3), world.SolverIterations);
            Assert.False(world.AllowSleeping);
            // The test does not set this mode itself; it must be present on the replaced worlds
            // too.
            Assert.Equal(SolveMode.Deterministic, world.JitterWorld.SolveMode);
            return result;
        }
    }

    /// <summary>Ground, a welded wall of boxes a ball breaks, and a ghost box that falls through the ground.</summary>
    private static List<SceneObject> BuildLevel(PhysicsScene scene, out List<Rigidbody> bodies)
    {
        var objects = new List<SceneObject> { scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f)).SceneObject };
        bodies = new List<Rigidbody>();
        // Holds the box placed just before. At the foot of a column it is still the top of the
        // previous one, but y is 0 there, so no joint is made and the columns stay separate.
        Rigidbody? below = null;
        for (int x = 0; x < 6; x++)
        {
            for (int y = 0; y < 5; y++)
            {
                // Six columns of five boxes that touch without overlapping: centres run from -1.25
                // to 1.25 in X and from 0.25 to 2.25 in Y.
                var box = scene.Body(scene.Box($"Box{x}_{y}", new Vector3((x * 0.5f) - 1.25f, (y * 0.5f) + 0.25f, 0f), new Vector3(0.5f)));
                if (y > 0)
                {
                    var joint = box.SceneObject.AddComponent<FixedJoint>();
                    joint.ConnectedBody = below;
                    joint.BreakForce = 40f;
                }

                below = box;
                bodies.Add(box);
                objects.Add(box.SceneObject);
            }
        }

        var ghost = scene.Body(scene.Box("Ghost", new Vector3(4f, 1f, 0f), new Vector3(0.5f), layer: c_GhostLayer));
        var ball = scene.Body(scene.Sphere("Ball", new Vector3(-6f, 0.6f, 0.1f), 0.6f));
        // The ball starts 3.9 m short of the wall's end face, so at 14 m/s it arrives in about
        // 0.28 s, well within the steps the tests play.
        ball.Velocity = new Vector3(14f, 0f, 0f);
        bodies.Add(ghost);
        bodies.Add(ball);
        objects.Add(ghost.SceneObject);
        objects.Add(ball.SceneObject);
        return objects;
    }

    /// <summary>As the game swaps levels: within one frame the old one is destroyed (at the frame's end) and the next built.</summary>
    private static List<SceneObject> SwapLevel(PhysicsScene scene, List<SceneObject> old, out List<Rigidbody> bodies)
    {
        List<SceneObject>? level = null;
        // A lambda cannot capture an out parameter, so the new bodies go through this local.
        List<Rigidbody>? built = null;
        var swapper = scene.Object("Swapper", Vector3.Zero).AddComponent<LevelSwapper>();
        // Destroy takes effect only at the frame's end, so the new level joins while the old one
        // is still there: for a moment the world holds 66 bodies and does not become empty.
        swapper.Swap = () =>
        {
            foreach (var obj in old)
            {
                SceneObject.Destroy(obj);
            }

            level = BuildLevel(scene, out built);
        };
        scene.Step();
        // Removes the helper at once, so that repeated swaps do not pile up objects in the scene.
        SceneObject.DestroyImmediate(swapper.SceneObject);
        Assert.NotNull(level);
        bodies = built!;
        return level;
    }

    private static void Unload(PhysicsScene scene, List<SceneObject> level)
    {
        foreach (var obj in level)
        {
            SceneObject.Destroy(obj);
        }

        // Destroy is deferred, so it takes a frame before the bodies have left the world.
        scene.Step();
    }

    /// <summary>
    /// The body sets of every island the Jitter world holds, in use or pooled, summed by capacity: walks
    /// the world's own objects and collections (not ours, not statics) and asks each set of bodies.
    /// </summary>
    private static long RetainedIslandCapacity(World world)
    {
        var jitter = typeof(World).Assembly;
        // Compares by reference: cycles in the object graph end, and two sets with equal content
        // are still counted separately.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        pending.Push(world);
        long capacity = 0;
        while (pending.Count > 0)
        {
            var item = pending.Pop();
            if (!seen.Add(item))
            {
                continue;
            }

            var type = item.GetType();
            if (item is HashSet<RigidBody> set)
            {
                // Asking for room for zero elements returns the present capacity and does not grow
                // the set.
                capacity += set.EnsureCapacity(0);
            }

            if (item is Array array)
            {
                var element = type.GetElementType()!;
                // Pointers cannot be followed as objects, and elements without references cannot
                // lead to a set, so large buffers of plain data are skipped whole.
                if (element.IsPointer || !ContainsReferences(element))
                {
                    continue;
                }

                foreach (var value in array)
                {
                    if (value != null)
                    {
                        pending.Push(value);
                    }
                }

                continue;
            }

            // Follows only Jitter's types, the standard collections and structs, so a reference
            // from a body back into the engine does not pull in the whole scene. Delegates are
            // left out because their targets would lead there as well.
            bool walk = type.Assembly == jitter || (type.Namespace ?? string.Empty).StartsWith("System.Collections", StringComparison.Ordinal) || type.IsValueType;
            if (!walk || item is Delegate)
            {
                continue;
            }

            // Reflection does not return a base class's private fields through the derived type,
            // so each level of the hierarchy is read by itself; DeclaredOnly keeps a field from
            // being visited twice.
            for (var t = type; t != null; t = t.BaseType)
            {
                foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsPointer || field.FieldType.IsPrimitive || !ContainsReferences(field.FieldType))
                    {
                        continue;
                    }

                    if (field.GetValue(item) is { } value and not string)
                    {
                        pending.Push(value);
                    }
                }
            }
        }

        return capacity;
    }

    /// <summary>
    /// The runtime's check is a generic method, so it is closed over the type by reflection. A
    /// pointer type is not a value type and would yield true, which is why callers test for
    /// pointers first.
    /// </summary>
    private static bool ContainsReferences(Type type) =>
        !type.IsValueType || (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(type).Invoke(null, null)!;

    private sealed class LevelSwapper : Behaviour
    {
        public Action? Swap { get; set; }

        /// <summary>
        /// Runs within a frame, before objects marked by Destroy are removed. Clearing Swap
        /// afterwards makes it run a single time, even if more frames follow.
        /// </summary>
        protected internal override void OnLateStep()
        {
            Swap?.Invoke();
            Swap = null;
        }
    }
}
