using System.Numerics;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// Which way the player's side attacks (the home side, or online the away side on the device that is not the master), as the camera shows it: a banner with the home shield and a big arrow at every
/// kick-off (the match's start, after a goal, after a pause or the half-time summary), and a small arrow that stays
/// beside the score.
/// </summary>
public partial class AttackDirectionHUD : MatchComponent
{
    /// <summary>Where the home side attacks, in the world (the away goal's side).</summary>
    public Vector3 attackDirection = Vector3.UnitZ;
    public GameObject banner;
    public UiImage bannerArrow, bannerShield, smallArrow, homeShield, awayShield;
    public Texture2D arrowRight, arrowLeft;
    /// <summary>How long the banner stays once play is under way again.</summary>
    public float showFor = 3.5f;

    CoreGame coreGame;
    Camera cam;
    float showLeft;
    bool wasStopped = true;

    protected internal override void FirstFrame()
    {
        coreGame = Match?.Controller;
        cam = FindFirst<Camera>();
        showLeft = showFor;
    }

    protected internal override void FrameStep()
    {
        cam ??= FindFirst<Camera>();
        // Online the device that is not the room's master plays the away side, which attacks the other way.
        bool away = MatchNetwork.Current?.IsConnected == true && !MatchNetwork.IsMaster;
        var ours = away ? -attackDirection : attackDirection;
        bool right = cam == null || Vector3.Dot(cam.Transform.Right, ours) >= 0f;
        var arrow = right ? arrowRight : arrowLeft;
        if (smallArrow != null) smallArrow.Texture = arrow;

        // A kick-off is being set up, or the match stood still (pause, summary): show it again when play resumes.
        var st = coreGame != null ? coreGame.state : InGameState.PLAYING;
        bool stopped = st == InGameState.PREPARE_TO_KICK_OFF || st == InGameState.KICK_OFF || Time.Scale <= 0f;
        if (stopped) showLeft = showFor;
        else if (wasStopped) showLeft = showFor;
        else showLeft -= Time.UnscaledDeltaTime;
        wasStopped = stopped;

        // The referee's call (a foul, a card) has the low middle of the screen to itself while it is up.
        bool show = showLeft > 0f && st != InGameState.PRE_GOAL && st != InGameState.GOAL && Time.Scale > 0f && coreGame?.BannerText == null;
        if (banner == null) return;
        if (banner.ActiveSelf != show) banner.SetActive(show);
        if (!show) return;
        if (bannerArrow != null) bannerArrow.Texture = arrow;
        var shield = away ? awayShield : homeShield;
        if (bannerShield != null && shield != null) bannerShield.Texture = shield.Texture;
    }
}
