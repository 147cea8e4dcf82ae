using System.Numerics;
using Football.Desktop;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>How a match looks: kits that never clash, the ball big enough to follow, the active player's badge on top.</summary>
public class LookTests
{
    static KitColors Kit(string team) => KitTextures.ColorsOf(team).Value;

    [Theory]
    [InlineData("Brazil", "Columbia", true)]      // two yellow shirts
    [InlineData("Liverpool", "Spain", true)]      // two reds
    [InlineData("Austria", "Liverpool", true)]    // red with a white band against red
    [InlineData("Germany", "Real-madrid", true)]  // two whites
    [InlineData("Black", "France", true)]         // black against navy
    [InlineData("Africa", "Maxico", true)]        // two greens
    [InlineData("Brazil", "Africa", false)]       // yellow against green
    [InlineData("Liverpool", "France", false)]    // red against navy
    [InlineData("Italy", "Germany", false)]       // blue against white
    [InlineData("Black", "Real-madrid", false)]   // black against white
    public void Close_shirts_clash_and_the_away_side_changes_into_a_kit_far_from_the_home_shirt(string home, string away, bool clash)
    {
        Assert.Equal(clash, KitClash.Clash(Kit(home), Kit(away)));
        var worn = KitClash.AwayKit(Kit(home), Kit(away));
        if (!clash) Assert.Equal(Kit(away), worn);
        else Assert.True(KitClash.Distance(KitClash.Seen(worn), KitClash.Seen(Kit(home))) >= KitClash.ClashDistance,
            $"{away}'s change shirt {worn.Shirt} is still close to {home}'s");
    }

    [Fact]
    public void For_every_pairing_of_teams_the_four_shirts_on_the_pitch_stay_apart()
    {
        foreach (var home in KitTextures.TeamNames)
            foreach (var away in KitTextures.TeamNames)
            {
                var h = KitClash.Seen(Kit(home));
                var a = KitClash.Seen(KitClash.AwayKit(Kit(home), Kit(away)));
                var (kh, ka) = KitClash.KeeperShirts(h, a);
                string pair = $"{home} v {away}";
                Assert.True(KitClash.Distance(h, a) >= KitClash.ClashDistance, pair + ": outfield shirts");
                foreach (var keeper in new[] { kh, ka })
                {
                    Assert.True(KitClash.Distance(keeper, h) >= KitClash.ClashDistance, $"{pair}: keeper {keeper} near the home shirt");
                    Assert.True(KitClash.Distance(keeper, a) >= KitClash.ClashDistance, $"{pair}: keeper {keeper} near the away shirt");
                }
                Assert.True(KitClash.Distance(kh, ka) >= KitClash.ClashDistance * 0.75f, $"{pair}: the two keepers look alike");
            }
    }

    static HeadlessHost Match(string home, string away)
    {
        var host = new HeadlessHost(seed: 3);
        host.Engine.Prefs.SetString(Football.Match.PrefKeys.KindCompetition, "Friendly");
        host.Engine.Prefs.SetString(Football.Match.PrefKeys.Local, home);
        host.Engine.Prefs.SetString(Football.Match.PrefKeys.Visit, away);
        host.Load("Football_Match");
        return host;
    }

    static Color ShirtOf(GameObject player)
    {
        var parts = new List<ShapeRenderer>();
        player.GetComponentsInChildren(parts);
        return parts.Single(p => p.ShowsNumber).ResolveColor();
    }

    [Fact]
    public void In_the_match_the_away_side_and_both_keepers_wear_what_the_clash_rule_gives()
    {
        using var host = Match("Brazil", "Columbia");
        host.Step(2);
        var core = host.Scene.FindFirst<CoreGame>();
        var home = ShirtOf(core.playersLocal[0].GameObject);
        var away = ShirtOf(core.playersVisit[0].GameObject);
        Assert.True(KitClash.Distance(home, away) >= KitClash.ClashDistance, $"{home} against {away}");
        foreach (var keeper in new[] { core.goalkeeper, core.GoalKeeper_Opponent })
        {
            var k = ShirtOf(keeper);
            Assert.True(KitClash.Distance(k, home) >= KitClash.ClashDistance && KitClash.Distance(k, away) >= KitClash.ClashDistance, $"keeper {k}");
        }
        // the sheet's skin words dress the players: Brazil's line 4 is "dark", line 1 "light"
        var skin = (int i) => core.playersLocal[i].GetComponentInChildren<SkinnedRenderer>().Materials[Characters.SkinSlot].Color;
        Assert.True(skin(3).R < skin(0).R - 0.2f, $"{skin(3)} is not darker than {skin(0)}");
    }

    [Fact]
    public void The_ball_is_drawn_at_least_eight_pixels_across_at_the_match_camera_while_its_body_keeps_its_size()
    {
        using var host = Match("Brazil", "Africa");
        host.Step(240);
        var ball = host.Scene.FindWithTag("Ball");
        var part = ball.GetComponent<ShapeRenderer>();
        var cam = host.Scene.FindFirst<Camera>();
        float drawn = SceneRenderer.DrawnPixels(part, cam, 720);
        Assert.True(drawn >= 8f, $"{drawn:0.0} px");
        Assert.Equal(0.11f, ball.GetComponent<SphereCollider>().Radius, 3);
        Assert.Equal(0.22f, part.Size.X, 3);
        // the shadow is the ball's, not a guess by size
        Assert.Same(part, host.Scene.FindWithTag("ShadowBall").GetComponent<ShapeRenderer>().ShadowOf);
    }

    [Fact]
    public void The_active_players_badge_rides_over_his_head_with_his_shirt_number()
    {
        using var host = Match("Brazil", "Africa");
        host.Step(300);
        var ballObj = host.Scene.FindWithTag("Ball").GetComponent<Ball>();
        var badge = host.Scene.FindFirst<ActiveMarker>();
        var player = ballObj.inputPlayer;
        Assert.NotNull(player);
        Assert.True(badge.badge.Visible && badge.badge.Overlay);
        // Its point just above his head, wherever the pose carries the head, not at a fixed height over the ring.
        var head = player.GetComponent<Player>().headTransform.Position;
        var at = badge.Transform.Position;
        Assert.Equal(head.X, at.X, 2);
        Assert.Equal(head.Z, at.Z, 2);
        Assert.InRange(at.Y - head.Y, 0.2f, 0.6f);
        var ring = host.Scene.FindWithTag("PlayerSelected").Transform.Position;
        Assert.True(new Vector2(at.X - ring.X, at.Z - ring.Z).Length() < 0.5f);
        var number = player.GetComponentInChildren<SkinnedRenderer>().Materials[0].NumberTexture;
        Assert.NotNull(number);
        Assert.Same(number, badge.badge.Material.NumberTexture);
    }

    // The match camera looks down from 8 m with the top of its picture a little below level: the night's lamps and
    // sky show only while the stands stay under that line, which the day's tall stands do not.
    [Theory]
    [InlineData(3, 90)]     // night, the kick-off at the centre
    [InlineData(3, 1000)]   // night, in play (a moment when play is in midfield in the seeded match)
    [InlineData(1, 90)]     // day
    public void At_night_the_match_camera_sees_the_lamp_rows_and_the_sky_over_the_stands(int stadium, int frames)
    {
        const int w = 1280, h = 720;
        using var host = new HeadlessHost(seed: 1);
        host.Prefs.SetInt(Football.Match.PrefKeys.GameStadium, stadium);
        host.Load("Football_Match");
        host.Step(frames);
        var core = host.Scene.FindFirst<Football.Match.CoreGame>();
        var shown = core.GameStudium.Single(v => v.ActiveSelf);
        var view = SceneRenderer.ViewOf(host.Scene.FindFirst<Camera>());
        var parts = new List<ShapeRenderer>();
        shown.GetComponentsInChildren(parts);

        float highest = float.MaxValue;   // the smallest screen row any stand part reaches
        int lampsInView = 0;
        foreach (var part in parts)
        {
            var m = part.ResolveMaterial();
            if (m != null && m.IsGlow || part.Transform.Parent?.GameObject.Name != "Stand") continue;
            var box = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateTranslation(part.Center) * part.Transform.LocalToWorld;
            bool seen = false;
            foreach (var p in BoxEdgePoints(box))
                if (ToScreen(view, p, w, h) is { } s && s.X >= 0 && s.X <= w)
                {
                    highest = MathF.Min(highest, s.Y);
                    seen |= s.Y >= 0 && s.Y <= h;
                }
            if (seen && m != null && m.IsUnlit) lampsInView++;
        }
        if (stadium == 3)
        {
            Assert.True(highest > 15f, $"a stand reaches row {highest:0}: no sky over it");
            Assert.True(lampsInView >= 8, $"{lampsInView} lamps in view");
        }
        else Assert.True(highest < 0f, $"the day's stands end at row {highest:0}, below the top of the picture");
    }

    static IEnumerable<Vector3> BoxEdgePoints(Matrix4x4 box)
    {
        for (int i = 0; i < 8; i++)
            for (int axis = 0; axis < 3; axis++)
            {
                var a = new Vector3((i & 1) - 0.5f, (i >> 1 & 1) - 0.5f, (i >> 2 & 1) - 0.5f);
                if (a[axis] > 0) continue;
                var b = a; b[axis] = 0.5f;
                for (int k = 0; k <= 16; k++) yield return Vector3.Transform(Vector3.Lerp(a, b, k / 16f), box);
            }
    }

    /// <summary>Where a world point shows at raylib's camera (mirrored space), or null behind the eye.</summary>
    static Vector2? ToScreen(Raylib_cs.Camera3D cam, Vector3 world, int w, int h)
    {
        var p = new Vector3(-world.X, world.Y, world.Z);
        var f = Vector3.Normalize(cam.Target - cam.Position);
        var r = Vector3.Normalize(Vector3.Cross(f, cam.Up));
        var u = Vector3.Cross(r, f);
        var d = p - cam.Position;
        float z = Vector3.Dot(d, f);
        if (z < 0.5f) return null;
        float t = MathF.Tan(cam.FovY * 0.5f * MathF.PI / 180f);
        return new Vector2(w / 2f + Vector3.Dot(d, r) / z / (t * w / h) * w / 2f, h / 2f - Vector3.Dot(d, u) / z / t * h / 2f);
    }

    [WindowFact]
    public void The_marker_overlay_is_drawn_over_a_wall_that_hides_a_box_behind_it()
    {
        var dir = Directory.CreateTempSubdirectory("football-marker-").FullName;
        try
        {
            var png = Path.Combine(dir, "marker.png");
            var (exit, output) = DesktopWindowTests.Smoke("LookTest_Marker", png, 3);
            Assert.True(exit == 0, output);
            var img = Png.Read(png);
            int left = 0, right = 0;
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    int c = img.Rgb(x, y), r = c >> 16 & 255, g = c >> 8 & 255, b = c & 255;
                    if (r > 200 && b > 200 && g < 60) { if (x < img.Width / 2) left++; else right++; }
                }
            // the overlay sits at +x (screen right), the hidden box at -x (screen left)
            Assert.True(right > 200, $"{right} magenta pixels where the marker is");
            Assert.Equal(0, left);
        }
        finally { Directory.Delete(dir, true); }
    }
}
