using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// Dresses the crowd: the home end in the home shirts, the away end in the away side's (as worn, a change kit
/// included), the sides a mix of both and plain clothes. At a goal the scoring side's fans jump and wave for a while.
/// </summary>
public sealed class Supporters : MatchComponent
{
    /// <summary>Seconds a goal's cheer takes to die down.</summary>
    public const float CheerSeconds = 9f;
    /// <summary>The share of fans in their side's shirt (the rest in plain clothes); on the sides, each side's share.</summary>
    public const float FanShirts = 0.72f, SideShirts = 0.3f;

    static readonly Color[] plainClothes =
    {
        Color.FromBytes(40, 44, 52), Color.FromBytes(200, 200, 196), Color.FromBytes(70, 80, 110), Color.FromBytes(120, 100, 80),
        Color.FromBytes(150, 40, 40), Color.FromBytes(30, 90, 70), Color.FromBytes(210, 180, 90), Color.FromBytes(90, 90, 96),
    };

    CrowdRenderer crowd;
    CoreGame core;
    int homeGoals, awayGoals;

    protected internal override void FirstFrame()
    {
        crowd = GetComponent<CrowdRenderer>();
        core = Match?.Controller;
        if (crowd == null) return;
        var home = ShirtOf(core?.playersLocal, Color.FromBytes(200, 40, 40));
        var away = ShirtOf(core?.playersVisit, Color.FromBytes(40, 80, 200));
        Dress(crowd, home, away, 12345);
        if (core != null) { homeGoals = core.score_local; awayGoals = core.score_visiting; }
    }

    /// <summary>Every seat's shirt by its side, the same for the same seed.</summary>
    public static void Dress(CrowdRenderer crowd, Color home, Color away, int seed)
    {
        var rng = new Random(seed);
        if (crowd.Shirts.Length != crowd.Count) crowd.Shirts = new Color[crowd.Count];
        for (int i = 0; i < crowd.Count; i++)
        {
            float r = rng.NextSingle();
            var plain = plainClothes[rng.Next(plainClothes.Length)];
            crowd.Shirts[i] = crowd.Sides[i] switch
            {
                1 => r < FanShirts ? home : plain,
                2 => r < FanShirts ? away : plain,
                _ => r < SideShirts ? home : r < 2 * SideShirts ? away : plain,
            };
        }
        crowd.Version++;
    }

    /// <summary>The colour a side's shirt shows from afar: its kit texture's shirt, or the fallback.</summary>
    static Color ShirtOf(List<Player> side, Color fallback)
    {
        if (side == null || side.Count == 0 || side[0] == null) return fallback;
        var kit = side[0].GameObject.GetComponentInChildren<SkinnedRenderer>()?.Materials[Characters.KitSlot];
        var tex = kit?.MainTexture;
        if (tex == null) return kit?.Color ?? fallback;
        var c = tex.AverageRegion(KitTextures.Regions.Shirt);
        return new Color(c.R * kit.Color.R, c.G * kit.Color.G, c.B * kit.Color.B);
    }

    protected internal override void FrameStep()
    {
        if (crowd == null) return;
        float fade = Time.DeltaTime / CheerSeconds;
        crowd.HomeCheer = MathF.Max(0f, crowd.HomeCheer - fade);
        crowd.AwayCheer = MathF.Max(0f, crowd.AwayCheer - fade);
        if (core == null) return;
        if (core.score_local > homeGoals) crowd.HomeCheer = 1f;
        if (core.score_visiting > awayGoals) crowd.AwayCheer = 1f;
        homeGoals = core.score_local; awayGoals = core.score_visiting;
    }
}
