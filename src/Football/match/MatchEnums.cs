namespace Football.Match;

public enum InGameState
{
    CAMERA_SHOW = 0, PLAYING = 1, TRAINING = 2, TRAINING_FINISH = 3, PREPARE_TO_KICK_OFF = 4, KICK_OFF = 5,
    PRE_GOAL = 6, GOAL = 7, CORNER = 8, CORNER_AIMING = 9, CORNER_KICKING = 10, CORNER_STRUCK = 11, CORNER_DONE = 12,
    THROW_IN = 13, THROW_IN_AIMING = 14, THROW_IN_THROWING = 15, THROW_IN_DONE = 16,
    GOAL_KICK = 17, GOAL_KICK_RUN_UP = 18, GOAL_KICK_KICKING = 19,
    // Later additions keep the numbers above: stored and online values mean what they always did.
    FREE_KICK = 20, FREE_KICK_AIMING = 21, FREE_KICK_KICKING = 22, PENALTY = 23, PENALTY_AIMING = 24, PENALTY_KICKING = 25,
}

public enum CompetitionKind { FRIENDLY = 0, ONLINE = 1 }

public enum LevelOfDifficulty { EASY = 0, MEDIUM = 1, HARD = 2 }

/// <summary>The restart a home side's pass tap takes.</summary>
public enum UserRestart { None, KickOff, Corner, ThrowIn, FreeKick, Penalty }
