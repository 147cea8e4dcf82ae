using System.Globalization;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The main menu: play panel and settings panel (match length, music and game-play switches and sliders, store
/// links). The sliders are written back every frame, so the match and the next visit find them as they were left.
/// </summary>
public partial class FriendlyMatch : Component
{
    public GameObject PlayPanel, SettintPanel;
    public UiSlider backGroundSlider, GamePlaySlider;
    public GameObject backgroudSlider, Gameplayerslider;
    public GameObject SoundOn, SoundOff, GameplaySoundOn, GamePlaySoundOf;
    public UiText Minute;
    public int[] TimeValue = { 2, 5, 7, 10 };
    public int currentTime;
    public int totalTime = 4;
    public string time = "02";

    /// <summary>Match length in minutes chosen here, also stored as "TimeMatch" for the match clock.</summary>
    public static int GameTime { get => MenuChoices.Current.GameTime; set => MenuChoices.Current.GameTime = value; }
    /// <summary>Current music and game-play volumes (0..1); the match's own sounds take the game-play one.</summary>
    public static float getSliderValue { get => MenuChoices.Current.SliderValue; set => MenuChoices.Current.SliderValue = value; }
    public static float getGamePlaySlider { get => MenuChoices.Current.GamePlaySlider; set => MenuChoices.Current.GamePlaySlider = value; }


    protected internal override void FirstFrame()
    {
        if (Prefs.GetFloat(PrefKeys.BackSound) == 2f && backGroundSlider != null) backGroundSlider.SetWithoutNotify(Prefs.GetFloat(PrefKeys.BackSounds));
        if (Prefs.GetFloat(PrefKeys.GamePlaySound) == 2f && GamePlaySlider != null) GamePlaySlider.SetWithoutNotify(Prefs.GetFloat(PrefKeys.GamePlaySounds));
        TimeValue = new[] { 2, 5, 7, 10 };
        totalTime = 4;
        currentTime = NearestLength(Prefs.HasKey(PrefKeys.TimeMatch) ? Prefs.GetInt(PrefKeys.TimeMatch) : PrefKeys.TimeMatchDefault);
        GameTime = TimeValue[currentTime];
        ShowTime();
        Show(PlayPanel, true);
        Show(SettintPanel, false);
    }

    protected internal override void FrameStep()
    {
        if (backGroundSlider != null)
        {
            float v = backGroundSlider.Value;
            if (v >= 1f) { SetFloat(PrefKeys.BackSound, 1f); SetFloat(PrefKeys.BackSounds, 1f); }
            else { SetFloat(PrefKeys.BackSound, 2f); getSliderValue = v; SetFloat(PrefKeys.BackSounds, v); }
        }
        if (GamePlaySlider != null)
        {
            float v = GamePlaySlider.Value;
            if (v < 1f) { SetFloat(PrefKeys.GamePlaySound, 2f); getGamePlaySlider = v; SetFloat(PrefKeys.GamePlaySounds, v); }
            else
            {
                SetFloat(PrefKeys.GamePlaySound, 1f); SetFloat(PrefKeys.GamePlaySounds, 1f);
                getGamePlaySlider = 1f;
                // Switched on once on a first start; rewriting it every frame would undo the user's off switch.
                if (!Prefs.HasKey(PrefKeys.Audio)) Prefs.SetInt(PrefKeys.Audio, 2);
            }
        }
        ShowSwitchFaces();
    }

    void ShowSwitchFaces()
    {
        switch (Prefs.GetInt(PrefKeys.GameSoundOff))
        {
            case 1: Show(backgroudSlider, false); Show(SoundOff, true); Show(SoundOn, false); break;
            case 2: Show(backgroudSlider, true); Show(SoundOff, false); Show(SoundOn, true); break;
        }
        switch (Prefs.GetInt(PrefKeys.Audio))
        {
            case 1: Show(Gameplayerslider, false); Show(GameplaySoundOn, false); Show(GamePlaySoundOf, true); break;
            case 2: Show(Gameplayerslider, true); Show(GameplaySoundOn, true); Show(GamePlaySoundOf, false); break;
        }
    }

    // The store writes its file when a value changes; the same value every frame is no change.
    static void SetFloat(string key, float v)
    {
        if (!Prefs.HasKey(key) || Prefs.GetFloat(key, float.NaN) != v) Prefs.SetFloat(key, v);
    }

    static void Show(GameObject go, bool on) => go?.SetActive(on);

    void ShowTime()
    {
        time = string.Format(CultureInfo.InvariantCulture, "{0:00}", TimeValue[currentTime]);
        if (Minute != null) Minute.Text = time + ":00";
    }

    // ---- buttons -------------------------------------------------------------------------------------------

    public void OnClick()
    {
        Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Friendly);
        Engine.Current.Ads.ShowInterstitial("MainMenu");
        Invoke(nameof(LoadSelectTeams), 0.1f);
    }

    public void SelectTeam()
    {
        Prefs.SetString(PrefKeys.KindCompetition, PrefKeys.Friendly);
        LoadSelectTeams();
    }

    public void LoadSelectTeams() => Platform.SceneSwitch.Load(SceneNames.SelectTeams);

    public void Setting()
    {
        EfeectSound.EffectSound = true;
        Show(PlayPanel, false);
        Show(SettintPanel, true);
    }

    public void Back()
    {
        EfeectSound.EffectSound = true;
        Show(PlayPanel, true);
        Show(SettintPanel, false);
    }

    public void MinuteValueUp()
    {
        if (currentTime == totalTime - 1) return;
        currentTime++;
        LengthChanged();
    }

    public void MinuteValueDown()
    {
        if (currentTime == 0) return;
        currentTime--;
        LengthChanged();
    }

    // The length is real minutes of play for the whole match, which is what the clock's divisor means.
    void LengthChanged()
    {
        EfeectSound.EffectSound = true;
        GameTime = TimeValue[currentTime];
        Prefs.SetInt(PrefKeys.TimeMatch, GameTime);
        ShowTime();
    }

    /// <summary>The choice closest to a stored length.</summary>
    int NearestLength(int minutes)
    {
        int best = 0;
        for (int i = 1; i < TimeValue.Length; i++)
            if (Math.Abs(TimeValue[i] - minutes) < Math.Abs(TimeValue[best] - minutes)) best = i;
        return best;
    }

    // Each handler is named after the switch face the user presses: the "on" face switches the sound off.
    public void GameBackgroundSoundOn()
    {
        Show(backgroudSlider, false); Show(SoundOff, true); Show(SoundOn, false);
        Prefs.SetInt(PrefKeys.GameSoundOff, 1);
    }

    public void GameBackgroundSoundOf()
    {
        Show(backgroudSlider, true); Show(SoundOff, false); Show(SoundOn, true);
        Prefs.SetInt(PrefKeys.GameSoundOff, 2);
    }

    public void GamePlaySoundOn()
    {
        Prefs.SetInt(PrefKeys.Audio, 1);
        Show(Gameplayerslider, false); Show(GameplaySoundOn, false); Show(GamePlaySoundOf, true);
    }

    public void GamePlaySoundOff()
    {
        Prefs.SetInt(PrefKeys.Audio, 2);
        Show(Gameplayerslider, true); Show(GameplaySoundOn, true); Show(GamePlaySoundOf, false);
    }

    public void rate() => Open(PrefKeys.RateLink);
    public void MOre() => Open(PrefKeys.MoreGamesLink);

    static void Open(string key)
    {
        var a = LinkButton.ValidLink(Prefs.GetString(key));
        if (a != null) Engine.Current.OpenUrl(a);
    }
}

/// <summary>The difficulty control: the chosen level is what the next match plays at.</summary>
public partial class LevelOfDifficultyMenu : Component
{
    public static readonly string[] Levels = { PrefKeys.Easy, PrefKeys.Medium, PrefKeys.Hard };
    /// <summary>One button per level, in the order of <see cref="Levels"/>; the chosen one is lit.</summary>
    public UiButton[] buttons;
    public Color OnColor = new(0.13f, 0.58f, 0.3f), OffColor = new(0.22f, 0.32f, 0.5f);

    protected internal override void FirstFrame() => Show();

    public void OnClick() => EfeectSound.EffectSound = true;

    public void OnChange(string level)
    {
        if (Array.IndexOf(Levels, level) < 0) return;
        OnClick();
        Prefs.SetString(PrefKeys.LevelOfDifficulty, level);
        Show();
    }

    /// <summary>The stored level, or "Medium" (what the match assumes) when none is stored.</summary>
    public static string Current => Prefs.HasKey(PrefKeys.LevelOfDifficulty) ? Prefs.GetString(PrefKeys.LevelOfDifficulty) : PrefKeys.Medium;

    void Show()
    {
        if (buttons == null) return;
        string cur = Current;
        for (int i = 0; i < buttons.Length && i < Levels.Length; i++)
            if (buttons[i] != null) buttons[i].Color = Levels[i] == cur ? OnColor : OffColor;
    }
}

/// <summary>Settings' camera row: one button per camera, the stored one lit; a match camera, when given, changes at once.</summary>
public partial class CameraChoiceMenu : Component
{
    /// <summary>One button per camera, in the order of <see cref="CameraShot.All"/>.</summary>
    public UiButton[] buttons;
    public Color OnColor = new(0.13f, 0.58f, 0.3f), OffColor = new(0.22f, 0.32f, 0.5f);
    /// <summary>The match camera to re-frame (the in-match settings); none in the menus.</summary>
    public Football.Hud.MyCamera Follow;

    protected internal override void FirstFrame() => Show();

    public void OnChange(string name)
    {
        var shot = Football.Hud.CameraShot.Named(name);
        if (shot.Name != name) return;
        EfeectSound.EffectSound = true;
        Prefs.SetString(PrefKeys.CameraView, name);
        Follow?.UseShot(shot, cut: true);
        Show();
    }

    void Show()
    {
        if (buttons == null) return;
        string cur = Football.Hud.CameraShot.Named(Prefs.GetString(PrefKeys.CameraView)).Name;
        var all = Football.Hud.CameraShot.All;
        for (int i = 0; i < buttons.Length && i < all.Length; i++)
            if (buttons[i] != null) buttons[i].Color = all[i].Name == cur ? OnColor : OffColor;
    }
}
