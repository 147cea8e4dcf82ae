using System.Collections.Concurrent;
using System.Reflection;
using Jitter2;
using Jitter2.Dynamics;

namespace Football.Platform;

/// <summary>
/// Jitter grows its lists, sets and pools the first time a match needs more of them (a pair of bodies touching for
/// the first time, a bigger island): a few hundred bytes now and then, long after the start. Growing them once, up
/// front, keeps the match loop from allocating. Jitter keeps these private, so they are found by reflection; on
/// another Jitter build whatever is not found is simply left to grow as before.
/// </summary>
static class JitterReserve
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fields = new();
    static readonly ConcurrentDictionary<Type, MethodInfo> ensure = new();

    /// <summary>The world's own collections, and a stock of arbiters (one per touching pair of shapes) and islands.</summary>
    public static void World(World world, int capacity)
    {
        Collections(world, capacity);
        try
        {
            if (typeof(World).GetField("arbiterPool", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(world) is Stack<Arbiter> pool)
                while (pool.Count < capacity) pool.Push(new Arbiter());
            if (typeof(World).GetField("islandPool", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(world) is Stack<Jitter2.Collision.Island> islands)
                while (islands.Count < capacity / 4)
                {
                    var island = new Jitter2.Collision.Island();
                    Collections(island, 32);
                    islands.Push(island);
                }
        }
        catch (Exception) { /* another Jitter build */ }
    }

    /// <summary>A new body's sets of contacts and connections, and its island's set of bodies.</summary>
    public static void Body(RigidBody body, int capacity)
    {
        Collections(body, capacity);
        if (body.Island != null) Collections(body.Island, capacity);
    }

    /// <summary>Calls EnsureCapacity on every collection the object holds in a field (and on each one of an array of them).</summary>
    static void Collections(object o, int capacity)
    {
        try
        {
            foreach (var f in fields.GetOrAdd(o.GetType(), Fields))
            {
                var v = f.GetValue(o);
                if (v is Array a) { foreach (var e in a) if (e != null) Ensure(e, capacity); }
                else if (v != null) Ensure(v, capacity);
            }
        }
        catch (Exception) { /* another Jitter build */ }
    }

    static void Ensure(object collection, int capacity)
    {
        var m = ensure.GetOrAdd(collection.GetType(), t => t.GetMethod("EnsureCapacity", BindingFlags.Public | BindingFlags.Instance, new[] { typeof(int) }));
        if (m != null) m.Invoke(collection, new object[] { capacity });
        else if (collection.GetType().Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true) Collections(collection, capacity);
    }

    static FieldInfo[] Fields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsArray ? IsCollection(ft.GetElementType()) : IsCollection(ft) || IsJitterHolder(ft)) list.Add(f);
            }
        return list.ToArray();
    }

    static bool IsCollection(Type t) => t.IsGenericType && t.Namespace == "System.Collections.Generic" && !t.IsValueType;

    // Jitter's own wrappers around collections (a sharded dictionary, partitioned sets), one level down.
    static bool IsJitterHolder(Type t) => !t.IsValueType && t.IsGenericType && t.Namespace?.StartsWith("Jitter2.DataStructures", StringComparison.Ordinal) == true;
}
