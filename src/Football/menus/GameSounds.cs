using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Menus;

/// <summary>
/// The background music player. The first one becomes the engine's player and lives across scene changes;
/// one placed in a later scene removes itself while that one lives.
/// </summary>
public partial class GameSounds : Component
{
    public static GameSounds Instance { get => MenuState.Current.Music; set => MenuState.Current.Music = value; }
    public AudioSource gameSound;
    public bool backgroundSound;

    /// <summary>The match's music level: the music slider scales it.</summary>
    public const float MatchVolume = 0.5f;
    /// <summary>The menus' music level: the music slider scales it.</summary>
    public const float MenuVolume = 0.6f;
    /// <summary>The menu's player lives on across scenes; the match's own stays with its match.</summary>
    public bool KeepAcross = true;
    /// <summary>The level the music slider scales: <see cref="MatchVolume"/> in a match, elsewhere the level its scene set.</summary>
    public float VolumeScale = float.NaN;

    protected internal override void Created()
    {
        if (!IsAlive(Instance)) Instance = this;
        else if (Instance != this) { GameObject.DestroyNow(GameObject); return; }
        if (GameObject.Scene.Name is SceneNames.FootballMatch or SceneNames.FootballMatchOnline)
        {
            VolumeScale = MatchVolume;
            var src = GetComponent<AudioSource>();
            if (src != null) src.Volume = MatchVolume;
        }
    }

    /// <summary>
    /// The music volume the settings ask for. The switch counts as on until it has been used, so the slider
    /// works from the first start; the slider counts as full until it has been moved.
    /// </summary>
    public static float SettingsVolume()
        => Prefs.GetInt(PrefKeys.GameSoundOff) == 1 ? 0f : Prefs.HasKey(PrefKeys.BackSounds) ? Math.Clamp(Prefs.GetFloat(PrefKeys.BackSounds), 0f, 1f) : 1f;

    /// <summary>A player counts as alive while its object is in the engine's current scene (kept objects move along).</summary>
    internal static bool IsAlive(Component c)
        => c != null && c.GameObject != null && !c.GameObject.IsDestroyed && c.GameObject.Scene == Engine.Current?.Scene;

    protected internal override void FirstFrame()
    {
        if (Instance != this) return;
        if (KeepAcross) GameObject.KeepAcrossScenes();
        AudioListener.Pause = false;
        gameSound = GetComponent<AudioSource>();
        if (gameSound != null)
        {
            gameSound.Music = true;
            if (float.IsNaN(VolumeScale)) VolumeScale = gameSound.Volume;
            gameSound.Volume = SettingsVolume() * VolumeScale;
        }
        if (gameSound != null && !gameSound.IsPlaying) gameSound.Play();
        backgroundSound = true;
    }

    protected internal override void FrameStep()
    {
        if (gameSound == null || float.IsNaN(VolumeScale)) return;
        gameSound.Volume = SettingsVolume() * VolumeScale;
    }

    protected internal override void Destroyed()
    {
        if (Instance == this) Instance = null;
    }
}

/// <summary>
/// The button-click player: one per engine. Any button asks for a click with <see cref="EffectSound"/>;
/// the request waits while game-play sounds are off and plays as one click however many were raised.
/// </summary>
public partial class EfeectSound : Component
{
    public static EfeectSound Instaces { get => MenuState.Current.Clicks; set => MenuState.Current.Clicks = value; }
    /// <summary>The click request, raised by button handlers and cleared when the click plays.</summary>
    public static bool EffectSound { get => MenuChoices.Current.EffectSound; set => MenuChoices.Current.EffectSound = value; }
    public AudioSource audioclcik;

    protected internal override void Created()
    {
        if (GameSounds.IsAlive(Instaces) && Instaces != this) { GameObject.DestroyNow(GameObject); return; }
        Instaces = this;
    }

    protected internal override void FirstFrame()
    {
        if (Instaces != this) return;
        GameObject.KeepAcrossScenes();
        EffectSound = false;
        audioclcik = GetComponent<AudioSource>();
        if (audioclcik != null) audioclcik.Volume = 1f;
    }

    protected internal override void FrameStep()
    {
        if (Prefs.GetInt(PrefKeys.Audio) != 2) return;
        if (audioclcik == null) return;
        audioclcik.Volume = MenuChoices.StoredGamePlayVolume();
        if (!EffectSound) return;
        audioclcik.Play();
        EffectSound = false;
    }

    protected internal override void Destroyed()
    {
        if (Instaces == this) Instaces = null;
    }
}

/// <summary>
/// Scenery that sounds when the ball hits it hard enough, as loud as the ball was fast. Pieces that share a
/// <see cref="Quiet"/> sound once for the lot until it has passed (the net's back, roof and sides: one net sound a goal).
/// </summary>
public partial class MaterialSound : Component
{
    public AudioClip clip;
    public AudioSource source;
    public const float MinSpeed = 2f;
    /// <summary>The part's level at full speed: the net's swish stays under the crowd's cheer.</summary>
    public float Level = 1f;
    public QuietTime Quiet;

    /// <summary>The time after a sound during which the pieces sharing it stay silent.</summary>
    public sealed class QuietTime
    {
        public float Seconds;
        internal double Until = double.NegativeInfinity;
    }

    protected internal override void ContactEnter(Collision contact)
    {
        if (source == null || contact.Tag != Tags.Ball) return;
        float speed = contact.RelativeVelocity.Length();
        if (speed <= MinSpeed) return;
        if (Quiet != null)
        {
            double now = Engine.Current.Clock.UnscaledTime;
            if (now < Quiet.Until) return;
            Quiet.Until = now + Quiet.Seconds;
        }
        source.Clip = clip;
        source.Volume = FriendlyMatch.getGamePlaySlider * TouchSound.Volume(speed) * Level;
        source.Play();
    }
}

/// <summary>
/// The match's sound settings, applied every frame so a change in the in-match settings is heard at once:
/// switched-off game-play sounds mute every source but the music, and the game-play volume the ball and the
/// players take comes from the stored slider even when the menu never ran.
/// </summary>
public partial class MatchAudio : Component
{
    protected internal override void Created() => Apply();
    protected internal override void FrameStep() => Apply();

    public static float GamePlayVolume()
        => Prefs.GetFloat(PrefKeys.GamePlaySound) == 2f ? Math.Clamp(Prefs.GetFloat(PrefKeys.GamePlaySounds), 0f, 1f) : 1f;

    /// <summary>
    /// Each kind's share of the match's mix: touches, whistle and scenery at full; the crowd under them; the music
    /// under the crowd's swells but clear of its murmur; the clicks as they are in the menus.
    /// </summary>
    public const float EffectsLevel = 0.75f, CrowdLevel = 0.5f, MusicLevel = 0.75f, UiLevel = 1f;

    static void Apply()
    {
        var mixer = Engine.Current.Audio;
        mixer.EffectsVolume = Prefs.GetInt(PrefKeys.Audio) == 1 ? 0f : 1f;
        mixer.SetBusLevel(AudioBus.Effects, EffectsLevel);
        mixer.SetBusLevel(AudioBus.Crowd, CrowdLevel);
        mixer.SetBusLevel(AudioBus.Music, MusicLevel);
        mixer.SetBusLevel(AudioBus.Ui, UiLevel);
        FriendlyMatch.getGamePlaySlider = GamePlayVolume();
    }

    protected internal override void Destroyed()
    {
        var mixer = Engine.Current.Audio;
        mixer.EffectsVolume = 1f;
        mixer.ResetBusLevels();
    }
}

/// <summary>
/// The referee's whistle: a blast at every kick-off (the start, after each goal, the second half once its summary
/// has closed and the kick-off is set) and three at the end of each half.
/// </summary>
public partial class RefereeWhistle : MatchComponent
{
    public CoreGame coreGame;
    public AudioSource source;
    public AudioClip kickOff, endOfHalf, restart;
    /// <summary>The whistle over the crowd: a blast cuts through it, as on a real ground.</summary>
    public const float Level = 0.9f;
    /// <summary>The half-time and full-time summary; the second half starts when it closes.</summary>
    public GameObject summary;
    InGameState last = (InGameState)(-1);
    int halves;
    bool kickedOff;
    public int Blasts { get; private set; }

    protected internal override void FirstFrame()
    {
        coreGame ??= Match?.Controller;
        source ??= GetComponent<AudioSource>();
        halves = ScorerTimeHUD.fullTime;
    }

    protected internal override void FrameStep()
    {
        if (coreGame == null || source == null) return;
        source.Volume = FriendlyMatch.getGamePlaySlider;
        var state = coreGame.GetState();
        // Every kick-off, the opening one and the second half's included, is set up in KICK_OFF; a match that
        // starts straight in open play (online) gets its whistle at the first frame of play.
        if (state == InGameState.KICK_OFF && last != InGameState.KICK_OFF) { kickedOff = true; Blow(kickOff); }
        if (!kickedOff && state == InGameState.PLAYING) { kickedOff = true; Blow(kickOff); }
        var kind = RestartKind(state);
        if (kind != 0 && kind != RestartKind(last)) Blow(restart);
        last = state;
        if (ScorerTimeHUD.fullTime > halves) { halves = ScorerTimeHUD.fullTime; Blow(endOfHalf); }
    }

    /// <summary>Which restart the state belongs to (1 a corner, 2 a throw-in, 3 a goal kick, 4 a free kick, 5 a penalty), 0 for none.</summary>
    internal static int RestartKind(InGameState s) => s switch
    {
        >= InGameState.CORNER and <= InGameState.CORNER_SACDO => 1,
        >= InGameState.SAQUE_BANDA and <= InGameState.SAQUE_BANDA_SCADO => 2,
        >= InGameState.SAQUE_PUERTA and <= InGameState.SAQUE_PUERTA_SCANDO => 3,
        >= InGameState.FREE_KICK and <= InGameState.FREE_KICK_KICKING => 4,
        >= InGameState.PENALTY and <= InGameState.PENALTY_KICKING => 5,
        _ => 0,
    };

    void Blow(AudioClip clip)
    {
        if (clip == null) return;
        Blasts++;
        source.PlayOneShot(clip, Level);
    }
}
