using Football.Platform;

namespace Football.Hud;

/// <summary>The on-screen shoot button: held sets the ball's shoot flag, a release on it latches the shot.</summary>
public partial class Shoot : ScreenButton
{
    protected internal override void AfterUpdate()
    {
        if (Ball == null || myGUITexture == null) return;
        bool onButton = false;
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (!myGUITexture.HitTest(t.Position)) continue;
            onButton = true;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                case TouchPhase.Stationary:
                    Ball.pressiPhoneShootButton = true; break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Ball.pressiPhoneShootButtonEnded = true;
                    Ball.pressiPhoneShootButton = false; break;
            }
        }
        // A finger that slid off and lifted elsewhere lets go of the button; held, the bar would fill by itself.
        if (!onButton) Ball.pressiPhoneShootButton = false;
    }
}
