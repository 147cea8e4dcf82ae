using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Football.Platform;

/// <summary>
/// The private members of Jitter the engine reaches by name, found once. Each one keeps the match loop from
/// allocating or keeps a reused shape honest; a Jitter build without one still plays, and says so in the log, once.
/// </summary>
static class JitterInternals
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly List<string> missing = new();
    static readonly HashSet<string> reported = new();

    /// <summary>The world's stock of arbiters, one per touching pair of shapes.</summary>
    public static readonly FieldInfo ArbiterPool = Field(typeof(World), "arbiterPool");
    /// <summary>The world's list of swept (CCD) queries, one per fast body.</summary>
    public static readonly FieldInfo CcdQueries = Field(typeof(World), "ccdQueries");
    /// <summary>The world's stock of islands.</summary>
    public static readonly FieldInfo IslandPool = Field(typeof(World), "islandPool");
    /// <summary>The broadphase's pair table, its slots and its count of pairs.</summary>
    public static readonly FieldInfo PotentialPairs = Field(typeof(DynamicTree), "potentialPairs");
    public static readonly FieldInfo PairSlots = Field(PotentialPairs?.FieldType, "Slots", "potentialPairs.Slots");
    public static readonly FieldInfo PairCount = Field(PotentialPairs?.FieldType, "count", "potentialPairs.count");
    /// <summary>A shape's id, read-only in Jitter: a shape taken again is given a new one.</summary>
    public static readonly FieldInfo ShapeId = Field(typeof(Shape), "ShapeId", expected: typeof(ulong));

    /// <summary>The members this Jitter build lacks, as "Type.member".</summary>
    public static IReadOnlyList<string> Missing
    {
        get { lock (missing) return missing.ToArray(); }
    }

    static FieldInfo Field(Type owner, string name, string shown = null, Type expected = null)
    {
        shown = (owner?.Name ?? typeof(DynamicTree).Name) + "." + (shown ?? name);
        var f = owner?.GetField(name, Instance);
        if (f != null && (expected == null || f.FieldType == expected)) return f;
        lock (missing) missing.Add(shown);
        Log.Warn($"physics: this Jitter build has no {shown}; the engine goes on without it");
        return null;
    }

    /// <summary>A member was there but using it failed: logged the first time for that member, then left alone.</summary>
    public static void Failed(string member, Exception e)
    {
        lock (reported) if (!reported.Add(member)) return;
        Log.Warn($"physics: using Jitter's {member} failed ({e.GetType().Name}: {e.Message}); the engine goes on without it");
    }
}
