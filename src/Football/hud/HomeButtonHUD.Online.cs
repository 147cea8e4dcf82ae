namespace Football.Hud;

public partial class HomeButtonHUD
{
    // Online the room is left before the way home, so the other device ends its match at once.
    partial void LeaveOnlineRoom() => OnlineSession.Existing?.LeaveAndDisconnect();
}
