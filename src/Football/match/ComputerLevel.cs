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
    /// <summary>The carrier's pass timer: a new look for a team-mate in front after this many seconds (range).</summary>
    public float PassLookMin { get; init; }
    public float PassLookMax { get; init; }
    /// <summary>The carrier's reaction to a home player this near the ball: a pass at once to a team-mate in front (0: none, m).</summary>
    public float PressurePass { get; init; }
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
        CarrierSpeed = 2.0f, PresserSpeed = 2.0f, StandOff = 3.0f, TackleOneIn = 3, TackleReach = 1.0f,
        PassLookMin = 1f, PassLookMax = 3f, ShotAim = 0f, KeeperRush = 2.0f, KeeperReach = 1.0f, PenaltyRead = 0.2f, PenaltyMiss = 0.2f, PenaltyInside = 0.4f,
    };

    public static readonly ComputerLevel Medium = new()
    {
        CarrierSpeed = 5.0f, PresserSpeed = 4.5f, StandOff = 3.0f, TackleOneIn = 3, TackleReach = 1.0f,
        PassLookMin = 1f, PassLookMax = 3f, ShotAim = 0f, KeeperRush = 3.0f, KeeperReach = 3.0f, PenaltyRead = 0.4f, PenaltyMiss = 0.1f, PenaltyInside = 0.9f,
    };

    public static readonly ComputerLevel Hard = new()
    {
        CarrierSpeed = 6.0f, PresserSpeed = 5.5f, StandOff = 0.6f, TackleOneIn = 3, TackleReach = 1.2f,
        PassLookMin = 1f, PassLookMax = 3f, PressurePass = 0f, Evade = 4f, ShotAim = 0.8f, KeeperRush = 4.0f, KeeperReach = 5.0f, PenaltyRead = 0.6f, PenaltyMiss = 0.05f, PenaltyInside = 1.6f,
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
