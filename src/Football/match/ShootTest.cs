using System.Collections;
using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Platform;

namespace Football.Match;

/// <summary>
/// The shooting drill: from the spot this object stands on it shoots the ball at a target again and again, with a
/// little spread and spin, and puts the keeper back on his spot before every shot, so his saves can be watched and
/// tuned. It needs neither the match controller nor the stored choices and starts with its scene.
/// </summary>
public class ShootTest : Component
{
    public Transform positionTarget;
    public Ball Ball;
    public GoalKeeper goalKeeper;
    /// <summary>The aim spread of the current shot, added to the unit aim direction.</summary>
    public Vector3 offset;
    public float scaleTime = 1.0f;
    /// <summary>Draw a new spread before every shot.</summary>
    public bool random = true;
    /// <summary>The shooter figure: clips ClipNames.rest and ClipNames.shoot and a sound source.</summary>
    public GameObject player;

    public const float RestTime = 2.0f, WindUpTime = 0.3f, FlightTime = 4.0f;
    public const float ShotSpeed = 20f;
    public const float SpreadX = 0.3f, SpreadY = 0.4f;

    /// <summary>Shots fired since the scene started.</summary>
    public int Shots { get; private set; }
    /// <summary>False while the player has the striker: the cycle waits and touches nothing.</summary>
    public bool Automatic = true;

    // The aim direction, kept from the set-up of a shot to its kick.
    Vector3 d;
    // Waits are counted in scaled time, so a slowed drill stretches them; made once, the cycle runs for good.
    readonly WaitForSeconds rest = new(RestTime), windUp = new(WindUpTime), flight = new(FlightTime);

    protected internal override void FirstFrame() => StartCoroutine(ShotCycle());

    protected internal override void FrameStep() => MatchTime.Current.SetSlowMotion(scaleTime);

    IEnumerator ShotCycle()
    {
        while (true)
        {
            if (!Automatic) { yield return null; continue; }
            SetUpShot();
            yield return rest;
            if (!Automatic) continue;
            PlayClip(ClipNames.shoot);
            yield return windUp;
            if (!Automatic) continue;
            Kick();
            yield return flight;
            if (!Automatic) continue;
            // A keeper who caught the last shot leaves the ball kinematic.
            var body = BallBody;
            if (body != null) body.IsKinematic = false;
        }
    }

    void SetUpShot()
    {
        MatchTime.Current.SetSlowMotion(1f);
        PlayClip(ClipNames.rest);
        if (Ball != null)
        {
            BallBody?.Sleep();
            Ball.Transform.Position = Transform.Position;
        }
        if (random) offset = new Vector3(Rng.Range(-SpreadX, SpreadX), Rng.Range(0f, SpreadY), 0f);
        d = AimDirection();
        if (Ball != null) Ball.owner = null;
    }

    void Kick()
    {
        player?.GetComponent<AudioSource>()?.Play();
        if (goalKeeper != null) goalKeeper.Transform.Position = goalKeeper.initial_Position;
        var body = BallBody;
        if (Ball != null && body != null)
        {
            // It slept on the spot through the rest and the wind-up.
            body.WakeUp();
            Ball.Launch((d + offset) * ShotSpeed);
        }
        MatchTime.Current.SetSlowMotion(1f);
        Shots++;
    }

    /// <summary>The unit direction from the shooting spot to the target; straight ahead without a target.</summary>
    public Vector3 AimDirection()
    {
        if (positionTarget == null) return Transform.Forward;
        var to = positionTarget.Position - Transform.Position;
        return to.LengthSquared() > 1e-8f ? Vector3.Normalize(to) : Transform.Forward;
    }

    Rigidbody BallBody => Ball != null ? Ball.Body ?? Ball.GetComponent<Rigidbody>() : null;

    void PlayClip(string clip) => player?.GetComponent<Animation>()?.Play(clip);
}
