/*
 * Runs a looping kit change on two overlapping models, driven by one timer that FrameStep
 * advances. FirstFrame collects the materials and hides the back model one unit behind the front
 * one. Between seconds 3 and 4 the two cross-fade; after 4 the front returns in the kit the back
 * model wore, and past periodTimeFade everything resets for the next team. Both models read the
 * same indexTeam, so it may only advance at that reset.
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
    public Material kitMaterial, skinMaterial, kitMaterialBack, skinMaterialBack;
    public string[] teamNames = { "Argentina", "EEUU", "England", "France", "Germany", "Italy", "Spain", "Brazil" };
    public int indexTeam = 1;
    public float timeToFade;
    public float alpha = 1f;
    /// <summary>
    /// True until the front model has taken the new kit in this cycle; the reset arms it again.
    /// </summary>
    public bool onlyOneTick = true;
    public float periodTimeFade = 5f;

    public const string FadeShader = "Transparent/Diffuse", SolidShader = "Mobile/Diffuse";

    protected internal override void FirstFrame()
    {
        var front = GameObject.GetComponentInChildren<SkinnedRenderer>();
        // Slot 0 is taken as the kit and slot 1 as the skin; a one-material model leaves the skin
        // null, which SetShader and Tint skip.
        if (front != null) { kitMaterial = front.Materials[0]; skinMaterial = front.Materials.Length > 1 ? front.Materials[1] : null; }
        if (backGuy == null) return;
        PlaceBack();
        var back = backGuy.GetComponentInChildren<SkinnedRenderer>();
        if (back != null) { kitMaterialBack = back.Materials[0]; skinMaterialBack = back.Materials.Length > 1 ? back.Materials[1] : null; }
        Tint(kitMaterialBack, 0f); Tint(skinMaterialBack, 0f);
    }

    void PlaceBack() => backGuy.Transform.Position = Transform.Position - Transform.Forward * 1f;

    protected internal override void FrameStep()
    {
        float dt = Time.DeltaTime;
        timeToFade += dt;
        if (timeToFade > 3f && timeToFade < 4f)
        {
            if (kitMaterialBack != null) kitMaterialBack.MainTexture = KitTexture();
            SetShader(kitMaterial, FadeShader); SetShader(skinMaterial, FadeShader);
            Tint(kitMaterial, alpha); Tint(skinMaterial, alpha);
            // The back model gets the complement of the lowered value: with a first step of 0.02
            // the front is drawn at 1 and the back at 0.02.
            alpha -= dt;
            if (backGuy != null) backGuy.Transform.Position += backGuy.Transform.Forward * dt;
            SetShader(kitMaterialBack, FadeShader); SetShader(skinMaterialBack, FadeShader);
            Tint(kitMaterialBack, 1f - alpha); Tint(skinMaterialBack, 1f - alpha);
        }
        if (timeToFade > 4f)
        {
            if (onlyOneTick)
            {
                // Swapped here because the front has just faded out, which hides the change of
                // texture.
                if (kitMaterial != null) kitMaterial.MainTexture = KitTexture();
                onlyOneTick = false;
            }
            Tint(kitMaterial, alpha); Tint(skinMaterial, alpha);
            alpha += dt;
        }
        if (timeToFade > periodTimeFade)
        {
            SetShader(kitMaterial, SolidShader); SetShader(skinMaterial, SolidShader);
            alpha = 1f;
            onlyOneTick = true;
            timeToFade = 0f;
            // Wraps after the last name, so with eight teams index 7 is followed by 0.
            indexTeam = (indexTeam + 1) % teamNames.Length;
            if (backGuy != null) PlaceBack();
            Tint(kitMaterialBack, 0f); Tint(skinMaterialBack, 0f);
        }
    }

    Texture2D[] kits;
    Texture2D KitTexture()
    {
        if (kits == null || kits.Length != teamNames.Length) kits = new Texture2D[teamNames.Length];
        // Each texture is loaded on first use and kept; a load that gives null is tried again on
        // the next call.
        return kits[indexTeam] ??= Resources.LoadTexture("Textures/player_" + teamNames[indexTeam] + "_texture");
    }

    static void SetShader(Material m, string shader) { if (m != null) m.Shader = shader; }
    static void Tint(Material m, float a) { if (m != null) m.Color = new Color(1f, 1f, 1f, Math.Clamp(a, 0f, 1f)); }
}
