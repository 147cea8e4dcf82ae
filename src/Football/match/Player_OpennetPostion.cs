using Football.Platform;

namespace Football.Match;

/// <summary>
/// Puts a side into its kick-off formation. Marker lists: 0 and 1 are working slots, 2..9 the same in both
/// formations, 10 and 11 the front formation's players 0 and 1 (at the centre), 12 and 13 the back formation's.
/// </summary>
public partial class Player_OpennetPostion : Component
{
    public List<GameObject> PlayerTeam = new();
    public List<GameObject> OpennetTeam = new();
    public List<GameObject> PlayerPostion = new();
    public List<GameObject> OpennetPostion = new();
    public int i;
    public int a;

    const int FormationSize = 10;
    const int HomeUnfreezeAfter = 6;

    public void AssigenPostionPlayerBack(int PlyerlesValue, int PlyerhighValue)
    {
        UseSlots(PlayerPostion, 12, 13);
        for (i = 0; i < FormationSize; i++) PlaceHome(i);
    }

    public void FrontPlayrPostion()
    {
        UseSlots(PlayerPostion, 10, 11);
        for (int k = 0; k < FormationSize; k++) PlaceHome(k);
    }

    public void AssigenPostionOpennentBack(int OpennentLowValue, int OpennentHighValue)
    {
        UseSlots(OpennetPostion, 12, 13);
        for (a = 0; a < FormationSize; a++) Place(OpennetTeam, OpennetPostion, a);
    }

    public void FrontOpennetPostion()
    {
        UseSlots(OpennetPostion, 10, 11);
        for (a = 0; a < FormationSize; a++) Place(OpennetTeam, OpennetPostion, a);
    }

    void PlaceHome(int k)
    {
        Place(PlayerTeam, PlayerPostion, k);
        // The half-time resume relies on this to unfreeze the match (also with a short team list).
        if (k == HomeUnfreezeAfter) MatchTime.Current.RunNormally();
    }

    static void UseSlots(List<GameObject> markers, int first, int second)
    {
        if (markers == null || markers.Count <= second) return;
        markers[0] = markers[first];
        markers[1] = markers[second];
    }

    static void Place(List<GameObject> team, List<GameObject> markers, int k)
    {
        if (team == null || markers == null || k >= team.Count || k >= markers.Count) return;
        var player = team[k];
        var marker = markers[k];
        if (player == null || marker == null || player.IsDestroyed) return;
        var body = player.GetComponent<Rigidbody>();
        if (body != null) body.Teleport(marker.Transform.Position);
        else player.Transform.Position = marker.Transform.Position;
        player.Transform.Rotation = marker.Transform.Rotation;
    }
}
