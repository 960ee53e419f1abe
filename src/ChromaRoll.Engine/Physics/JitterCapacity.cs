using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// Makes room in Jitter2's own records ahead of play, while a level loads. Jitter keeps each body's
/// contacts, the bodies it touches and its island's members in collections that start empty, and the
/// world's pools, tables and step lists grow to the most the world has seen; a building breaking apart
/// grows hundreds of them while its heap forms, from a few hundred bytes to kilobytes a step. Jitter
/// exposes them read-only and takes no capacity, so the fields are reached directly: by
/// <see cref="UnsafeAccessorAttribute"/> where their types are public, by reflection where Jitter keeps
/// the type internal. Either fails with <see cref="MissingFieldException"/> if a Jitter2 update renames
/// a field, and the physics tests reach every one.
/// </summary>
internal static class JitterCapacity
{
    private const int c_SweptRoom = 16;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> Connections(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<RigidBody> Members(Island island);

    /// <summary>Room for <paramref name="count"/> bodies touching <paramref name="body"/> at once, and as many in its island.</summary>
    internal static void ReserveContacts(RigidBody body, int count)
    {
        Contacts(body).EnsureCapacity(count);
        var connections = Connections(body);
        if (connections.Capacity < count)
        {
            connections.Capacity = count;
        }

        if (body.Island is { } island)
        {
            Members(island).EnsureCapacity(count);
        }
    }

    /// <summary>How many contacts the body's record holds before it grows.</summary>
    internal static int ContactCapacity(RigidBody body) => Contacts(body).EnsureCapacity(0);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    private static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    private static extern ref List<Arbiter> RetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> HandleToIsland(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    private static extern ref Stack<(Island, bool)> IslandsToDeactivate(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    private static extern ref List<RigidBody> CcdBodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    private static extern ref HashSet<RigidBody> CcdBodySet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    private static extern ref List<Jitter2.Collision.Shapes.RigidBodyShape> CcdShapes(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    private static extern ref List<Arbiter> CcdContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    private static extern ref Dictionary<ArbiterKey, Arbiter> CcdPairs(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> Islands(World world);

    // Fields whose types Jitter keeps internal are reached by reflection; this runs while a level loads.
    private static readonly FieldInfo s_sortedContacts = WorldField("sortedContacts");
    private static readonly FieldInfo s_arbiters = WorldField("arbiters");
    private static readonly FieldInfo s_deferredArbiters = WorldField("deferredArbiters");
    private static readonly FieldInfo s_brokenArbiters = WorldField("brokenArbiters");
    private static readonly FieldInfo s_islandRanges = WorldField("islandRanges");
    private static readonly FieldInfo s_ccdQueries = WorldField("ccdQueries");
    private static readonly FieldInfo[] s_islandSearch = IslandSearchFields();
    private static readonly FieldInfo s_movedProxies = InstanceField(typeof(DynamicTree), "movedProxies");
    private static readonly FieldInfo[] s_deferredQueues = [WorldField("deferredContacts"), WorldField("deferredConstraints"), WorldField("deferredSmallConstraints")];

    /// <summary>
    /// Room in the searches Jitter runs on the calling thread when an island splits: they walk every
    /// body of the island, and keep what they grew to for the rest of the process.
    /// </summary>
    private static void ReserveIslandSearch(int bodies)
    {
        foreach (var field in s_islandSearch)
        {
            switch (field.GetValue(null))
            {
                case Queue<RigidBody> queue:
                    queue.EnsureCapacity(bodies);
                    break;
                case List<RigidBody> list:
                    list.EnsureCapacity(bodies);
                    break;
                case null when field.FieldType == typeof(Queue<RigidBody>):
                    field.SetValue(null, new Queue<RigidBody>(bodies));
                    break;
                case null when field.FieldType == typeof(List<RigidBody>):
                    field.SetValue(null, new List<RigidBody>(bodies));
                    break;
                default:
                    throw new MissingFieldException(field.DeclaringType!.FullName, field.Name);
            }
        }
    }

    /// <summary>
    /// Room in the world for <paramref name="bodies"/> islands and <paramref name="pairs"/> touching
    /// pairs at once: pooled arbiters and islands made now, and the world's lists and tables sized.
    /// </summary>
    internal static void ReserveWorld(World world, int bodies, int pairs, int islandMembers)
    {
        // The pools take back what play made beyond the room too: twice the room fits them.
        var arbiterPool = ArbiterPool(world);
        arbiterPool.EnsureCapacity(2 * pairs);
        while (arbiterPool.Count < pairs)
        {
            arbiterPool.Push(new Arbiter());
        }

        // Every body that moves on its own may end up alone in an island of its own.
        var islandPool = IslandPool(world);
        int islands = bodies + MovableBodies(world);
        islandPool.EnsureCapacity(2 * islands);
        while (islandPool.Count < islands)
        {
            islandPool.Push(new Island());
        }

        foreach (var island in islandPool)
        {
            Members(island).EnsureCapacity(islandMembers);
        }

        // The islands of bodies made before the room was asked for go back to the pool in play too.
        foreach (var island in world.Islands)
        {
            Members(island).EnsureCapacity(islandMembers);
        }

        // Islands are looked up by body handle, every body of the world, while they are sorted.
        HandleToIsland(world).EnsureCapacity(world.RigidBodies.Count + bodies + pairs);
        // Each island may be queued twice in a step as it falls asleep (measured: a settled heap of 600 needed 1,202).
        IslandsToDeactivate(world).EnsureCapacity(2 * islands);

        // The few fast bodies swept each step (the ball) and what they meet.
        CcdBodies(world).EnsureCapacity(c_SweptRoom);
        CcdBodySet(world).EnsureCapacity(c_SweptRoom);
        CcdShapes(world).EnsureCapacity(c_SweptRoom);
        SetListCapacity(s_ccdQueries.GetValue(world)!, c_SweptRoom);
        CcdContacts(world).EnsureCapacity(c_SweptRoom);
        CcdPairs(world).EnsureCapacity(c_SweptRoom);

        DispatchArbiters(world).EnsureCapacity(pairs);
        RetiredArbiters(world).EnsureCapacity(pairs);
        SetListCapacity(s_sortedContacts.GetValue(world)!, pairs);
        SetListCapacity(s_islandRanges.GetValue(world)!, bodies);
        GrowArray(s_movedProxies.GetValue(world.DynamicTree)!, "array", bodies);
        GrowArray(Islands(world), "elements", bodies);
        GrowArray(s_deferredArbiters.GetValue(world)!, "array", pairs);
        GrowArray(s_brokenArbiters.GetValue(world)!, "array", pairs);
        ReserveShards(s_arbiters.GetValue(world)!, pairs);
        ReserveIslandSearch(bodies);
        ReserveDeferredQueues(world, pairs);
    }

    /// <summary>
    /// Room in the queues of contacts and constraints the solver puts off within a step. Each thread
    /// that solves keeps its own, made at its first step: the workers' are made on their own threads,
    /// where nothing could size them, and grew while a building broke, by how the work fell between
    /// the threads. The world's per-thread holders are replaced by ones that make each queue with the
    /// room already in it; this thread's queue is carried over.
    /// </summary>
    private static void ReserveDeferredQueues(World world, int pairs)
    {
        foreach (var field in s_deferredQueues)
        {
            if (field.GetValue(world) is not ThreadLocal<Queue<int>> perThread)
            {
                throw new MissingFieldException(typeof(World).FullName, field.Name);
            }

            var sized = new ThreadLocal<Queue<int>>(() => new Queue<int>(pairs));
            if (perThread.IsValueCreated)
            {
                var mine = perThread.Value!;
                mine.EnsureCapacity(pairs);
                sized.Value = mine;
            }
            else
            {
                _ = sized.Value;
            }

            field.SetValue(world, sized);
            perThread.Dispose();
        }
    }

    private static int MovableBodies(World world)
    {
        int count = 0;
        foreach (var body in world.RigidBodies)
        {
            if (body.MotionType != MotionType.Static)
            {
                count++;
            }
        }

        return count;
    }

    private static FieldInfo[] IslandSearchFields()
    {
        var helper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")
            ?? throw new TypeLoadException("Jitter2.Collision.IslandHelper is missing.");
        string[] names = ["leftSearchQueue", "rightSearchQueue", "visitedBodiesLeft", "visitedBodiesRight"];
        return Array.ConvertAll(names, name => helper.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(helper.FullName, name));
    }

    private static FieldInfo WorldField(string name) =>
        typeof(World).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(typeof(World).FullName, name);

    private static FieldInfo InstanceField(Type type, string name) =>
        type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
        ?? throw new MissingFieldException(type.FullName, name);

    private static void SetListCapacity(object list, int capacity)
    {
        var property = list.GetType().GetProperty(nameof(List<int>.Capacity))
            ?? throw new MissingMemberException(list.GetType().FullName, nameof(List<int>.Capacity));
        if ((int)property.GetValue(list)! < capacity)
        {
            property.SetValue(list, capacity);
        }
    }

    /// <summary>Replaces the array behind one of Jitter's growable collections with a longer copy.</summary>
    private static void GrowArray(object owner, string field, int length)
    {
        var info = InstanceField(owner.GetType(), field);
        var array = (Array)info.GetValue(owner)!;
        if (array.Length >= length)
        {
            return;
        }

        var longer = Array.CreateInstance(array.GetType().GetElementType()!, length);
        Array.Copy(array, longer, array.Length);
        info.SetValue(owner, longer);
    }

    private static void ReserveShards(object sharded, int pairs)
    {
        var shards = (Dictionary<ArbiterKey, Arbiter>[])InstanceField(sharded.GetType(), "dictionaries").GetValue(sharded)!;

        // Keys spread over the shards by hash, unevenly: each gets room for twice its share.
        int each = (2 * pairs / shards.Length) + 16;
        foreach (var shard in shards)
        {
            shard.EnsureCapacity(each);
        }
    }
}
