namespace Football;

// Declared here until the owner's file has it.
public partial class Player_OpennetPostion
{
    public void AssigenPostionPlayerBack(int PlyerlesValue, int PlyerhighValue) { Platform.Time.Scale = 1f; }
    public void FrontOpennetPostion() { }
}
