namespace Football.Match;

/// <summary>
/// What the chosen difficulty changes, in one place: the computer side's figures for each level. Medium is the
/// game as its rules describe it; Easy and Hard move the same levers down or up.
/// </summary>
public sealed class ComputerLevel
{
    /// <summary>Run factor of the computer's carrier (the user's player runs at 6.0 without the ball, 4.2 with it).</summary>
    public float CarrierSpeed { get; init; }
    /// <summary>Run factor of the computer's presser.</summary>
    public float PresserSpeed { get; init; }
    /// <summary>Seconds the presser stands off a home carrier at his guard point before he charges the ball.</summary>
    public float StandOff { get; init; }
    /// <summary>The presser tackles a ball just in front of him on one frame in this many (a draw each frame).</summary>
    public int TackleOneIn { get; init; }
    /// <summary>How far in front of the presser a carried ball may be for that tackle, m.</summary>
    public float TackleReach { get; init; }
    /// <summary>Seconds between the carrier's looks at his options (pass, cross, shot, dribble on).</summary>
    public float ReactionTime { get; init; }
    /// <summary>A home player this near the ball puts the carrier under pressure: he passes sooner or clears, m.</summary>
    public float PressureRange { get; init; }
    /// <summary>How much a second on the ball lowers the carrier's wish to keep it (score per second).</summary>
    public float Impatience { get; init; }
    /// <summary>Up to this much misjudgement is added to each team-mate's pass score (worse choices).</summary>
    public float PassMisjudgement { get; init; }
    /// <summary>The chance one look at the play misses that a team-mate stands offside (he may get the pass).</summary>
    public float OffsideMisread { get; init; }
    /// <summary>What each metre a rival stands inside a pass's reach of its line costs the pass's score (care).</summary>
    public float LaneRisk { get; init; }
    /// <summary>A pass or cross leaves up to this many degrees off its line.</summary>
    public float PassError { get; init; }
    /// <summary>The carrier shoots from within this distance of the goal's centre when he sees it, m.</summary>
    public float ShotRange { get; init; }
    /// <summary>The chance a look at goal from within range ends in a shot; from beyond it (a long shot).</summary>
    public float ShotChance { get; init; }
    public float LongShotChance { get; init; }
    /// <summary>0..1: how far off-ball players move to get open or to cover a lane.</summary>
    public float Positioning { get; init; }
    /// <summary>The carrier's reaction to a home player this near in front of him: he runs round him toward goal (0: none, m).</summary>
    public float Evade { get; init; }
    /// <summary>
    /// The carrier's shot: 0 aims at the goal's centre with the rules' random turn of up to 5 degrees; toward 1 it
    /// aims inside the post away from the keeper and turns less at random.
    /// </summary>
    public float ShotAim { get; init; }
    /// <summary>Both keepers: how fast they rush out, and the reach of their dives (the rules tie these to the level).</summary>
    public float KeeperRush { get; init; }
    public float KeeperReach { get; init; }
    /// <summary>The computer's keeper reads a penalty's side this often (a wrong read dives either way at random).</summary>
    public float PenaltyRead { get; init; }
    /// <summary>The computer's shoot-out taker misses the target this often.</summary>
    public float PenaltyMiss { get; init; }
    /// <summary>...and otherwise places the kick at least this far from the middle of the goal (up to just inside the post), m.</summary>
    public float PenaltyInside { get; init; }

    public static readonly ComputerLevel Easy = new()
    {
        CarrierSpeed = 3.0f, PresserSpeed = 4.0f, StandOff = 1.2f, TackleOneIn = 3, TackleReach = 1.0f,
        ReactionTime = 0.35f, PressureRange = 3.5f, Impatience = 6.5f, PassMisjudgement = 3f, PassError = 3f, OffsideMisread = 0.3f, LaneRisk = 3f,
        ShotRange = 20f, ShotChance = 0.4f, LongShotChance = 0.15f, Positioning = 0.4f, Evade = 0f,
        ShotAim = 0f, KeeperRush = 2.0f, KeeperReach = 1.0f, PenaltyRead = 0.2f, PenaltyMiss = 0.2f, PenaltyInside = 0.4f,
    };

    public static readonly ComputerLevel Medium = new()
    {
        CarrierSpeed = 5.0f, PresserSpeed = 4.5f, StandOff = 3.0f, TackleOneIn = 3, TackleReach = 1.0f,
        ReactionTime = 0.27f, PressureRange = 5.0f, Impatience = 3.8f, PassMisjudgement = 2f, PassError = 1.8f, OffsideMisread = 0.2f, LaneRisk = 4.5f,
        ShotRange = 20f, ShotChance = 0.5f, LongShotChance = 0.2f, Positioning = 0.7f, Evade = 3f,
        ShotAim = 0f, KeeperRush = 3.0f, KeeperReach = 3.0f, PenaltyRead = 0.4f, PenaltyMiss = 0.1f, PenaltyInside = 0.9f,
    };

    public static readonly ComputerLevel Hard = new()
    {
        CarrierSpeed = 6.0f, PresserSpeed = 5.5f, StandOff = 0.6f, TackleOneIn = 3, TackleReach = 1.2f,
        ReactionTime = 0.2f, PressureRange = 6.0f, Impatience = 2.6f, PassMisjudgement = 0.3f, PassError = 1.0f, OffsideMisread = 0.1f, LaneRisk = 3.5f,
        ShotRange = 21f, ShotChance = 0.55f, LongShotChance = 0.2f, Positioning = 1f, Evade = 4f,
        ShotAim = 0.8f, KeeperRush = 4.0f, KeeperReach = 5.0f, PenaltyRead = 0.6f, PenaltyMiss = 0.05f, PenaltyInside = 1.6f,
    };

    public static ComputerLevel For(string stored) => stored switch
    {
        PrefKeys.Easy => Easy,
        PrefKeys.Hard => Hard,
        _ => Medium,
    };

    public static ComputerLevel For(LevelOfDifficulty d) => d switch
    {
        LevelOfDifficulty.EASY => Easy,
        LevelOfDifficulty.HARD => Hard,
        _ => Medium,
    };
}
