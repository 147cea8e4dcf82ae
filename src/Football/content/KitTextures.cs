using System.Numerics;
using Football.Platform;

namespace Football.Content;

public enum KitPattern { Plain, Stripes, Hoops, Sash, Halves, Band, NarrowStripes }

/// <summary>The colours of one kit: shirt (and its second colour for the pattern), shorts, socks, trim.</summary>
public readonly struct KitColors
{
    public readonly Color Shirt, Second, Shorts, Socks;
    public readonly KitPattern Pattern;
    public KitColors(Color shirt, Color second, Color shorts, Color socks, KitPattern pattern = KitPattern.Plain)
    { Shirt = shirt; Second = second; Shorts = shorts; Socks = socks; Pattern = pattern; }
}

/// <summary>
/// Kit textures, made in code. A kit texture is a 64 x 64 atlas: the body parts of a character each show one
/// region of it (<see cref="Regions"/>): shirt, shorts, socks, a near-white skin patch (the skin material's colour
/// gives the tone), a white patch for tinted parts, the keeper's gloves and the trim colour.
/// </summary>
public static class KitTextures
{
    public const int Size = 64;

    public static class Regions
    {
        public static readonly Vector4 Shirt = new(0, 0, 0.5f, 0.5f);
        public static readonly Vector4 Shorts = new(0.5f, 0, 1, 0.25f);
        public static readonly Vector4 Socks = new(0.5f, 0.25f, 1, 0.5f);
        public static readonly Vector4 Skin = new(0, 0.5f, 0.5f, 0.75f);
        public static readonly Vector4 Plain = new(0.5f, 0.5f, 1, 0.75f);
        public static readonly Vector4 Gloves = new(0, 0.75f, 0.5f, 1);
        public static readonly Vector4 Trim = new(0.5f, 0.75f, 1, 1);
    }

    static Color C(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);
    static readonly Color White = C(245, 245, 245), Navy = C(20, 30, 80), Black = C(25, 25, 28), Red = C(200, 30, 35),
        Yellow = C(250, 210, 20), Green = C(20, 140, 60), Blue = C(25, 70, 170), Sky = C(110, 175, 230), Azure = C(30, 100, 200), Gold = C(215, 175, 60);

    /// <summary>The fourteen built-in teams, in the order of the team table (their names are stored as the chosen teams).</summary>
    public static readonly string[] TeamNames =
        { "Africa", "Austria", "Black", "Brazil", "Columbia", "France", "Germany", "Greece", "Italy", "Liverpool", "Manchester", "Maxico", "Real-madrid", "Spain" };

    /// <summary>Kit colours of the fourteen teams (same order as <see cref="TeamNames"/>).</summary>
    public static readonly KitColors[] TeamKits =
    {
        new(Green, Yellow, Green, Yellow, KitPattern.Band),          // Africa
        new(Red, White, White, Red, KitPattern.Band),                // Austria
        new(Black, White, Black, Black, KitPattern.Plain),           // Black
        new(Yellow, Green, Blue, White, KitPattern.Plain),           // Brazil
        new(Yellow, Navy, Navy, Red, KitPattern.Plain),              // Columbia
        new(Navy, White, White, Red, KitPattern.Plain),              // France
        new(White, Black, Black, White, KitPattern.Band),            // Germany
        new(Blue, White, White, Blue, KitPattern.NarrowStripes),     // Greece
        new(Azure, White, White, Azure, KitPattern.Plain),           // Italy
        new(Red, White, Red, Red, KitPattern.Plain),                 // Liverpool
        new(Sky, White, White, Sky, KitPattern.Plain),               // Manchester
        new(Green, Red, White, Red, KitPattern.Plain),               // Maxico
        new(White, Gold, White, White, KitPattern.Plain),            // Real-madrid
        new(Red, Yellow, Navy, Black, KitPattern.Plain),             // Spain
    };

    /// <summary>The menu showcase's kits, served as "Textures/player_" + name + "_texture".</summary>
    public static readonly string[] ShowcaseNames = { "Argentina", "EEUU", "England", "France", "Germany", "Italy", "Spain", "Brazil" };
    static readonly KitColors[] showcaseKits =
    {
        new(Sky, White, Black, White, KitPattern.Stripes),           // Argentina
        new(White, Navy, Navy, White, KitPattern.Hoops),             // EEUU
        new(White, Red, Navy, White, KitPattern.Plain),              // England
        new(Navy, White, White, Red, KitPattern.Plain),              // France
        new(White, Black, Black, White, KitPattern.Band),            // Germany
        new(Azure, White, White, Azure, KitPattern.Plain),           // Italy
        new(Red, Yellow, Navy, Black, KitPattern.Plain),             // Spain
        new(Yellow, Green, Blue, White, KitPattern.Plain),           // Brazil
    };

    public static readonly KitColors KeeperKit = new(C(40, 170, 90), Black, Black, C(40, 170, 90), KitPattern.Band);
    public static readonly KitColors KeeperKit2 = new(C(245, 200, 30), Black, Black, C(245, 200, 30), KitPattern.Band);

    public static int TeamIndex(string team) => Array.IndexOf(TeamNames, team);

    /// <summary>Kits of teams the player added or re-dressed with sheets of their own, by team name.</summary>
    static readonly Dictionary<string, KitColors> userKits = new();
    static readonly object userGate = new();

    public static void AddTeamKit(string team, KitColors kit)
    {
        lock (userGate) userKits[team] = kit;
        Resources.ForgetTexture("Textures/Teams/" + team);
        Resources.ForgetTexture("Textures/Shields/" + team);
    }

    public static void RemoveTeamKit(string team)
    {
        lock (userGate) if (!userKits.Remove(team)) return;
        Resources.ForgetTexture("Textures/Teams/" + team);
        Resources.ForgetTexture("Textures/Shields/" + team);
    }

    public static KitColors? ColorsOf(string team)
    {
        if (team == null) return null;
        lock (userGate) if (userKits.TryGetValue(team, out var k)) return k;
        int i = TeamIndex(team);
        return i < 0 ? null : TeamKits[i];
    }

    /// <summary>The team's kit texture ("Textures/Teams/" + team), or null for a team with no kit.</summary>
    public static Texture2D Team(string team) => ColorsOf(team) == null ? null : Resources.LoadTexture("Textures/Teams/" + team);

    /// <summary>The fourteen kit textures in team-table order (entry 11 "Maxico", 12 "Real-madrid").</summary>
    public static Texture2D[] AllTeams()
    {
        var a = new Texture2D[TeamNames.Length];
        for (int i = 0; i < a.Length; i++) a[i] = Team(TeamNames[i]);
        return a;
    }

    /// <summary>Keeper kits: green ("Textures/Teams/Keeper") and, for the other keeper, yellow ("Textures/Teams/Keeper2").</summary>
    public static Texture2D Keeper(bool second = false) => Resources.LoadTexture(second ? "Textures/Teams/Keeper2" : "Textures/Teams/Keeper");

    internal static Texture2D MakeTeam(string team)
    {
        if (team == "Keeper") return Make(KeeperKit);
        if (team == "Keeper2") return Make(KeeperKit2);
        var kit = ColorsOf(team);
        return kit == null ? null : Make(kit.Value);
    }

    internal static Texture2D MakeShowcase(string name)
    {
        int i = Array.IndexOf(ShowcaseNames, name);
        return i < 0 ? null : Make(showcaseKits[i]);
    }

    public static Texture2D Make(KitColors k)
    {
        // a shirt that would vanish on the grass is made in a shade that reads, the same in the menus and the match
        k = KitClash.ReadableOnGrass(k);
        var t = new Texture2D(Size, Size);
        const int h = Size / 2, q = Size / 4;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                Color c;
                if (y < h && x < h) c = ShirtPixel(k, x, y, h);
                else if (y < q && x >= h) c = y < 2 ? k.Second : k.Shorts;
                else if (y < h && x >= h) c = (y - q) < 3 ? k.Second : k.Socks;
                else if (y < h + q && x < h) c = new Color(0.97f, 0.97f, 0.97f);
                else if (y < h + q) c = Color.White;
                else if (x < h) c = Color.Lerp(k.Second, White, 0.35f);
                else c = k.Second;
                // cloth grain, so flat parts are not dead flat
                float n = (Hash(x, y) - 0.5f) * 0.05f;
                t.SetPixel(x, y, new Color(Math.Clamp(c.R + n, 0, 1), Math.Clamp(c.G + n, 0, 1), Math.Clamp(c.B + n, 0, 1)));
            }
        return t;
    }

    static Color ShirtPixel(KitColors k, int x, int y, int size)
    {
        if (y < 3) return k.Second; // collar
        switch (k.Pattern)
        {
            case KitPattern.Stripes: return (x / 4) % 2 == 0 ? k.Shirt : k.Second;
            // the region's width goes once round the body: 2-texel stripes are about a hand wide on the chest
            case KitPattern.NarrowStripes: return (x / 2) % 2 == 0 ? k.Shirt : k.Second;
            case KitPattern.Hoops: return (y / 4) % 2 == 0 ? k.Shirt : k.Second;
            case KitPattern.Sash: return MathF.Abs(x - y) < 4 ? k.Second : k.Shirt;
            case KitPattern.Halves: return x < size / 2 ? k.Shirt : k.Second;
            case KitPattern.Band: return y > size * 0.38f && y < size * 0.55f ? k.Second : k.Shirt;
            default: return x < 2 || x >= size - 2 ? k.Second : k.Shirt;
        }
    }

    /// <summary>Average colour of a texture region (u0, v0, u1, v1), v measured from the top row.</summary>
    public static Color AverageRegion(Texture2D t, Vector4 uv) => t.AverageRegion(uv);

    internal static float Hash(int x, int y, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }
}
