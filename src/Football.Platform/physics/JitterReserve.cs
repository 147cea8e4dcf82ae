using System.Collections.Concurrent;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Football.Platform;

/// <summary>
/// Jitter grows its lists, sets and pools the first time a match needs more of them (a pair of bodies touching for
/// the first time, a bigger island): a few hundred bytes now and then, long after the start. Growing them once, up
/// front, keeps the match loop from allocating. Jitter keeps these private: the ones named are in
/// <see cref="JitterInternals"/>, the rest are found by their kind; on another Jitter build whatever is not found is
/// left to grow as before, and the log says so.
/// </summary>
static class JitterReserve
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fields = new();
    static readonly ConcurrentDictionary<Type, MethodInfo> ensure = new();

    /// <summary>The world's and its broadphase's own collections, and a stock of arbiters (one per touching pair of shapes) and islands.</summary>
    public static void World(World world, int capacity)
    {
        Collections(world, capacity);
        Collections(world.DynamicTree, capacity);
        try
        {
            if (JitterInternals.ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
                while (pool.Count < capacity) pool.Push(new Arbiter());
        }
        catch (Exception e) { JitterInternals.Failed("World.arbiterPool", e); }
        Islands(world);
    }

    /// <summary>Jitter's list of swept (CCD) queries, one per fast body, made on the first step they are needed.</summary>
    public static System.Collections.IList CcdQueries(World world)
    {
        try { return JitterInternals.CcdQueries?.GetValue(world) as System.Collections.IList; }
        catch (Exception e) { JitterInternals.Failed("World.ccdQueries", e); return null; }
    }

    /// <summary>Room for hits in the queries from index <paramref name="from"/> on (a query's first hit would grow its list).</summary>
    public static void Queries(System.Collections.IList queries, int from, int capacity)
    {
        for (int i = from; i < queries.Count; i++) if (queries[i] is { } q) Collections(q, capacity);
    }

    const int SpareIslands = 32;

    /// <summary>Every new body takes an island from the pool, so the pool is topped up after each: a split island
    /// in the match then finds one ready.</summary>
    static void Islands(World world)
    {
        try
        {
            if (JitterInternals.IslandPool?.GetValue(world) is Stack<Jitter2.Collision.Island> islands)
                while (islands.Count < SpareIslands)
                {
                    var island = new Jitter2.Collision.Island();
                    Collections(island, 32);
                    islands.Push(island);
                }
        }
        catch (Exception e) { JitterInternals.Failed("World.islandPool", e); }
    }

    /// <summary>
    /// Jitter's scratch space per thread (the collision solver, island searches, tree queries) is made the first time
    /// a thread needs it: a window's game thread would make ~36 KB a few seconds into its first match. Made here
    /// instead, on the thread that will step the world.
    /// </summary>
    public static void Thread(int capacity)
    {
        try
        {
            foreach (var f in threadStatics.Value)
            {
                if (f.FieldType.IsValueType) { f.GetValue(null); continue; } // touching it makes this thread's copy
                var v = f.GetValue(null);
                if (v == null && f.FieldType.GetConstructor(new[] { typeof(int) }) is { } make) f.SetValue(null, make.Invoke(new object[] { capacity }));
                else if (v != null) Ensure(v, capacity);
            }
            // The collision solver makes its polytope at the first deep overlap it meets: give it one now.
            var probe = new Probe();
            var turn = JQuaternion.Identity;
            var offset = new JVector(0.1f, 0f, 0f);
            NarrowPhase.Collision(probe, probe, turn, offset, out _, out _, out _, out _);
            NarrowPhase.MprEpa(probe, probe, turn, offset, out _, out _, out _, out _, 0f);
        }
        catch (Exception e) { JitterInternals.Failed("thread scratch space", e); }
    }

    /// <summary>A sphere of radius 0.5 at the origin, made without a Jitter shape (those take ids from the world).</summary>
    readonly struct Probe : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float l = direction.Length();
            result = l > 1e-9f ? direction * (0.5f / l) : new JVector(0.5f, 0f, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    static readonly Lazy<FieldInfo[]> threadStatics = new(() =>
    {
        var list = new List<FieldInfo>();
        foreach (var t in typeof(World).Assembly.GetTypes())
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(ThreadStaticAttribute), false) && !t.ContainsGenericParameters
                    && (f.FieldType.IsValueType || IsCollection(f.FieldType))) list.Add(f);
        return list.ToArray();
    });

    /// <summary>A new body's sets of contacts and connections, and its island's set of bodies.</summary>
    public static void Body(RigidBody body, int capacity)
    {
        Collections(body, capacity);
        if (body.Island != null) Collections(body.Island, capacity);
        Islands(body.World);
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
        catch (Exception e) { JitterInternals.Failed(o.GetType().Name + " collections", e); }
    }

    static void Ensure(object collection, int capacity)
    {
        var m = ensure.GetOrAdd(collection.GetType(), t => t.GetMethod("EnsureCapacity", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, new[] { typeof(int) }));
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
