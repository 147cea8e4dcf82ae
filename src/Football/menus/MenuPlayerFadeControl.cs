/*
 * Runs one repeating timer that cross-fades two models' materials. FirstFrame must find the
 * materials and hide the back model before FrameStep drives them. FrameStep then picks its work
 * from the time elapsed in the cycle, and alpha carries the fade from one frame to the next. Both
 * models take their texture from the same team index, which moves on only when the cycle ends.
 */
using System.Numerics;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The kit showcase: every five seconds the front model fades out while the back model, already in the next kit,
/// walks forward and fades in; then the front model, now in that kit, fades back and the back one hides again.
/// </summary>
public partial class MenuPlayerFadeControl : Component
{
    public GameObject backGuy;
    public Material matTraje, matCarne, matTrajeBack, matCarneBack;
    public string[] teamNames = { "Argentina", "EEUU", "England", "France", "Germany", "Italy", "Spain", "Brazil" };
    /// <summary>
    /// Starts at 1, so the first change shows "EEUU".
    /// </summary>
    public int indexTeam = 1;
    public float timeToFade;
    public float alpha = 1f;
    public bool onlyOneTick = true;
    /// <summary>
    /// The return fade starts at 4 s and gains one alpha per second, so 5 leaves it just time to
    /// reach about 1; a shorter period would snap to solid half-faded.
    /// </summary>
    public float periodTimeFade = 5f;

    public const string FadeShader = "Transparent/Diffuse", SolidShader = "Mobile/Diffuse";

    protected internal override void FirstFrame()
    {
        var front = GameObject.GetComponentInChildren<SkinnedRenderer>();
        // Slot 1 is optional; a null material is skipped by SetShader and Tint.
        if (front != null) { matTraje = front.Materials[0]; matCarne = front.Materials.Length > 1 ? front.Materials[1] : null; }
        if (backGuy == null) return;
        PlaceBack();
        var back = backGuy.GetComponentInChildren<SkinnedRenderer>();
        if (back != null) { matTrajeBack = back.Materials[0]; matCarneBack = back.Materials.Length > 1 ? back.Materials[1] : null; }
        Tint(matTrajeBack, 0f); Tint(matCarneBack, 0f);
    }

    /// <summary>
    /// One unit behind matches one second of walking at one unit per second, which ends at the
    /// front model if both face the same way.
    /// </summary>
    void PlaceBack() => backGuy.Transform.Position = Transform.Position - Transform.Forward * 1f;

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;
        timeToFade += dt;
        if (timeToFade > 3f && timeToFade < 4f)
        {
            if (matTrajeBack != null) matTrajeBack.MainTexture = KitTexture();
            SetShader(matTraje, FadeShader); SetShader(matCarne, FadeShader);
            Tint(matTraje, alpha); Tint(matCarne, alpha);
            alpha -= dt;
            if (backGuy != null) backGuy.Transform.Position += backGuy.Transform.Forward * dt;
            SetShader(matTrajeBack, FadeShader); SetShader(matCarneBack, FadeShader);
            // The two opacities sum to 1: at alpha 0.3 the back model shows at 0.7.
            Tint(matTrajeBack, 1f - alpha); Tint(matCarneBack, 1f - alpha);
        }
        if (timeToFade > 4f)
        {
            if (onlyOneTick)
            {
                // Swapped once, while the front is nearly invisible; indexTeam is unchanged since
                // the fade, so both models wear the same kit.
                if (matTraje != null) matTraje.MainTexture = KitTexture();
                onlyOneTick = false;
            }
            Tint(matTraje, alpha); Tint(matCarne, alpha);
            alpha += dt;
        }
        if (timeToFade > periodTimeFade)
        {
            SetShader(matTraje, SolidShader); SetShader(matCarne, SolidShader);
            alpha = 1f;
            onlyOneTick = true;
            timeToFade = 0f;
            // Wraps round: with eight names, 7 is followed by 0.
            indexTeam = (indexTeam + 1) % teamNames.Length;
            if (backGuy != null) PlaceBack();
            Tint(matTrajeBack, 0f); Tint(matCarneBack, 0f);
        }
    }

    Texture2D[] kits;
    Texture2D KitTexture()
    {
        if (kits == null || kits.Length != teamNames.Length) kits = new Texture2D[teamNames.Length];
        // Called every frame of the fade, so each loaded texture is kept by index; a null result
        // is tried again.
        return kits[indexTeam] ??= Resources.LoadTexture("Textures/player_" + teamNames[indexTeam] + "_texture");
    }

    static void SetShader(Material m, string shader) { if (m != null) m.Shader = shader; }
    /// <summary>
    /// The clamp absorbs the small overshoot of alpha past 0 or 1 that frame steps cause.
    /// </summary>
    static void Tint(Material m, float a) { if (m != null) m.Color = new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f)); }
}
