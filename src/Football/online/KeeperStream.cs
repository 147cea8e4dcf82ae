using System.Numerics;
using Football.Actors;
using Football.Content;
using Football.Net;
using Football.Platform;

namespace Football.Online;

/// <summary>
/// A keeper's state stream online: the device defending that goal plays its keeper and sends his pose, his state
/// and the clip he plays; the other device's copy follows a little in the past, as field players' copies do, and
/// decides nothing (no dive, no catch): a save is made on one device and reaches the other with the ball.
/// </summary>
public sealed class KeeperStream : Component, INetStreamed
{
    readonly PoseBuffer poses = new();
    GoalKeeper keeper;
    Animation anim;
    NetView view;
    int clip = -1;

    /// <summary>Position, rotation, state and clip.</summary>
    public int StreamBytes => 12 + 16 + 4 + 4;

    protected internal override void Created()
    {
        keeper = GetComponent<GoalKeeper>();
        view = GetComponent<NetView>();
    }

    public void OnSerializeView(NetStream stream, double sendTime)
    {
        if (stream.IsWriting)
        {
            stream.Write(Transform.LocalPosition);
            stream.Write(Transform.LocalRotation);
            stream.Write(keeper != null ? (int)keeper.state : 0);
            stream.Write(PlayingClip());
            return;
        }
        var pos = stream.ReadVector3();
        var rot = stream.ReadQuaternion();
        int state = stream.ReadInt(), playing = stream.ReadInt();
        if (!StadiumBounds.Contains(pos) || !ReceivedRotation.TryUnit(rot, out rot)) return;
        if (state < 0 || state > (int)GoalKeeper_State.JUMP_RIGHT_RASO || playing < -1 || playing >= Clips.KeeperNames.Length) return;
        poses.Receive(sendTime, pos, rot);
        // A copy diving here at a penalty struck here plays his dive out first.
        if (keeper != null && keeper.DivesHere) return;
        if (keeper != null) keeper.state = (GoalKeeper_State)state;
        clip = playing;
    }

    /// <summary>The keeper's clip with the most weight now, as an index of the keeper's clips; -1 for none.</summary>
    int PlayingClip()
    {
        anim ??= GetComponent<Animation>();
        if (anim == null) return -1;
        int best = -1; float weight = 0;
        for (int i = 0; i < Clips.KeeperNames.Length; i++)
        {
            var s = anim[Clips.KeeperNames[i]];
            if (s != null && s.Enabled && s.Weight > weight) { weight = s.Weight; best = i; }
        }
        return best;
    }

    protected internal override void FrameStep()
    {
        var session = view?.Session;
        if (session == null || view.IsMine || poses.Count == 0 || (keeper != null && keeper.DivesHere)) return;
        poses.Smooth(Transform, session.Client.ServerTime, Time.DeltaTime);
        anim ??= GetComponent<Animation>();
        if (clip >= 0) anim?.Play(Clips.KeeperNames[clip]);
    }
}
