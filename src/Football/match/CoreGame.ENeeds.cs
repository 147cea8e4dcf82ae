/*
 * Holds a match's state, scores and screen objects as plain fields; a new instance starts in
 * PLAYING at 0 - 0.
 */
using Football.Platform;

namespace Football;

// Declared here until the owner's file has it.
public partial class CoreGame
{
    public GameObject MatchSummaryPanel;
    public GameObject counterpanel;
    public GameObject goalpanal;
    public GameObject MainMenuButn;
    public GameObject ContinueBtn;
    public GameObject candidateTosaqueBanda;
    public InGameState state = InGameState.PLAYING;
    public int score_local;
    public int score_visiting;
    public ScorerTimeHUD scorerTime;
    public UiImage spriteShieldLocal;
    public UiImage spriteShieldVisit;
    public GameObject Pausebtn;
    /// <summary>
    /// Static, so these flags and goal counts outlive the instance and do not restart with a new
    /// one.
    /// </summary>
    public static bool startGame;
    public static bool GameSummaryCallHalfTime;
    public static int GoalPlayer;
    public static int GoalOther;
    public InGameState GetState() => state;
}
