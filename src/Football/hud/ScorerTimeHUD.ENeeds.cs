namespace Football;

// Declared here until the owner's file has it.
public partial class ScorerTimeHUD
{
    public float timeMatch = 2f;
    public static int fullTime;
}
