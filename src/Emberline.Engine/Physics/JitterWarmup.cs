using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Emberline.Engine.Physics;

/// <summary>
/// Jitter2 grows some of its tables the first time they are used: each body's set of contacts,
/// the shards of the world's contact dictionary and its pool of contact records. Driving into new
/// streets would then allocate whenever the truck first touches another piece of road, so they are
/// sized up front. The library keeps them private, so they are found by name (the package version
/// is pinned); should a release rename one, its warm-up does nothing and the steady-play allocation
/// test shows it.
/// </summary>
internal static class JitterWarmup
{
    /// <summary>Contacts a body holds before its set grows: the truck on a road piece, a car against a kerb.</summary>
    public const int ContactsPerBody = 4;
    public const int PooledArbiters = 256;
    public const int ArbitersPerShard = 16;

    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    private static readonly FieldInfo? s_contacts = typeof(RigidBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? s_arbiterPool = typeof(World).GetField("arbiterPool", Private);
    private static readonly FieldInfo? s_arbiters = typeof(World).GetField("arbiters", Private);

    public static void PrepareBody(RigidBody body)
    {
        if (s_contacts?.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(ContactsPerBody);
    }

    public static void PrepareWorld(World world)
    {
        if (s_arbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(PooledArbiters);
            for (int i = 0; i < PooledArbiters; i++)
            {
                if (Activator.CreateInstance(typeof(Arbiter), nonPublic: true) is Arbiter a) pool.Push(a);
            }
        }
        object? sharded = s_arbiters?.GetValue(world);
        FieldInfo? shards = sharded?.GetType().GetField("dictionaries", Private);
        if (shards?.GetValue(sharded) is Dictionary<ArbiterKey, Arbiter>[] dictionaries)
        {
            foreach (Dictionary<ArbiterKey, Arbiter> d in dictionaries) d.EnsureCapacity(ArbitersPerShard);
        }
    }
}
