using System.Numerics;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Hud;

/// <summary>
/// Goal replays: keeps the last seconds of what was drawn and, two seconds into a goal's celebration, plays the
/// six seconds before the goal once from high on the halfway line, slowed in the last second, under a "REPLAY"
/// tag. The match is frozen meanwhile, and game logic only ever sees the live poses: they are put back at the
/// start of every frame and the replayed ones laid over them for drawing only. Any key, click or pad button skips.
/// The pause panel can replay the last ten seconds from the camera the player saw.
/// </summary>
public sealed class GoalReplay : MatchComponent
{
    public CoreGame coreGame;
    public Transform cameraTransform;
    Transform ball => Match?.Ball?.Transform;
    /// <summary>The "REPLAY" tag and whatever else shows only while a replay plays.</summary>
    public GameObject replayTag;
    /// <summary>Shown again when a replay started from the pause panel ends.</summary>
    public GameObject pausePanel;
    /// <summary>Shown by the match but not over a replay (the goal banner); put back as they were afterwards.</summary>
    public GameObject[] hiddenWhilePlaying = Array.Empty<GameObject>();
    bool[] hiddenWereShown = Array.Empty<bool>();
    /// <summary>Online a goal replay would hold up the other player, so none plays there.</summary>
    public bool AfterGoals = true;
    /// <summary>Records and replays only where a window draws, unless set before the first frame (tests).</summary>
    public bool? Recording;

    public const float GoalSeconds = 6f, PauseSeconds = 10f, BufferSeconds = 10.5f;
    public const float SlowLastSeconds = 1f, SlowRate = 0.35f;
    /// <summary>Time into the celebration when the goal replay starts.</summary>
    public const float StartIntoCelebration = 2f;
    /// <summary>The replay camera stands above the near touch line, level with a point between the halfway line and the ball.</summary>
    public static readonly Vector3 HighOnHalfway = new(7f, 12f, 0f);
    public const float FollowBallAlong = 0.55f;

    static readonly string[] RecordedTags = { Tags.PlayerTeam1, Tags.OponentTeam, Tags.GoalKeeper, Tags.GoalKeeper_Opponent, Tags.Ball, Tags.ShadowBall, Tags.PlayerSelected };

    ReplayBuffer buffer;
    float recordClock, nextSample;
    float goalTime = float.NaN;
    bool goalReplayDone;

    float from, to, head;
    bool fromPause, livePending;

    public bool Playing { get; private set; }
    long endedFrame = -1;
    /// <summary>The replay ended in this frame (a skip key then does nothing else).</summary>
    public bool JustEnded => endedFrame == Time.FrameCount;
    public int GoalReplaysPlayed { get; private set; }
    public ReplayBuffer Buffer => buffer;

    protected internal override void FirstFrame()
    {
        Recording ??= GameObject.Scene.Engine.Drawn;
        if (Recording != true) { if (replayTag != null) replayTag.SetActive(false); return; }
        coreGame ??= Match?.Controller;
        cameraTransform ??= Camera.Main?.Transform;
        var bodies = new List<Transform>();
        var bones = new List<Transform>();
        if (cameraTransform != null) bodies.Add(cameraTransform);
        foreach (var tag in RecordedTags)
            foreach (var go in GameObject.Scene.FindAllWithTag(tag))
            {
                if (bodies.Contains(go.Transform)) continue;
                bodies.Add(go.Transform);
                var anim = go.GetComponentInChildren<Animation>();
                if (anim == null) continue;
                foreach (var b in anim.Bones) if (!bones.Contains(b)) bones.Add(b);
            }
        buffer = new ReplayBuffer(bodies, bones, BufferSeconds);
        if (replayTag != null) replayTag.SetActive(false);
    }

    protected internal override void FrameStep()
    {
        // Logic must see the live match: take the replayed poses of the last drawing off again.
        if (livePending) { buffer.RestoreLive(); livePending = false; }
        if (Playing) { Advance(); return; }
        WatchForGoal();
    }

    void WatchForGoal()
    {
        if (coreGame == null) return;
        var st = coreGame.state;
        if (st == InGameState.PRE_GOAL && float.IsNaN(goalTime)) { goalTime = recordClock; goalReplayDone = false; }
        if (st == InGameState.GOAL && !float.IsNaN(goalTime) && !goalReplayDone && AfterGoals
            && coreGame.timeToKickOff <= 4f - StartIntoCelebration)
        {
            goalReplayDone = true;
            Play(goalTime - GoalSeconds, goalTime, pause: false);
        }
        if (st != InGameState.PRE_GOAL && st != InGameState.GOAL) { goalTime = float.NaN; }
    }

    /// <summary>The pause panel's replay of the last ten seconds.</summary>
    public void PlayLastSeconds()
    {
        if (Playing || buffer == null || buffer.Samples < 2) return;
        Play(recordClock - PauseSeconds, recordClock, pause: true);
    }

    void Play(float start, float end, bool pause)
    {
        if (buffer == null || buffer.Samples < 2) return;
        from = MathF.Max(start, buffer.Oldest);
        to = MathF.Min(end, buffer.Newest);
        if (!(to > from)) return;
        head = from;
        fromPause = pause;
        MatchTime.Current.Stop(TimeStop.Replay);
        Playing = true;
        if (!pause) GoalReplaysPlayed++;
        if (replayTag != null) replayTag.SetActive(true);
        if (pausePanel != null && pause) pausePanel.SetActive(false);
        if (hiddenWereShown.Length != hiddenWhilePlaying.Length) hiddenWereShown = new bool[hiddenWhilePlaying.Length];
        for (int i = 0; i < hiddenWhilePlaying.Length; i++)
        {
            var go = hiddenWhilePlaying[i];
            hiddenWereShown[i] = go != null && go.ActiveSelf;
            if (hiddenWereShown[i]) go.SetActive(false);
        }
    }

    void Advance()
    {
        // Something else (a new half, a new match) let time run again: the replay gives way.
        if (!MatchTime.Current.Holds(TimeStop.Replay) || SkipPressed()) { Stop(); return; }
        float rate = head >= to - SlowLastSeconds ? SlowRate : 1f;
        head += Time.UnscaledDeltaTime * rate;
        if (head >= to) Stop();
    }

    static bool SkipPressed()
    {
        var input = Engine.Current.Input;
        if (input.AnyKeyDown) return true;
        foreach (var t in input.Touches) if (t.Phase == TouchPhase.Began) return true;
        return false;
    }

    void Stop()
    {
        Playing = false;
        endedFrame = Time.FrameCount;
        if (replayTag != null) replayTag.SetActive(false);
        if (fromPause && pausePanel != null) pausePanel.SetActive(true);
        for (int i = 0; i < hiddenWhilePlaying.Length; i++)
            if (hiddenWereShown[i]) hiddenWhilePlaying[i].SetActive(true);
        MatchTime.Current.Release(TimeStop.Replay);
    }

    protected internal override void DrawGui()
    {
        if (buffer == null) return;
        if (Playing)
        {
            // The frame the replay starts in still ran the match: it shows the live pose.
            if (Time.DeltaTime > 0f) return;
            // Drawing only: the live pose is held and comes back at the next frame's start.
            buffer.HoldLive();
            livePending = true;
            buffer.Apply(head);
            if (!fromPause) AimReplayCamera();
            return;
        }
        if (Time.DeltaTime <= 0f) return;
        recordClock += Time.DeltaTime;
        if (recordClock + 1e-5f < nextSample) return;
        nextSample = recordClock + 1f / ReplayBuffer.SampleRate;
        buffer.Record(recordClock);
    }

    void AimReplayCamera()
    {
        if (cameraTransform == null || ball == null) return;
        var b = ball.Position;
        var eye = new Vector3(HighOnHalfway.X, HighOnHalfway.Y, b.Z * FollowBallAlong);
        cameraTransform.Position = eye;
        cameraTransform.LookAt(b);
    }
}
