namespace Football.Match;

public enum InGameState
{
    CAMERA_SHOW = 0, PLAYING = 1, TRAINING = 2, TRAINING_FINISH = 3, PREPARE_TO_KICK_OFF = 4, KICK_OFF = 5,
    PRE_GOAL = 6, GOAL = 7, CORNER = 8, CORNER_APUNTANDO = 9, CORNER_SANCDO = 10, CORNER_SANCDO2 = 11, CORNER_SACDO = 12,
    SAQUE_BANDA = 13, SAQUE_BANDA_APUNTANDO = 14, SAQUE_BANDA_SCANDO = 15, SAQUE_BANDA_SCADO = 16,
    SAQUE_PUERTA = 17, SAQUE_PUERTA_CARRERILA = 18, SAQUE_PUERTA_SCANDO = 19,
    // Later additions keep the numbers above: stored and online values mean what they always did.
    FREE_KICK = 20, FREE_KICK_AIMING = 21, FREE_KICK_KICKING = 22, PENALTY = 23, PENALTY_AIMING = 24, PENALTY_KICKING = 25,
}

public enum eKindCompetition { FRIENDLY = 0, ONLINE = 1 }

public enum LevelOfDifficulty { EASY = 0, MEDIUM = 1, HARD = 2 }

/// <summary>The restart a home side's pass tap takes.</summary>
public enum UserRestart { None, KickOff, Corner, ThrowIn, FreeKick, Penalty }
