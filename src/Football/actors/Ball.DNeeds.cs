using Football.Platform;

namespace Football;

// Declared here until the owner's file has it.
public partial class Ball
{
    public bool isPassing;
    public Transform passingDest;
    public void SetScorer(int local, int visit) { }
    public void ChangeStateInGame(InGameState state) { }
}
