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
    public struct State
    {
        public double timestamp;
        public Vector3 pos;
        public Quaternion rot;
    }

    public double interpolationBackTime = 0.15;
    public readonly State[] m_BufferedState = new State[20];
    public int m_TimestampCount;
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
    public void Receive(double sendTime, Vector3 pos, Quaternion rot)
    {
        for (int i = m_BufferedState.Length - 1; i >= 1; i--) m_BufferedState[i] = m_BufferedState[i - 1];
        m_BufferedState[0] = new State { timestamp = sendTime, pos = pos, rot = rot };
        m_TimestampCount = Math.Min(m_TimestampCount + 1, m_BufferedState.Length);
        for (int i = 0; i < m_TimestampCount - 1; i++)
            if (m_BufferedState[i].timestamp < m_BufferedState[i + 1].timestamp) Log.Info("State inconsistent");
    }

    protected internal override void FrameStep()
    {
        var s = view?.Session;
        if (s == null) return;
        Smooth(s.Client.ServerTime, Time.DeltaTime);
    }

    /// <summary>Moves the copy for the service clock <paramref name="now"/>; also the step the tests drive.</summary>
    public void Smooth(double now, float dt)
    {
        if (m_TimestampCount == 0) return;
        double interpolationTime = now - interpolationBackTime;
        if (m_BufferedState[0].timestamp > interpolationTime)
        {
            int older = m_TimestampCount - 1;
            for (int i = 0; i < m_TimestampCount; i++)
                if (m_BufferedState[i].timestamp <= interpolationTime) { older = i; break; }
            int newer = Math.Max(older - 1, 0);
            var lhs = m_BufferedState[older];
            var rhs = m_BufferedState[newer];
            double d = rhs.timestamp - lhs.timestamp;
            float t = d > 0.0001 ? (float)((interpolationTime - lhs.timestamp) / d) : 0f;
            t = Math.Clamp(t, 0f, 1f);
            Transform.LocalPosition = Vector3.Lerp(lhs.pos, rhs.pos, t);
            Transform.LocalRotation = Quaternion.Slerp(lhs.rot, rhs.rot, t);
        }
        else
        {
            var latest = m_BufferedState[0];
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, latest.pos, MathF.Min(dt * 20f, 1f));
            Transform.LocalRotation = latest.rot;
        }
    }
}

/// <summary>A physics object's state stream (the online ball): world position and rotation; the copy glides or jumps there.</summary>
public sealed class NetworkPhysic : Component, INetStreamed
{
    public const float JumpDistance = 2.5f;
    public Vector3 correctPlayerPos;
    public Quaternion correctPlayerRot = Quaternion.Identity;
    bool received;
    NetView view;

    /// <summary>Position and rotation.</summary>
    public int StreamBytes => 12 + 16;

    protected internal override void Created() => view = GetComponent<NetView>();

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
        correctPlayerPos = pos;
        correctPlayerRot = rot;
        received = true;
    }

    protected internal override void FrameStep() => Follow(Time.DeltaTime);

    public void Follow(float dt)
    {
        if (view == null || view.IsMine || !received) return;
        if (Vector3.Distance(Transform.Position, correctPlayerPos) > JumpDistance) Transform.Position = correctPlayerPos;
        else Transform.Position = Vector3.Lerp(Transform.Position, correctPlayerPos, MathF.Min(dt * 20f, 1f));
        Transform.Rotation = correctPlayerRot;
    }

    /// <summary>Takes a received state as the stream would (tests).</summary>
    public void Receive(Vector3 pos, Quaternion rot) { correctPlayerPos = pos; correctPlayerRot = rot; received = true; }
}

/// <summary>The other device's field player as seen here: dressed as the other side, animated by the state it streams.</summary>
public sealed class PlayerOnline_Script : Component, IRemotePlayer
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
        coreGame = FindFirst<CoreGame>();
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
