#pragma warning disable CS8981 // the lower-case class names are the ones the game uses
using System.Collections;
using System.Globalization;
using System.Numerics;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The start-up loading screen: a fill that grows per frame (fast to 61 %, then slowly), then the screen hides
/// itself and starts the menu's animations.
/// </summary>
public partial class LoadingScript : Component
{
    public UiText loadingText;
    public UiImage imageLoading;
    /// <summary>Animations that stay off until loading ends.</summary>
    public List<Component> all = new();
    public GameObject ads;
    public int loadingPercent;
    public float updateIncrement = 0.004f;

    static readonly string[] percentTexts = MakeTexts(" %");
    internal static string[] MakeTexts(string suffix)
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        return a;
    }

    protected internal override void FirstFrame()
    {
        Time.Scale = 1f;
        if (imageLoading != null) imageLoading.FillAmount = 0f;
        if (loadingText != null) loadingText.Text = percentTexts[0];
        foreach (var c in all) if (c != null) c.Enabled = false;
        Engine.Current.Ads.ShowBanner("Loading");
    }

    protected internal override void FrameStep()
    {
        if (loadingPercent < 100)
        {
            if (imageLoading == null) { loadingPercent = 100; return; }
            imageLoading.FillAmount = Math.Clamp(imageLoading.FillAmount + updateIncrement, 0f, 1f);
            loadingPercent = (int)(imageLoading.FillAmount * 100f);
            if (loadingText != null) loadingText.Text = percentTexts[Math.Clamp(loadingPercent, 0, 100)];
            if (loadingPercent > 60) updateIncrement = 0.001f;
            return;
        }
        GameObject.SetActive(false);
        foreach (var c in all) if (c != null) c.Enabled = true;
        ads?.SetActive(true);
        Engine.Current.Ads.HideBanner("Loading");
    }
}

/// <summary>The progress-bar loader: loads a scene in the background and switches once it is ready.</summary>
public partial class slidebar : Component
{
    public UiSlider slider;
    public GameObject progreesbar;
    public SceneLoad async;

    public void lodingscipt(int sceneIndex)
    {
        progreesbar?.SetActive(true);
        StartCoroutine(Loading(sceneIndex));
    }

    IEnumerator Loading(int sceneIndex)
    {
        string name = SceneRegistry.NameOf(sceneIndex);
        async = name != null ? Platform.SceneSwitch.LoadInBackground(name) : null;
        if (async == null) yield break;
        async.AllowActivation = false;
        while (!async.IsDone)
        {
            if (slider != null) slider.Value = async.Progress;
            // 0.9 is where a background load waits for activation.
            if (async.Progress >= 0.9f && !async.AllowActivation)
            {
                if (slider != null) slider.Value = 1f;
                async.AllowActivation = true;
                // The switch ends this routine with the old scene, so the banner goes now.
                Engine.Current.Ads.HideBanner("Loading");
            }
            yield return null;
        }
    }
}

/// <summary>A plain percentage counter that hides itself at 100.</summary>
public partial class loadingdel : Component
{
    public UiText loadingtext;
    public float speed = 40f;
    public float currentamount;
    static readonly string[] texts = LoadingScript.MakeTexts("%");

    protected internal override void FrameStep()
    {
        if (currentamount < 100f)
        {
            currentamount += speed * Time.DeltaTime;
            if (loadingtext != null) loadingtext.Text = texts[Math.Clamp((int)currentamount, 0, 100)];
        }
        else loadingtext?.GameObject.SetActive(false);
    }
}

/// <summary>The privacy notice, accepted once for good; reading the policy only hides it until the next start.</summary>
public partial class PrivacyPolicy : Component
{
    /// <summary>Pages the "read" button may open; the first one set is used.</summary>
    public string PolicyPage1 = MenuLinks.Privacy, PolicyPage2, PolicyPage3;

    protected internal override void FirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.PrivacyPolicy) == 1) GameObject.SetActive(false);
        Engine.Current.Ads.ShowBanner("Privacy");
    }

    public void onAccept()
    {
        EfeectSound.EffectSound = true;
        Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
        GameObject.SetActive(false);
        Engine.Current.Ads.ShowBanner("Privacy");
    }

    public void PP()
    {
        string page = !string.IsNullOrEmpty(PolicyPage1) ? PolicyPage1 : !string.IsNullOrEmpty(PolicyPage2) ? PolicyPage2 : PolicyPage3;
        if (!string.IsNullOrEmpty(page)) Engine.Current.OpenUrl(page);
        GameObject.SetActive(false);
    }
}

/// <summary>Esc (the phone's back button) quits.</summary>
public partial class QuitOnEscapeOrBack : Component
{
    protected internal override void FrameStep()
    {
        if (Input.GetKeyDown(Key.Escape)) Engine.Current.Quit();
    }
}

/// <summary>Store links: the maker's further games.</summary>
public partial class ratmore : Component
{
    public string MoreGamesUrl = MenuLinks.MoreGames;
    public void rate() => Engine.Current.OpenUrl(MoreGamesUrl);
    public void MOre() => Engine.Current.OpenUrl(MoreGamesUrl);
}

/// <summary>Store link to this game's own page.</summary>
public partial class HomeUIManager : Component
{
    public string StoreUrl = MenuLinks.StorePage;
    public void ReviewGame() => Engine.Current.OpenUrl(StoreUrl);
}

/// <summary>A spinning icon: a fixed turn per frame.</summary>
public partial class rorating : Component
{
    protected internal override void FrameStep() => Transform.Rotate(new Vector3(0, 0, -15f));
}

/// <summary>Drifts its object to a point over 40 s, again and again.</summary>
public partial class MeshScroll : Component
{
    public static readonly Vector3 Target = new(5.7f, -0.4f, -1.7f);
    public const float LapTime = 40f;
    Vector3 start;
    float elapsed;

    protected internal override void FirstFrame() => start = Transform.Position;

    protected internal override void FrameStep()
    {
        elapsed += Time.DeltaTime;
        float k = elapsed / LapTime;
        k -= MathF.Floor(k);
        Transform.Position = Vector3.Lerp(start, Target, k);
    }
}
