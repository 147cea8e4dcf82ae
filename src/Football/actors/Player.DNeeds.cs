namespace Football;

// Declared here until the owner's file has it.
public partial class Player
{
    public bool temporallyUnselectable;
    public float timeToBeSelectable = 1f;
    public float currentAcceleration;
    public Player_State prevState;
    public static bool ballpass, ballshoot, OpenintPlayerGoalShot;
    public void SetState(Player_State s) { prevState = state; state = s; }
}
