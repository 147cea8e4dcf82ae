using Football.Actors;
using Football.Platform;

namespace Football.Hud;

/// <summary>An on-screen action button: a textured rectangle over the match that raises flags on the ball.</summary>
public abstract class ScreenButton : Component
{
    public Ball Ball;
    public GuiTexture myGUITexture;

    protected internal override void FirstFrame()
    {
        if (myGUITexture == null) myGUITexture = GetComponent<GuiTexture>();
        if (Ball == null) Ball = FindFirst<Ball>();
        ResizeGUI();
    }

    public void ResizeGUI()
    {
        if (myGUITexture != null) myGUITexture.PixelInset = SetSizeResolution.Resize(myGUITexture.PixelInset, Screen.Width, Screen.Height);
    }
}
