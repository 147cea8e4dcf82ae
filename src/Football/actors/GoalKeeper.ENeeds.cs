namespace Football;

// Declared here until the owner's file has it.
public partial class GoalKeeper
{
    public static int openentGoalShot;
    public static int playerGoalShot;
}
