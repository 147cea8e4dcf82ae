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

    /// <summary>Volume the match scene's music starts at until the music switch is set.</summary>
    public const float MatchVolume = 0.25f;

    protected internal override void Created()
    {
        if (!IsAlive(Instance)) Instance = this;
        else if (Instance != this) { GameObject.DestroyNow(GameObject); return; }
        if (GameObject.Scene.Name == SceneNames.FootballMatch)
        {
            var src = GetComponent<AudioSource>();
            if (src != null) src.Volume = MatchVolume;
        }
    }

    /// <summary>A player counts as alive while its object is in the engine's current scene (kept objects move along).</summary>
    internal static bool IsAlive(Component c)
        => c != null && c.GameObject != null && !c.GameObject.IsDestroyed && c.GameObject.Scene == Engine.Current?.Scene;

    protected internal override void FirstFrame()
    {
        if (Instance != this) return;
        GameObject.KeepAcrossScenes();
        AudioListener.Pause = false;
        gameSound = GetComponent<AudioSource>();
        if (gameSound != null && !gameSound.IsPlaying) gameSound.Play();
        backgroundSound = true;
    }

    protected internal override void FrameStep()
    {
        if (gameSound == null) return;
        switch (Prefs.GetInt(PrefKeys.GameSoundOff))
        {
            case 2: gameSound.Volume = Prefs.GetFloat(PrefKeys.BackSounds); break;
            case 1: gameSound.Volume = 0f; break;
        }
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
        audioclcik.Volume = Prefs.GetFloat(PrefKeys.GamePlaySounds);
        if (!EffectSound) return;
        audioclcik.Play();
        EffectSound = false;
    }

    protected internal override void Destroyed()
    {
        if (Instaces == this) Instaces = null;
    }
}

/// <summary>Scenery that sounds when the ball hits it hard enough.</summary>
public partial class MaterialSound : Component
{
    public AudioClip clip;
    public AudioSource source;
    public const float MinSpeed = 2f;

    protected internal override void ContactEnter(Collision contact)
    {
        if (source == null || contact.Tag != Tags.Ball) return;
        if (contact.RelativeVelocity.Length() <= MinSpeed) return;
        source.Clip = clip;
        source.Play();
    }
}
