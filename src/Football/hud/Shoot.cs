using Football.Platform;
using Football.Match;

namespace Football.Hud;

/// <summary>
/// The on-screen shoot button: held sets the ball's shoot flag, a release latches the shot. The finger that
/// pressed it keeps holding it wherever it drifts, so a thumb that slides off while charging still shoots with the
/// power it reached when it lifts.
/// </summary>
public partial class Shoot : ScreenButton
{
    const int NoFinger = -1;
    int holdingFinger = NoFinger;

    protected internal override void AfterUpdate()
    {
        if (Ball == null || myGUITexture == null) return;
        bool held = false, holderSeen = false;
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            bool holder = t.FingerId == holdingFinger;
            holderSeen |= holder;
            bool onButton = myGUITexture.HitTest(t.Position);
            if (!onButton && !holder) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                case TouchPhase.Stationary:
                case TouchPhase.Moved:
                    // A finger that slides onto the button from elsewhere does not press it.
                    if (t.Phase == TouchPhase.Moved && !holder) break;
                    if (holdingFinger == NoFinger) { holdingFinger = t.FingerId; holderSeen = true; }
                    held = true;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    GameControls.Current.ShootReleased = true;
                    if (holder) holdingFinger = NoFinger;
                    break;
            }
        }
        // The holding finger gone without a lift (the window lost it): that is a release too.
        if (holdingFinger != NoFinger && !holderSeen)
        {
            holdingFinger = NoFinger;
            GameControls.Current.ShootReleased = true;
        }
        GameControls.Current.TouchShootHeld = held;
    }
}
