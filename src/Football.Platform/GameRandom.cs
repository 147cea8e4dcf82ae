namespace Football.Platform;

/// <summary>The game's one random source; seeded, so a run repeats exactly.</summary>
public sealed class GameRandom
{
    Random rng;
    public GameRandom(int seed) { rng = new Random(seed); Seed = seed; }
    public void Reseed(int seed) { rng = new Random(seed); Seed = seed; drawsAtSeed = Draws; }
    /// <summary>The seed last given; with no draws since, the source is as that seed starts it.</summary>
    public int Seed { get; private set; }
    public long DrawsSinceSeed => Draws - drawsAtSeed;
    long drawsAtSeed;
    /// <summary>Uniform in [a, b].</summary>
    public float Range(float a, float b) { Draws++; return a + (float)rng.NextDouble() * (b - a); }
    /// <summary>Uniform integer in [a, b); a when b is not above a.</summary>
    public int Range(int a, int b) { Draws++; return b <= a ? a : rng.Next(a, b); }
    public float Value { get { Draws++; return (float)rng.NextDouble(); } }
    /// <summary>Numbers drawn so far (a frozen match must draw none).</summary>
    public long Draws { get; private set; }
}

public static class Rng
{
    public static float Range(float a, float b) => Engine.Current.Random.Range(a, b);
    public static int Range(int a, int b) => Engine.Current.Random.Range(a, b);
    public static float Value => Engine.Current.Random.Value;
}
