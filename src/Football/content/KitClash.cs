using Football.Platform;

namespace Football.Content;

/// <summary>
/// Kits that never clash: colours are compared as the eye sees them (CIE Lab distance), a shirt by its colour at a
/// distance (its pattern mixed in). When the two shirts are close, the away side changes into its second colour, or,
/// when that is close too, into the stock colour farthest from the home shirt. Keepers take the stock colour
/// farthest from both outfield shirts, and from each other.
/// </summary>
public static class KitClash
{
    /// <summary>Shirts closer than this (Lab distance) clash.</summary>
    public const float ClashDistance = 40f;

    static Color C(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    /// <summary>Change-kit colours tried when a side's second colour will not do.</summary>
    static readonly Color[] changeColors =
        { C(245, 245, 245), C(25, 25, 28), C(235, 110, 20), C(120, 40, 150), C(200, 30, 35), C(110, 175, 230), C(250, 210, 20), C(20, 140, 60) };

    /// <summary>Keeper colours: loud ones first, so ties go to a colour no outfield kit wears.</summary>
    static readonly Color[] keeperColors =
        { C(40, 170, 90), C(245, 200, 30), C(255, 120, 20), C(230, 60, 160), C(150, 60, 200), C(60, 220, 220), C(25, 25, 28), C(160, 160, 165), C(245, 245, 245) };

    /// <summary>How far apart two colours look: Euclidean distance in CIE Lab (about 2.3 is just noticeable).</summary>
    public static float Distance(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return MathF.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    /// <summary>The shirt's colour at a distance: its pattern's second colour mixed in by how much of the shirt it covers.</summary>
    public static Color Seen(KitColors k) => Color.Lerp(k.Shirt, k.Second, k.Pattern switch
    {
        KitPattern.Stripes or KitPattern.NarrowStripes or KitPattern.Hoops or KitPattern.Halves => 0.5f,
        KitPattern.Band or KitPattern.Sash => 0.18f,
        _ => 0.08f,
    });

    /// <summary>The pitch's grass between its two mowing shades, as a shirt is seen against it.</summary>
    public static readonly Color Grass = C(55, 117, 40);
    /// <summary>A shirt nearer the grass than this (Lab distance) is lost on the pitch.</summary>
    public const float GrassDistance = 32f;

    /// <summary>The kit as made: a shirt that looks too close to the grass is taken darker, step by step, until it reads.</summary>
    public static KitColors ReadableOnGrass(KitColors k)
    {
        for (int i = 0; i < 8 && Distance(Seen(k), Grass) < GrassDistance; i++)
            k = new KitColors(new Color(k.Shirt.R * 0.8f, k.Shirt.G * 0.8f, k.Shirt.B * 0.8f, k.Shirt.A), k.Second, k.Shorts, k.Socks, k.Pattern);
        return k;
    }

    public static bool Clash(KitColors a, KitColors b) => Distance(Seen(a), Seen(b)) < ClashDistance;

    /// <summary>What the away side wears against the home side: its own kit, or a change kit when the shirts clash.</summary>
    public static KitColors AwayKit(KitColors home, KitColors away)
    {
        if (!Clash(home, away)) return away;
        var homeShirt = Seen(home);
        Color shirt;
        if (Distance(away.Second, homeShirt) >= ClashDistance * 1.5f) shirt = away.Second;
        else shirt = Farthest(changeColors, homeShirt, homeShirt);
        // The first kit's shirt colour becomes the trim, unless it would vanish against the new shirt.
        var trim = Distance(away.Shirt, shirt) >= ClashDistance ? away.Shirt : away.Shorts;
        var shorts = Distance(away.Shorts, shirt) >= ClashDistance * 0.5f ? away.Shorts : trim;
        return new KitColors(shirt, trim, shorts, shirt, KitPattern.Plain);
    }

    /// <summary>The two keepers' shirt colours: each far from both outfield shirts, the second also far from the first.</summary>
    public static (Color home, Color away) KeeperShirts(Color homeShirt, Color awayShirt)
    {
        var first = Farthest(keeperColors, homeShirt, awayShirt);
        Color second = first; float best = -1;
        foreach (var c in keeperColors)
        {
            float d = MathF.Min(MathF.Min(Distance(c, homeShirt), Distance(c, awayShirt)), Distance(c, first));
            if (d > best + 0.5f) { best = d; second = c; }
        }
        return (first, second);
    }

    /// <summary>A keeper's kit in the given shirt colour: dark shorts, or light ones under a dark shirt.</summary>
    public static KitColors KeeperKit(Color shirt)
    {
        var (l, _, _) = Lab(shirt);
        var dark = C(25, 25, 28);
        var shorts = l < 30 ? C(160, 160, 165) : dark;
        return new KitColors(shirt, shorts, shorts, shirt, KitPattern.Band);
    }

    static Color Farthest(Color[] palette, Color x, Color y)
    {
        Color pick = palette[0]; float best = -1;
        foreach (var c in palette)
        {
            float d = MathF.Min(Distance(c, x), Distance(c, y));
            // a clear margin is needed to pass an earlier entry, so the order breaks near-ties
            if (d > best + 0.5f) { best = d; pick = c; }
        }
        return pick;
    }

    static (float L, float A, float B) Lab(Color c)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        float fx = F(x), fy = F(y), fz = F(z);
        return (116f * fy - 16f, 500f * (fx - fy), 200f * (fy - fz));
    }
}
