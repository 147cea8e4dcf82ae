using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>The team-selection scene's two panels: teams first, then the stadium.</summary>
public partial class MatchModeMenu : Component
{
    public GameObject TeamSelectionPanel, StadiumSelectionPanel;
    /// <summary>The "pick two different teams" notice; shown on the team panel while both sides show one team.</summary>
    public GameObject NotPlayImage;
    public UiButton NextButton;
    public AudioSource audioSource;

    protected internal override void FirstFrame()
    {
        ClickSoundPlayer.ClickRequested = true;
        NotPlayImage?.SetActive(false);
        audioSource = GetComponent<AudioSource>();
        ShowTeams(true);
        Engine.Current.Ads.ShowBanner("SelectTeams");
    }

    protected internal override void FrameStep()
    {
        bool same = TeamPicker.TeamNameSame;
        if (same && NextButton != null) NextButton.Interactable = false;
        if (NotPlayImage != null && TeamSelectionPanel != null)
            NotPlayImage.SetActive(same && TeamSelectionPanel.ActiveSelf);
    }

    public void NextPressed()
    {
        NotPlayImage?.SetActive(false);
        ClickSoundPlayer.ClickRequested = true;
        ShowTeams(false);
        Engine.Current.Ads.ShowInterstitial("StadiumPanel");
    }

    public void NextToTeamSelection() => BackToTeams();
    public void BackPressed() => BackToTeams();

    void BackToTeams()
    {
        ClickSoundPlayer.ClickRequested = true;
        ShowTeams(true);
        Engine.Current.Ads.HideBanner("StadiumPanel");
    }

    /// <summary>Back to the main menu from the team panel.</summary>
    public void MainMenu()
    {
        ClickSoundPlayer.ClickRequested = true;
        Platform.SceneSwitch.Load(SceneNames.MainMenu);
    }

    void ShowTeams(bool teams)
    {
        TeamSelectionPanel?.SetActive(teams);
        StadiumSelectionPanel?.SetActive(!teams);
    }
}

/// <summary>
/// The stadium picker: the five grounds (stored under "Ground") and the light of the match (stored under
/// "GameStadium": 1 day, 2 dusk, 3 night). It opens on the stored choice.
/// </summary>
public partial class StadiumPicker : Component
{
    public int currentImage = 1;
    public int groundCount = Football.Scenes.Grounds.Count;
    public UiImage LocationImages;
    public int a;
    /// <summary>The light shown: 1 day, 2 dusk, 3 night.</summary>
    public int Light = 1;
    /// <summary>Raised after every change of ground or light, so the screen can show its picture.</summary>
    public Action<int> OnPositionChanged;

    protected internal override void FirstFrame()
    {
        currentImage = Football.Scenes.Grounds.Stored(GameObject.Scene.Engine.Prefs);
        int light = Prefs.GetInt(PrefKeys.StadiumLight);
        Light = light >= 1 && light <= 3 ? light : 1;
        Store();
        LocationImages = GetComponent<UiImage>() ?? LocationImages;
    }

    public void NextLocation()
    {
        ClickSoundPlayer.ClickRequested = true;
        if (currentImage < groundCount) { currentImage++; Store(); }
    }

    public void PreviousLocation()
    {
        ClickSoundPlayer.ClickRequested = true;
        if (currentImage > 1) { currentImage--; Store(); }
    }

    /// <summary>Picks the light: 1 day, 2 dusk, 3 night.</summary>
    public void ChooseLight(int light)
    {
        if (light < 1 || light > 3) return;
        ClickSoundPlayer.ClickRequested = true;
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
        Prefs.SetInt(PrefKeys.StadiumLight, Light);
        OnPositionChanged?.Invoke(currentImage);
    }
}

/// <summary>
/// The play button: removes the menu's music and click players (the match brings its own), stores the
/// friendly match and starts the progress-bar loader on the match scene.
/// </summary>
public partial class PlayMatchHUD : Component
{
    public TeamPicker selectTeamManager;
    public bool started;
    public GameObject LoadingPanel;
    public List<GameObject> SoundObject = new(), soundEffect = new();
    public UiImage teamImage;
    public LoadingBar loader;
    public int matchSceneIndex = SceneNames.FootballMatchIndex;

    protected internal override void FirstFrame()
    {
        LoadingPanel?.SetActive(false);
        SoundObject = GameObject.Scene.FindAllWithTag(Tags.GameSounds);
        soundEffect = GameObject.Scene.FindAllWithTag(Tags.EffectSound);
        started = true;
        teamImage = selectTeamManager?.crest;
    }

    protected internal override void FrameStep()
    {
        if (!started)
        {
            var music = FindWithTag(Tags.GameSounds);
            if (music != null) GameObject.Destroy(music);
        }
        if (Prefs.GetFloat(PrefKeys.MusicSliderState) == 2f) FriendlyMatch.MusicSliderValue = Prefs.GetFloat(PrefKeys.MusicVolume);
        if (Prefs.GetFloat(PrefKeys.GamePlaySliderState) == 2f) FriendlyMatch.GamePlaySliderValue = Prefs.GetFloat(PrefKeys.GamePlayVolume);
    }

    public void OnClick()
    {
        if (!started) return;   // one start is enough
        started = false;
        foreach (var go in SoundObject) GameObject.Destroy(go);
        foreach (var go in soundEffect) GameObject.Destroy(go);
        Prefs.SetString(PrefKeys.MatchKind, PrefKeys.Friendly);
        Prefs.SetString(PrefKeys.HalfTimeHandOverPending, PrefKeys.No);
        LoadingPanel?.SetActive(true);
        loader?.StartLoading(matchSceneIndex);
    }
}
