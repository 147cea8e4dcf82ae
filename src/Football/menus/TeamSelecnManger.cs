using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>The team-selection scene's two panels: teams first, then the stadium.</summary>
public partial class TeamSelecnManger : Component
{
    public GameObject TeamSelentionPanl, StadiumSelectnPanl;
    /// <summary>The "pick two different teams" notice; shown on the team panel while both sides show one team.</summary>
    public GameObject NotPlayImage;
    public UiButton NextButton;
    public AudioSource Audiosound;

    protected internal override void FirstFrame()
    {
        EfeectSound.EffectSound = true;
        NotPlayImage?.SetActive(false);
        Audiosound = GetComponent<AudioSource>();
        ShowTeams(true);
        Engine.Current.Ads.ShowBanner("SelectTeams");
    }

    protected internal override void FrameStep()
    {
        bool same = SelectTeamManager.TeamNameSame;
        if (same && NextButton != null) NextButton.Interactable = false;
        if (NotPlayImage != null && TeamSelentionPanl != null)
            NotPlayImage.SetActive(same && TeamSelentionPanl.ActiveSelf);
    }

    public void NextButn()
    {
        NotPlayImage?.SetActive(false);
        EfeectSound.EffectSound = true;
        ShowTeams(false);
        Engine.Current.Ads.ShowInterstitial("StadiumPanel");
    }

    public void NextButnTeamSlect() => BackToTeams();
    public void backButn() => BackToTeams();

    void BackToTeams()
    {
        EfeectSound.EffectSound = true;
        ShowTeams(true);
        Engine.Current.Ads.HideBanner("StadiumPanel");
    }

    /// <summary>Back to the main menu from the team panel.</summary>
    public void MainMenu()
    {
        EfeectSound.EffectSound = true;
        Platform.SceneSwitch.Load(SceneNames.MainMenu);
    }

    void ShowTeams(bool teams)
    {
        TeamSelentionPanl?.SetActive(teams);
        StadiumSelectnPanl?.SetActive(!teams);
    }
}

/// <summary>The stadium picker: five positions, stored as three stadium variants.</summary>
public partial class LocationPurchase : Component
{
    public int currentImage = 1;
    public int totalImage = 5;
    public UiImage LocationImages;
    public int a;
    /// <summary>Raised after every change of position, so the screen can show its picture.</summary>
    public Action<int> OnPositionChanged;

    static readonly int[] stadiumOfPosition = { 0, 1, 2, 2, 3, 3 };

    /// <summary>The "GameStadium" value of a position; 0 outside 1..5.</summary>
    public static int StadiumOf(int position) => position >= 1 && position <= 5 ? stadiumOfPosition[position] : 0;

    protected internal override void FirstFrame()
    {
        Prefs.SetInt(PrefKeys.GameStadium, 1);
        LocationImages = GetComponent<UiImage>() ?? LocationImages;
        OnPositionChanged?.Invoke(currentImage);
    }

    public void NextLocation()
    {
        EfeectSound.EffectSound = true;
        if (currentImage < totalImage) { currentImage++; Store(); }
    }

    public void PreviousLocation()
    {
        EfeectSound.EffectSound = true;
        if (currentImage > 1) { currentImage--; Store(); }
    }

    public void select()
    {
        if (a >= 1 && a <= 4) Store();
    }

    void Store()
    {
        int s = StadiumOf(currentImage);
        if (s != 0) Prefs.SetInt(PrefKeys.GameStadium, s);
        OnPositionChanged?.Invoke(currentImage);
    }
}

/// <summary>
/// The play button: removes the menu's music and click players (the match brings its own), stores the
/// friendly match and starts the progress-bar loader on the match scene.
/// </summary>
public partial class PlayMatchHUD : Component
{
    public SelectTeamManager selectTeamManager;
    public bool gosound;
    public GameObject LoadingPanel;
    public List<GameObject> SoundObject = new(), soundEffect = new();
    public UiImage teamImage;
    public slidebar loader;
    public int matchSceneIndex = SceneNames.FootballMatchIndex;

    protected internal override void FirstFrame()
    {
        LoadingPanel?.SetActive(false);
        SoundObject = GameObject.Scene.FindAllWithTag(Tags.GameSounds);
        soundEffect = GameObject.Scene.FindAllWithTag(Tags.EffectSound);
        gosound = true;
        teamImage = selectTeamManager?.escudo;
    }

    protected internal override void FrameStep()
    {
        if (!gosound)
        {
            var music = FindWithTag(Tags.GameSounds);
            if (music != null) GameObject.Destroy(music);
        }
        if (Prefs.GetFloat(PrefKeys.BackSound) == 2f) FriendlyMatch.getSliderValue = Prefs.GetFloat(PrefKeys.BackSounds);
        if (Prefs.GetFloat(PrefKeys.GamePlaySound) == 2f) FriendlyMatch.getGamePlaySlider = Prefs.GetFloat(PrefKeys.GamePlaySounds);
    }

    public void OnClick()
    {
        if (!gosound) return;   // one start is enough
        gosound = false;
        foreach (var go in SoundObject) GameObject.Destroy(go);
        foreach (var go in soundEffect) GameObject.Destroy(go);
        Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Friendly);
        Prefs.SetString(PrefKeys.HalfCheck, PrefKeys.Not);
        LoadingPanel?.SetActive(true);
        loader?.lodingscipt(matchSceneIndex);
    }
}
