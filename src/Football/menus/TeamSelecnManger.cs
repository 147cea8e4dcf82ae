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

/// <summary>
/// The stadium picker: the five grounds (stored under "Ground") and the light of the match (stored under
/// "GameStadium": 1 day, 2 dusk, 3 night). It opens on the stored choice.
/// </summary>
public partial class LocationPurchase : Component
{
    public int currentImage = 1;
    public int totalImage = Football.Scenes.Grounds.Count;
    public UiImage LocationImages;
    public int a;
    /// <summary>The light shown: 1 day, 2 dusk, 3 night.</summary>
    public int Light = 1;
    /// <summary>Raised after every change of ground or light, so the screen can show its picture.</summary>
    public Action<int> OnPositionChanged;

    protected internal override void FirstFrame()
    {
        currentImage = Football.Scenes.Grounds.Stored(GameObject.Scene.Engine.Prefs);
        int light = Prefs.GetInt(PrefKeys.GameStadium);
        Light = light >= 1 && light <= 3 ? light : 1;
        Store();
        LocationImages = GetComponent<UiImage>() ?? LocationImages;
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

    /// <summary>Picks the light: 1 day, 2 dusk, 3 night.</summary>
    public void ChooseLight(int light)
    {
        if (light < 1 || light > 3) return;
        EfeectSound.EffectSound = true;
        Light = light;
        Store();
    }

    public void select()
    {
        if (a >= 1 && a <= 4) Store();
    }

    void Store()
    {
        Prefs.SetInt(PrefKeys.Ground, currentImage);
        Prefs.SetInt(PrefKeys.GameStadium, Light);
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
