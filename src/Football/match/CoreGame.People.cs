using Football.Actors;

namespace Football.Match;

// Whose keys a stopped match waits for when the people at the machine play it.
public partial class CoreGame
{
    /// <summary>
    /// The controls that take the restart under way: its taker's person's, or else the taking side's person nearest
    /// the ball (alone: the user's).
    /// </summary>
    GameControls TakerControls => Ball?.RestartControls(candidateTosaqueBanda, !AwayTakesRestart) ?? GameControls.Current;
}
