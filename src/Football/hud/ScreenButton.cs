using Football.Actors;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>An on-screen action button: a textured rectangle over the match that raises flags on the ball.</summary>
public abstract class ScreenButton : MatchComponent
{
    /// <summary>The match's ball: the context's handle, so a replaced ball reaches this holder too.</summary>
    public Ball Ball => Match?.Ball;
    public GuiTexture myGUITexture;

    Rect authored;
    int sizedWidth, sizedHeight;

    protected internal override void FirstFrame()
    {
        if (myGUITexture == null) myGUITexture = GetComponent<GuiTexture>();
        if (myGUITexture != null) authored = myGUITexture.PixelInset;
        ResizeGUI();
    }

    public void ResizeGUI()
    {
        if (myGUITexture == null) return;
        sizedWidth = Screen.Width; sizedHeight = Screen.Height;
        myGUITexture.PixelInset = SetSizeResolution.Resize(myGUITexture.PixelInset, Screen.Width, Screen.Height);
    }

    /// <summary>A resized window (or fullscreen) sizes the button again from its authored rectangle.</summary>
    protected internal override void FrameStep()
    {
        if (myGUITexture == null || (Screen.Width == sizedWidth && Screen.Height == sizedHeight)) return;
        myGUITexture.PixelInset = authored;
        ResizeGUI();
    }
}
