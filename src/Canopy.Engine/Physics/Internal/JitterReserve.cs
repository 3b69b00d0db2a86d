using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// Gives Jitter2's bookkeeping collections their working size up front. Jitter2 2.13 keeps a
/// world's arbiters, pools and scratch lists, and each body's contact set, connections and island,
/// in .NET collections that start empty and reallocate the first time play needs more: a rock's
/// contact set the first time a creature touches it, an arbiter table shard the first time its
/// random share of the pairs reaches a new count. With 500 bodies those firsts keep coming for
/// tens of thousands of steps (0.1–0.4 B per frame); nothing in its public API sizes them, so they
/// are reached here by field name, once per world and per body (not per step). A missing field
/// (another Jitter2 version) is skipped and listed in <see cref="Missing"/>, which a test checks.
/// The sizes are about twice the largest counts seen over 20,000 frames of every level.
/// </summary>
internal static class JitterReserve
{
    /// <summary>Contact pairs the world is sized for (largest seen in a level: 29).</summary>
    public const int Pairs = 64;

    /// <summary>Contact pairs of a moving body (largest seen: 8, a creature on terrain triangles).</summary>
    public const int MovingBodyPairs = 32;

    /// <summary>Contact pairs per shape of a static body (largest seen: 1 per shape; 28 on the 30,000-triangle terrain).</summary>
    public const int PairsPerStaticShape = 4;

    /// <summary>Moving bodies touching one moving body, and bodies in one island (largest seen: 3).</summary>
    public const int Connections = 16;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly List<string> MissingFields = [];
    private static readonly FieldInfo? Arbiters = Field(typeof(World), "arbiters");
    private static readonly FieldInfo? ArbiterPool = Field(typeof(World), "arbiterPool");
    private static readonly FieldInfo? IslandPool = Field(typeof(World), "islandPool");
    private static readonly FieldInfo? DeferredArbiters = Field(typeof(World), "deferredArbiters");
    private static readonly FieldInfo? BrokenArbiters = Field(typeof(World), "brokenArbiters");
    private static readonly FieldInfo? DispatchArbiters = Field(typeof(World), "dispatchArbiters");
    private static readonly FieldInfo? RetiredArbiters = Field(typeof(World), "retiredArbiters");
    private static readonly FieldInfo? SortedContacts = Field(typeof(World), "sortedContacts");
    private static readonly FieldInfo? IslandRanges = Field(typeof(World), "islandRanges");
    private static readonly FieldInfo? MovedProxies = Field(typeof(DynamicTree), "movedProxies");
    private static readonly FieldInfo? FreeNodes = Field(typeof(DynamicTree), "freeNodes");
    private static readonly FieldInfo? BodyContacts = Field(typeof(RigidBody), "InternalContacts");
    private static readonly FieldInfo? BodyConnections = Field(typeof(RigidBody), "InternalConnections");
    private static readonly FieldInfo? IslandBodies = Field(typeof(Island), "InternalBodies");
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly FieldInfo? SearchQueueLeft = Field(IslandHelper, "leftSearchQueue", Static);
    private static readonly FieldInfo? SearchQueueRight = Field(IslandHelper, "rightSearchQueue", Static);
    private static readonly FieldInfo? VisitedLeft = Field(IslandHelper, "visitedBodiesLeft", Static);
    private static readonly FieldInfo? VisitedRight = Field(IslandHelper, "visitedBodiesRight", Static);

    /// <summary>Fields (or their collections' members) this Jitter2 build does not have; empty for the one we ship.</summary>
    public static IReadOnlyList<string> Missing => MissingFields;

    /// <summary>
    /// Sizes a new world's tables, pools and scratch lists, and the island helper's search lists of
    /// the calling thread (the one that will step it: island splits run there, never on workers).
    /// </summary>
    public static void World(World world)
    {
        if (Arbiters?.GetValue(world) is { } sharded
            && Field(sharded.GetType(), "dictionaries")?.GetValue(sharded) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            // Pairs spread over the shards by a hash seeded per process, so any shard may get many.
            foreach (var shard in shards)
            {
                shard.EnsureCapacity(Pairs);
            }
        }

        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(Pairs);
            while (pool.Count < Pairs)
            {
                pool.Push(new Arbiter());
            }
        }

        (IslandPool?.GetValue(world) as Stack<Island>)?.EnsureCapacity(Pairs);
        Bag(DeferredArbiters?.GetValue(world), Pairs);
        Bag(BrokenArbiters?.GetValue(world), Pairs);
        Bag(MovedProxies?.GetValue(world.DynamicTree), Pairs);
        (FreeNodes?.GetValue(world.DynamicTree) as Stack<int>)?.EnsureCapacity(Pairs);
        ListCapacity(DispatchArbiters?.GetValue(world), Pairs);
        ListCapacity(RetiredArbiters?.GetValue(world), Pairs);
        ListCapacity(SortedContacts?.GetValue(world), Pairs);
        ListCapacity(IslandRanges?.GetValue(world), Pairs);
        Scratch(SearchQueueLeft, static () => new Queue<RigidBody>(Connections), static q => ((Queue<RigidBody>)q).EnsureCapacity(Connections));
        Scratch(SearchQueueRight, static () => new Queue<RigidBody>(Connections), static q => ((Queue<RigidBody>)q).EnsureCapacity(Connections));
        Scratch(VisitedLeft, static () => new List<RigidBody>(Connections), static l => ListCapacity(l, Connections));
        Scratch(VisitedRight, static () => new List<RigidBody>(Connections), static l => ListCapacity(l, Connections));
    }

    /// <summary>
    /// Sizes a body's contact set for the pairs it can be in, and a moving body's connections and
    /// island. Call when a body has its shapes, and again when it starts to move.
    /// </summary>
    public static void Body(RigidBody body)
    {
        var moving = body.MotionType != MotionType.Static;
        var pairs = moving ? MovingBodyPairs : Math.Clamp(PairsPerStaticShape * body.Shapes.Count, PairsPerStaticShape, Pairs);
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(pairs);
        if (moving)
        {
            ListCapacity(BodyConnections?.GetValue(body), Connections);
            (IslandBodies?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(Connections);
        }
    }

    private static void Bag(object? bag, int capacity)
    {
        // Jitter2's own bag: its growth step is private, and keeps the contents.
        if (bag is null)
        {
            return;
        }

        if (bag.GetType().GetMethod("EnsureCapacity", Instance, [typeof(int)]) is { } grow)
        {
            grow.Invoke(bag, [capacity]);
        }
        else
        {
            Note($"{bag.GetType().Name}.EnsureCapacity");
        }
    }

    private static void ListCapacity(object? list, int capacity)
    {
        if (list?.GetType().GetProperty("Capacity") is { } property && (int)property.GetValue(list)! < capacity)
        {
            property.SetValue(list, capacity);
        }
    }

    private static void Scratch(FieldInfo? field, Func<object> make, Action<object> grow)
    {
        if (field is null)
        {
            return;
        }

        if (field.GetValue(null) is { } existing)
        {
            grow(existing);
        }
        else
        {
            field.SetValue(null, make());
        }
    }

    private static FieldInfo? Field(Type? type, string name, BindingFlags flags = Instance)
    {
        var field = type?.GetField(name, flags);
        if (field is null)
        {
            Note($"{type?.Name ?? "?"}.{name}");
        }

        return field;
    }

    private static void Note(string member)
    {
        lock (MissingFields)
        {
            if (!MissingFields.Contains(member))
            {
                MissingFields.Add(member);
            }
        }
    }
}
