/*
 * Checks the code that puts ten players a side on their markers, in two layouts that differ only
 * in where players 0 and 1 stand. The fixture builds an empty scene around one
 * Player_OpennetPostion and fills its team and marker lists, so no match scene is loaded. Each
 * test calls the placement methods directly and compares players with markers. A marker list holds
 * fourteen entries: 0 to 9 are the spots players are put on, and 10 and 11 (front) or 12 and 13
 * (back) replace 0 and 1 first.
 */
using System.Numerics;
using Football.Platform;

namespace Football.Tests;

public class FormationTests
{
    sealed class Fixture : IDisposable
    {
        public readonly Hosting.HeadlessHost Host = new();
        public readonly Player_OpennetPostion Formation;

        public Fixture()
        {
            var s = Host.Empty();
            using (s.Building())
            {
                Formation = new GameObject(s, "PostionTeam", "PostionTeam").AddComponent(new Player_OpennetPostion());
                for (int side = 0; side < 2; side++)
                {
                    var team = side == 0 ? Formation.PlayerTeam : Formation.OpennetTeam;
                    var markers = side == 0 ? Formation.PlayerPostion : Formation.OpennetPostion;
                    for (int k = 0; k < 10; k++)
                    {
                        var p = new GameObject(s, "P" + side + k);
                        p.AddComponent(new SphereCollider { Radius = 0.3f });
                        p.AddComponent(new Rigidbody { IsKinematic = true });
                        team.Add(p);
                    }
                    for (int k = 0; k < 14; k++)
                    {
                        var m = new GameObject(s, "M" + side + k);
                        // Each marker gets its own place and heading, so a player on the wrong one
                        // shows up: home marker 10 is at (10, 0, 20) turned 100 degrees, away
                        // marker 12 at (112, 0, 24) turned 300.
                        m.Transform.Position = new Vector3(side * 100 + k, 0, k * 2);
                        m.Transform.Rotation = EulerMath.FromEuler(0, k * 10 + side * 180, 0);
                        markers.Add(m);
                    }
                }
            }
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("FrontPlayrPostion", true, 10, 1f)]
    [InlineData("AssigenPostionPlayerBack", true, 12, 1f)]
    [InlineData("FrontOpennetPostion", false, 10, 0f)]
    [InlineData("AssigenPostionOpennentBack", false, 12, 0f)]
    public void Each_placement_puts_its_side_on_its_markers_and_only_the_home_one_unfreezes(string op, bool home, int first, float scaleAfter)
    {
        using var f = new Fixture();
        var pos = f.Formation;
        var team = home ? pos.PlayerTeam : pos.OpennetTeam;
        var markers = home ? pos.PlayerPostion : pos.OpennetPostion;
        var slot0 = markers[first];
        var slot1 = markers[first + 1];
        // The placement overwrites entries 0 and 1 of the live list, so both slots and this copy
        // must be taken before the first call.
        var original = new List<GameObject>(markers);
        MatchTime.Current.Stop(TimeStop.Summary); // a summary froze the match
        // The second pass catches a swap: swapping entries 0 and 10 twice would bring the old
        // marker 0 back, while copying gives the same result again.
        for (int twice = 0; twice < 2; twice++)
        {
            switch (op)
            {
                case "FrontPlayrPostion": pos.FrontPlayrPostion(); break;
                case "AssigenPostionPlayerBack": pos.AssigenPostionPlayerBack(0, 4); break;
                case "FrontOpennetPostion": pos.FrontOpennetPostion(); break;
                default: pos.AssigenPostionOpennentBack(0, 4); break;
            }
            Assert.Same(slot0, markers[0]);
            Assert.Same(slot1, markers[1]);
            for (int k = 0; k < 10; k++)
            {
                var marker = k == 0 ? slot0 : k == 1 ? slot1 : original[k];
                Assert.Equal(marker.Transform.Position, team[k].Transform.Position);
                Assert.True(EulerMath.Angle(marker.Transform.Rotation, team[k].Transform.Rotation) < 0.01f);
            }
        }
        Assert.Equal(scaleAfter, Time.Scale);
        // The other side stays where it stood.
        var other = home ? pos.OpennetTeam : pos.PlayerTeam;
        // Players are created at the origin and marker 5 of either side lies elsewhere, so a
        // player 5 who had been moved would fail here.
        Assert.Equal(Vector3.Zero, other[5].Transform.Position);
    }

    [Fact]
    public void Front_then_back_moves_only_players_0_and_1()
    {
        using var f = new Fixture();
        var pos = f.Formation;
        pos.FrontPlayrPostion();
        // Vector3 is a struct, so this list keeps the positions from before the second call.
        var front = pos.PlayerTeam.ConvertAll(p => p.Transform.Position);
        pos.AssigenPostionPlayerBack(0, 4);
        Assert.Equal(pos.PlayerPostion[12].Transform.Position, pos.PlayerTeam[0].Transform.Position);
        Assert.Equal(pos.PlayerPostion[13].Transform.Position, pos.PlayerTeam[1].Transform.Position);
        Assert.Same(pos.PlayerPostion[12], pos.PlayerPostion[0]);
        for (int k = 2; k < 10; k++) Assert.Equal(front[k], pos.PlayerTeam[k].Transform.Position);
        // Placed bodies are teleported: they do not sweep across the pitch to their markers.
        f.Host.Step();
        Assert.Equal(pos.PlayerPostion[12].Transform.Position, pos.PlayerTeam[0].Transform.Position);
    }
}
