using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// While a kick-off, corner or throw-in of the user's waits for him, a line under the score says which key takes it
/// on the input he is using ("Z: take the corner", "A: take the corner" on a pad, the pass button when he plays with
/// the pointer); it goes as soon as he takes it. The key is the controls table's, so a rebound pass key reads right.
/// At a shared machine it names the key of the person whose player takes it, on his own device.
/// </summary>
public partial class RestartPrompt : Component
{
    public const string KickOffText = "kick off", CornerText = "take the corner", ThrowInText = "take the throw-in",
        FreeKickText = "take the free kick", PenaltyText = "take the penalty";
    /// <summary>A shoot-out kick at the people's keeper: how he dives (the side held when the ball is struck).</summary>
    public const string KeeperText = "Dive: hold left or right";
    /// <summary>What the on-screen pass button is called in the prompt.</summary>
    public const string PassButton = "Pass button";

    public CoreGame Core;
    public GameObject Panel;
    public UiText Label;
    UserRestart shownFor = UserRestart.None;
    Key shownKey;
    bool shownPointer, pointer, shownKeeper;

    /// <summary>The line for a restart and the name of the key that takes it.</summary>
    public static string TextFor(UserRestart restart, string key)
    {
        string what = restart switch
        {
            UserRestart.KickOff => KickOffText,
            UserRestart.Corner => CornerText,
            UserRestart.ThrowIn => ThrowInText,
            UserRestart.FreeKick => FreeKickText,
            UserRestart.Penalty => PenaltyText,
            _ => null,
        };
        return what == null ? "" : key + ": " + what;
    }

    protected internal override void FrameStep()
    {
        var input = Engine.Current.Input;
        if (input.PointerActive) pointer = true;
        else if (input.AnyKeyHeld) pointer = false;
        var waiting = Core != null && Time.Scale > 0f ? Core.WaitingForUser : UserRestart.None;
        var controls = GameControls.Current;
        bool home = true;
        // At a shared machine either side may wait, for its taker's person's key.
        if (waiting == UserRestart.None && Core != null && Time.Scale > 0f) { waiting = Core.WaitingFor(home: false); home = false; }
        if (waiting != UserRestart.None && Core.Ball != null) controls = Core.Ball.RestartControls(Core.RestartTaker, home) ?? controls;
        var key = controls.Map.For(controls.InUse)[ControlAction.Pass];
        bool keeper = waiting == UserRestart.None && KeeperFacesShootOutKick();
        // The text is made again only when what it says changes: nothing is built frame after frame.
        if (keeper == shownKeeper && waiting == shownFor && (waiting == UserRestart.None || (key == shownKey && pointer == shownPointer))) return;
        shownFor = waiting;
        shownKey = key;
        shownPointer = pointer;
        shownKeeper = keeper;
        if (Label != null) Label.Text = keeper ? KeeperText : TextFor(waiting, pointer ? PassButton : KeyNames.Of(key));
        Panel?.SetActive(keeper || waiting != UserRestart.None);
    }

    /// <summary>The computer's taker is at the spot in a shoot-out and the keeper facing him is the people's.</summary>
    bool KeeperFacesShootOutKick()
    {
        if (Core == null || !Core.InShootOut || Time.Scale <= 0f || Core.Ball == null) return false;
        var kick = Core.Penalty;
        return kick != null && !kick.Kicked && kick.Outcome == null && Core.Ball.HasPeople(!kick.HomeKicks)
            && (Core.state == InGameState.PENALTY_AIMING || Core.state == InGameState.PENALTY_KICKING);
    }
}
