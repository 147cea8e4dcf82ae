#pragma warning disable CS8981 // the lower-case class names are the ones the game uses
using System.Collections;
using System.Globalization;
using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The start-up loading screen: shown once per run while the game makes its sounds and pictures, for at most
/// <see cref="MaxSeconds"/>; any key, pad button or click skips it. A later visit of the menu goes straight in.
/// </summary>
public partial class LoadingScript : Component
{
    public UiText loadingText;
    public UiImage imageLoading;
    /// <summary>Animations that stay off until loading ends.</summary>
    public List<Component> all = new();
    public GameObject ads;
    public int loadingPercent;
    public const float MaxSeconds = 2f;
    /// <summary>Work per frame, so the screen keeps drawing while it loads.</summary>
    public const double FrameBudgetMs = 12;
    public const string SessionMark = "startup screen shown";

    /// <summary>The loading itself: each step makes (and keeps) a piece of content.</summary>
    public List<Action> steps = DefaultSteps();
    int done;
    double startedAt;

    static readonly string[] percentTexts = MakeTexts(" %");
    internal static string[] MakeTexts(string suffix)
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + suffix;
        return a;
    }

    public static List<Action> DefaultSteps()
    {
        var list = new List<Action>();
        foreach (var n in Sounds.Names) { string name = n; list.Add(() => Sounds.Get(name)); }
        foreach (var t in PrefKeys.TeamNames) { string team = t; list.Add(() => GameTextures.Shield(team)); }
        list.Add(() => { _ = GameTextures.Ball; _ = GameTextures.Grass; _ = GameTextures.Lines; _ = GameTextures.Net; _ = GameTextures.Crowd; });
        return list;
    }

    public bool Finished { get; private set; }

    protected internal override void FirstFrame()
    {
        MatchTime.Current.RunNormally();
        var engine = Engine.Current;
        if (!engine.SessionMarks.Add(SessionMark)) { Finish(); return; }
        startedAt = engine.Clock.UnscaledTime;
        if (imageLoading != null) imageLoading.FillAmount = 0f;
        if (loadingText != null) loadingText.Text = percentTexts[0];
        foreach (var c in all) if (c != null) c.Enabled = false;
        engine.Ads.ShowBanner("Loading");
    }

    protected internal override void FrameStep()
    {
        if (Finished) return;
        var engine = Engine.Current;
        var input = engine.Input;
        bool skip = input.AnyKeyDown;
        for (int i = 0; i < input.TouchCount && !skip; i++) skip = input.GetTouch(i).Phase == TouchPhase.Began;
        if (skip)
        {
            // The press that skips is not also a press on the screen underneath.
            for (int k = 1; k < (int)Key.Count; k++) input.Consume((Key)k);
            Finish();
            return;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (done < steps.Count && clock.Elapsed.TotalMilliseconds < FrameBudgetMs)
        {
            try { steps[done](); } catch (Exception e) { Log.Warn($"loading step {done} failed: {e.Message}"); }
            done++;
        }
        loadingPercent = steps.Count == 0 ? 100 : done * 100 / steps.Count;
        if (imageLoading != null) imageLoading.FillAmount = loadingPercent / 100f;
        if (loadingText != null) loadingText.Text = percentTexts[Math.Clamp(loadingPercent, 0, 100)];
        if (done >= steps.Count || engine.Clock.UnscaledTime - startedAt >= MaxSeconds) Finish();
    }

    void Finish()
    {
        if (!Finished) Log.Info("start-up screen over");
        Finished = true;
        loadingPercent = 100;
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

/// <summary>
/// The privacy notice, accepted once for good. "Read policy" opens the policy's text in the game; closing it
/// leads back to the notice, which stays until accepted.
/// </summary>
public partial class PrivacyPolicy : Component
{
    /// <summary>The panel with the policy's text.</summary>
    public GameObject PolicyText;

    /// <summary>The policy, one line per row of the panel.</summary>
    public static readonly string[] Lines =
    {
        "This game keeps its settings (sound, match length, teams,",
        "and that you accepted this notice) in a small file",
        "on this computer only.",
        "",
        "It sends nothing anywhere, except while you play online:",
        "then it talks to the room service set in its preferences,",
        "which passes the match between the two players.",
        "",
        "There is no account, no advertising and no tracking.",
    };

    protected internal override void FirstFrame()
    {
        if (Prefs.GetInt(PrefKeys.PrivacyPolicy) == 1) GameObject.SetActive(false);
        PolicyText?.SetActive(false);
        Engine.Current.Ads.ShowBanner("Privacy");
    }

    public void onAccept()
    {
        EfeectSound.EffectSound = true;
        Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
        PolicyText?.SetActive(false);
        GameObject.SetActive(false);
        Engine.Current.Ads.ShowBanner("Privacy");
    }

    public void PP()
    {
        EfeectSound.EffectSound = true;
        PolicyText?.SetActive(true);
    }

    public void ClosePolicy()
    {
        EfeectSound.EffectSound = true;
        PolicyText?.SetActive(false);
    }
}

/// <summary>Esc at the top of the main menu: asks "Quit the game?" first.</summary>
public partial class QuitOnEscapeOrBack : Component
{
    public GameObject Confirm;
    public const string Question = "Quit the game?";

    public void Ask() { EfeectSound.EffectSound = true; Confirm?.SetActive(true); }
    public void Stay() { EfeectSound.EffectSound = true; Confirm?.SetActive(false); }
    public void Quit() => Engine.Current.Quit();

    protected internal override void FirstFrame() => Confirm?.SetActive(false);
}

/// <summary>
/// A link button: shown only when its setting holds an http or https address, which the host opens in the
/// default browser. The setting is a preference, so a build or a player can point it somewhere real.
/// </summary>
public partial class LinkButton : Component
{
    public string PrefKey;
    public string Fallback = "";

    public string Address => ValidLink(Prefs.HasKey(PrefKey) ? Prefs.GetString(PrefKey) : Fallback);

    /// <summary>The address when it is an absolute http(s) one, else null.</summary>
    public static string ValidLink(string s)
        => !string.IsNullOrWhiteSpace(s) && Uri.TryCreate(s.Trim(), UriKind.Absolute, out var u)
           && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(u.Host) ? u.AbsoluteUri : null;

    // Decided as the scene is built, so a panel never flashes a dead button on opening.
    protected internal override void Created() => GameObject.SetActive(Address != null);

    public void Open()
    {
        var a = Address;
        if (a != null) Engine.Current.OpenUrl(a);
    }
}

/// <summary>Store links: the maker's further games.</summary>
public partial class ratmore : Component
{
    public void rate() => Open();
    public void MOre() => Open();
    static void Open() { var a = LinkButton.ValidLink(Prefs.GetString(PrefKeys.MoreGamesLink)); if (a != null) Engine.Current.OpenUrl(a); }
}

/// <summary>Store link to this game's own page.</summary>
public partial class HomeUIManager : Component
{
    public void ReviewGame() { var a = LinkButton.ValidLink(Prefs.GetString(PrefKeys.RateLink)); if (a != null) Engine.Current.OpenUrl(a); }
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
