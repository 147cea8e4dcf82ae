using Football.Net;
using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Match;
using Football.Platform;

namespace Football.Online;

/// <summary>
/// A field player's state stream: the owner sends its local position, rotation and state; the other device keeps
/// the last 20 received states and shows the copy 0.15 s in the past, blending between the two states around then.
/// </summary>
public sealed class NetworkCharacterSoccer : Component, INetStreamed
{
    readonly PoseBuffer poses = new();
    public PoseBuffer.State[] m_BufferedState => poses.States;
    public int m_TimestampCount => poses.Count;
    public Player player;
    public PlayerOnline_Script playerOnline;
    NetView view;

    /// <summary>Position, rotation and state.</summary>
    public int StreamBytes => 12 + 16 + 4;

    protected internal override void Created()
    {
        player = GetComponent<Player>();
        playerOnline = GetComponent<PlayerOnline_Script>();
        view = GetComponent<NetView>();
        // The owner only writes; the smoothing below is for copies.
        if (view == null || view.IsMine) Enabled = false;
    }

    public void OnSerializeView(NetStream stream, double sendTime)
    {
        if (stream.IsWriting)
        {
            stream.Write(Transform.LocalPosition);
            stream.Write(Transform.LocalRotation);
            stream.Write(player != null ? (int)player.GetState() : 0);
            return;
        }
        var pos = stream.ReadVector3();
        var rot = stream.ReadQuaternion();
        int state = stream.ReadInt();
        // A copy is never put at a non-number or outside the stadium, whatever arrives.
        if (!StadiumBounds.Contains(pos) || !ReceivedRotation.TryUnit(rot, out rot)) return;
        playerOnline ??= GetComponent<PlayerOnline_Script>();
        if (playerOnline != null) { playerOnline.SetState((Player_State)state); playerOnline.SetPosSerialized(pos); }
        Receive(sendTime, pos, rot);
    }

    /// <summary>Puts a received state at the front of the buffer, newest first.</summary>
    public void Receive(double sendTime, Vector3 pos, Quaternion rot) => poses.Receive(sendTime, pos, rot);

    protected internal override void FrameStep()
    {
        var s = view?.Session;
        if (s == null) return;
        Smooth(s.Client.ServerTime, Time.DeltaTime);
    }

    /// <summary>Moves the copy for the service clock <paramref name="now"/>; also the step the tests drive.</summary>
    public void Smooth(double now, float dt) => poses.Smooth(Transform, now, dt);
}

/// <summary>
/// A copy's received poses, newest first (the last 20): the copy is shown 0.15 s in the past, blended between the
/// two poses around then, or glides to the newest when every pose is older.
/// </summary>
public sealed class PoseBuffer
{
    public struct State
    {
        public double timestamp;
        public Vector3 pos;
        public Quaternion rot;
    }

    public const double InterpolationBackTime = 0.15;
    public readonly State[] States = new State[20];
    public int Count;

    public void Receive(double sendTime, Vector3 pos, Quaternion rot)
    {
        for (int i = States.Length - 1; i >= 1; i--) States[i] = States[i - 1];
        States[0] = new State { timestamp = sendTime, pos = pos, rot = rot };
        Count = Math.Min(Count + 1, States.Length);
    }

    public void Smooth(Transform transform, double now, float dt)
    {
        if (Count == 0) return;
        double interpolationTime = now - InterpolationBackTime;
        if (States[0].timestamp > interpolationTime)
        {
            int older = Count - 1;
            for (int i = 0; i < Count; i++)
                if (States[i].timestamp <= interpolationTime) { older = i; break; }
            int newer = Math.Max(older - 1, 0);
            var lhs = States[older];
            var rhs = States[newer];
            double d = rhs.timestamp - lhs.timestamp;
            float t = d > 0.0001 ? (float)((interpolationTime - lhs.timestamp) / d) : 0f;
            t = Math.Clamp(t, 0f, 1f);
            transform.LocalPosition = Vector3.Lerp(lhs.pos, rhs.pos, t);
            transform.LocalRotation = Quaternion.Slerp(lhs.rot, rhs.rot, t);
        }
        else
        {
            var latest = States[0];
            transform.LocalPosition = Vector3.Lerp(transform.LocalPosition, latest.pos, MathF.Min(dt * 20f, 1f));
            transform.LocalRotation = latest.rot;
        }
    }
}

/// <summary>
/// A physics object's state stream (the online ball): world position and rotation; the copy glides or jumps there
/// and moves at the speed its updates show, so what meets it here (a keeper's dive, a touch) meets a moving ball.
/// </summary>
public sealed class NetworkPhysic : Component, INetStreamed
{
    public const float JumpDistance = 2.5f;
    /// <summary>Updates further apart than this (sender's seconds) say nothing of the speed: some were lost.</summary>
    public const double SpeedGapSeconds = 0.45;
    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    /// <summary>The copy's speed by its last two updates (zero for the first, or after a gap).</summary>
    public Vector3 StreamedVelocity { get; private set; }
    bool received;
    double receivedSendTime;
    NetView view;
    Rigidbody body;

    /// <summary>Position and rotation.</summary>
    public int StreamBytes => 12 + 16;

    protected internal override void Created()
    {
        view = GetComponent<NetView>();
        body = GetComponent<Rigidbody>();
    }

    public void OnSerializeView(NetStream stream, double sendTime)
    {
        if (stream.IsWriting)
        {
            stream.Write(Transform.Position);
            stream.Write(Transform.Rotation);
            return;
        }
        var pos = stream.ReadVector3();
        var rot = stream.ReadQuaternion();
        if (!StadiumBounds.Contains(pos) || !ReceivedRotation.TryUnit(rot, out rot)) return;
        Receive(pos, rot, sendTime);
    }

    protected internal override void FrameStep() => Follow(Time.DeltaTime);

    public void Follow(float dt)
    {
        if (view == null || view.IsMine || !received) return;
        if (Vector3.Distance(Transform.Position, correctPlayerPos) > JumpDistance) Transform.Position = correctPlayerPos;
        else Transform.Position = Vector3.Lerp(Transform.Position, correctPlayerPos, MathF.Min(dt * 20f, 1f));
        Transform.Rotation = correctPlayerRot;
        if (body != null && !body.IsKinematic) body.Velocity = StreamedVelocity;
    }

    /// <summary>Takes a received state as the stream would (tests: no send time, no speed).</summary>
    public void Receive(Vector3 pos, Quaternion rot, double sendTime = double.NaN)
    {
        double gap = sendTime - receivedSendTime;
        var v = received && gap > 0.01 && gap <= SpeedGapSeconds ? (pos - correctPlayerPos) / (float)gap : Vector3.Zero;
        StreamedVelocity = v.Length() <= PitchGoals.MaxShotSpeed ? v : Vector3.Zero;
        correctPlayerPos = pos;
        correctPlayerRot = rot;
        receivedSendTime = sendTime;
        received = true;
    }
}

/// <summary>The other device's field player as seen here: dressed as the other side, animated by the state it streams.</summary>
public sealed class PlayerOnline_Script : MatchComponent, IRemotePlayer
{
    public Player_State _state;
    public Vector3 serializedPos;
    public Vector3 oldPos;
    public CoreGame coreGame;
    // Copies dressed so far in this engine: each takes the next shirt of the list.
    sealed class Dressed { public int Count; }
    public static int number { get => Engine.Current.State<Dressed>().Count; set => Engine.Current.State<Dressed>().Count = value; }
    Animation anim;

    public void SetState(Player_State s) => _state = s;
    public Player_State GetState() => _state;
    public Player_State StreamedState => _state;
    bool joined;
    public void SetPosSerialized(Vector3 p) => serializedPos = p;

    protected internal override void Created()
    {
        coreGame = Match?.Controller;
        anim = GetComponent<Animation>();
    }

    protected internal override void FirstFrame()
    {
        var view = GetComponent<NetView>();
        if (view != null && !view.IsMine && coreGame != null)
        {
            // Numbered by the copy's place among the other side's players in this room, round the list again past its end.
            int index = view.Session.NextCopyIndex();
            coreGame.SetTeamColorsToPlayer(GameObject, view.Session.Client.IsMaster ? PrefKeys.OnlineVisitTeam : PrefKeys.OnlineLocalTeam,
                ShirtFor(coreGame.onlineNumbers, index));
            // The referee here judges this copy's challenges on our carrier, and offside against him.
            coreGame.RemotePlayerJoined(this);
            joined = true;
        }
        number++;
    }

    protected internal override void Destroyed()
    {
        if (joined) coreGame?.RemotePlayerLeft(this);
    }

    /// <summary>The shirt number of copy <paramref name="index"/>: the list by index, wrapping round; "2" with no list.</summary>
    public static string ShirtFor(IReadOnlyList<string> list, int index)
        => list != null && list.Count > 0 ? list[(index % list.Count + list.Count) % list.Count] : "2";

    /// <summary>The clip for a received state; null keeps the current clip.</summary>
    public static string ClipFor(Player_State s, bool moving)
    {
        switch ((int)s)
        {
            case 0: case 2: return ClipNames.rest;
            case 3: case 4: case 7: case 9: case 10: return moving ? ClipNames.running : ClipNames.rest;
            case 5: return ClipNames.pass;
            case 6: return ClipNames.shoot;
            case 15: return ClipNames.tackle;
            case 17: return ClipNames.win;
            case 18: return ClipNames.lose;
            default: return null;
        }
    }

    protected internal override void FrameStep()
    {
        string clip = ClipFor(_state, Vector3.Distance(serializedPos, oldPos) > 0.001f);
        if (clip != null) anim?.Play(clip);
    }

    protected internal override void AfterUpdate() => oldPos = Transform.Position;
}
