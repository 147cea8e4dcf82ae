namespace Football;

// Declared here until the owner's file has it.
public partial class Player
{
    public Player_State state = Player_State.PREPARE_TO_KICK_OFF;
}
