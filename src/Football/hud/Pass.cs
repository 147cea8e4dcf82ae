using Football.Platform;
using Football.Match;

namespace Football.Hud;

/// <summary>The on-screen pass button: a touch that begins on it latches a pass (or a tackle without the ball).</summary>
public partial class Pass : ScreenButton
{
    protected internal override void AfterUpdate()
    {
        if (Ball == null || myGUITexture == null) return;
        int n = Input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && myGUITexture.HitTest(t.Position)) GameControls.Current.TouchPassTapped = true;
        }
    }
}
