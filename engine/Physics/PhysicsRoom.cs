using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Rollmorph.Engine;

/// <summary>
/// Room made ahead in the physics library's own tables, which it would otherwise grow during play: a
/// body's set of contacts at its first touch (every crate the ball smashes, every road piece it reaches),
/// the shards of the world's contact table at their first pair, its pool of contact records and its list of
/// contacts to solve as more things touch at once than before, and the pools that take back the island
/// and the tree nodes of a removed body (a smashed crate). Made as a body and the world are made and
/// after a scene's build, so events in play allocate nothing. The tables are private to the library and
/// are reached by name; should an update of the library rename one, that table is just not readied.
/// </summary>
internal static class PhysicsRoom
{
    const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    /// <summary>Contacts a static body keeps room for (the ball, a bolt, a shell at once) and a moving one.</summary>
    public const int StaticContacts = 3, MovingContacts = 8;

    /// <summary>Pairs each shard of the contact table has room for (the shards split one table by key hash).</summary>
    const int PairsPerShard = 8;

    static readonly FieldInfo? BodyContacts = typeof(JRigidBody).GetField("InternalContacts", Private);
    static readonly FieldInfo? ArbiterTable = typeof(World).GetField("arbiters", Private);
    static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Private);
    static readonly FieldInfo? FreeNodes = typeof(DynamicTree).GetField("freeNodes", Private);
    static readonly FieldInfo? Shards = ArbiterTable?.FieldType.GetField("dictionaries", Private);
    static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Private);
    static readonly FieldInfo? SortedContacts = typeof(World).GetField("sortedContacts", Private);

    /// <summary>Contact records (arbiters) made with the world, for that many touching shape pairs at once.</summary>
    const int Arbiters = 32;

    /// <summary>A new body's contact set gets room for <paramref name="contacts"/> touches.</summary>
    public static void ForBody(JRigidBody body, int contacts)
    {
        if (BodyContacts?.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(contacts);
    }

    /// <summary>
    /// A new world's contact table gets room in every shard for its share of the pairs, its pool of
    /// contact records a record for each of them, and its list of contacts to solve room for them all.
    /// </summary>
    public static void ForWorld(World world)
    {
        if (ArbiterTable?.GetValue(world) is { } table && Shards?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(PairsPerShard);
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
            while (pool.Count < Arbiters) pool.Push(new Arbiter());
        // A list of a struct private to the library: its capacity is set by name as well.
        if (SortedContacts?.GetValue(world) is { } sorted && sorted.GetType().GetProperty("Capacity") is { } capacity && capacity.GetValue(sorted) is int room && room < Arbiters)
            capacity.SetValue(sorted, Arbiters);
    }

    /// <summary>
    /// The pools that take back what a removed body held get room for every body and shape now in the
    /// world, so removing any of them during play grows neither.
    /// </summary>
    public static void ForRemovals(World world, int shapes)
    {
        if (IslandPool?.GetValue(world) is Stack<Island> islands) islands.EnsureCapacity(islands.Count + world.RigidBodies.Count);
        if (FreeNodes?.GetValue(world.DynamicTree) is Stack<int> nodes) nodes.EnsureCapacity(nodes.Count + 2 * shapes);
    }
}
