namespace Football.Actors;

// Whether this player is the other device's, as its replication view says; a player with no view is this device's.
public partial class Player
{
    partial void QueryRemoteCopy(ref bool remote)
    {
        var view = GetComponent<NetView>();
        remote = view != null && view.Session != null && !view.IsMine;
    }

    partial void QueryNotMine(ref bool notMine)
    {
        var view = GetComponent<NetView>();
        notMine = view != null && view.Session != null && !view.IsMine;
    }

    partial void BecomeRemoteCopy()
    {
        if (GetComponent<PlayerOnline_Script>() == null) GameObject.AddComponent<PlayerOnline_Script>();
    }
}
