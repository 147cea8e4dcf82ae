using System.Numerics;
using Football.Desktop;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>How a match looks: kits that never clash, the ball big enough to follow, the active player's badge on top.</summary>
public class LookTests
{
    static KitColors Kit(string team) => KitTextures.ColorsOf(team).Value;

    /// <summary>
    /// The flag picks the check: without a clash the away kit must come back unchanged, with one
    /// the replacement must be at least ClashDistance from the home shirt.
    /// </summary>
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
        // Pairs run in both orders because only the away side changes, and they include a team
        // against itself, where the two kits start out identical.
        foreach (var home in KitTextures.TeamNames)
            foreach (var away in KitTextures.TeamNames)
            {
                var h = KitClash.Seen(Kit(home));
                var a = KitClash.Seen(KitClash.AwayKit(Kit(home), Kit(away)));
                // Keeper shirts are worked out from the colours actually worn, so the away kit has
                // to be settled first.
                var (kh, ka) = KitClash.KeeperShirts(h, a);
                string pair = $"{home} v {away}";
                Assert.True(KitClash.Distance(h, a) >= KitClash.ClashDistance, pair + ": outfield shirts");
                foreach (var keeper in new[] { kh, ka })
                {
                    Assert.True(KitClash.Distance(keeper, h) >= KitClash.ClashDistance, $"{pair}: keeper {keeper} near the home shirt");
                    Assert.True(KitClash.Distance(keeper, a) >= KitClash.ClashDistance, $"{pair}: keeper {keeper} near the away shirt");
                }
                // The keepers are held to a looser limit against each other, three quarters of the
                // distance required from the outfield shirts.
                Assert.True(KitClash.Distance(kh, ka) >= KitClash.ClashDistance * 0.75f, $"{pair}: the two keepers look alike");
            }
    }

    static HeadlessHost Match(string home, string away)
    {
        var host = new HeadlessHost(seed: 3);
        host.Engine.Prefs.SetString(Football.Match.PrefKeys.MatchKind, "Friendly");
        host.Engine.Prefs.SetString(Football.Match.PrefKeys.HomeTeam, home);
        host.Engine.Prefs.SetString(Football.Match.PrefKeys.AwayTeam, away);
        host.Load("Football_Match");
        return host;
    }

    static Color ShirtOf(GameObject player)
    {
        var parts = new List<ShapeRenderer>();
        player.GetComponentsInChildren(parts);
        // Single throws unless exactly one part shows a number, so a player model with none or two
        // fails here rather than giving a wrong colour.
        return parts.Single(p => p.ShowsNumber).ResolveColor();
    }

    [Theory]
    [InlineData("Greece")]    // stripes
    [InlineData("Africa")]    // a green shirt, shaded off the grass
    [InlineData("Spain")]
    public void The_picker_shows_the_kit_exactly_as_the_match_dresses_the_team(string team)
    {
        using var menu = new HeadlessHost(seed: 3);
        menu.Engine.Prefs.SetString(Football.Match.PrefKeys.HomeTeam, team);
        menu.Load("SelectTeams");
        menu.Step(2);
        var picker = menu.Scene.FindByName("HomeShield").GetComponent<TeamPicker>();
        Assert.Equal(team, picker.ShownTeam);
        var shown = picker.meshPlayer.Materials;

        using var host = Match(team, team == "Spain" ? "Germany" : "Spain");
        host.Step(2);
        var worn = host.Scene.FindFirst<CoreGame>().playersLocal[0].GetComponentInChildren<SkinnedRenderer>().Materials;
        Assert.Equal(worn.Length, shown.Length);
        for (int slot = 0; slot < worn.Length; slot++)
        {
            Assert.NotNull(worn[slot].MainTexture);
            Assert.Equal(worn[slot].MainTexture.Pixels, shown[slot].MainTexture.Pixels);
        }
        Assert.Equal(worn[Characters.KitSlot].Color, shown[Characters.KitSlot].Color);
        // and the shirt reads against the grass
        var shirt = worn[Characters.KitSlot].MainTexture.AverageRegion(KitTextures.Regions.Shirt);
        Assert.True(KitClash.Distance(shirt, KitClash.Grass) >= KitClash.GrassDistance * 0.8f, $"{team}'s shirt {shirt} on the grass");
    }

    // The shirt region goes once round the body, so a stripe's share of its width is its share of the chest.
    [Theory]
    [InlineData("Greece", 8)]     // narrow blue and white stripes, about a hand wide
    [InlineData("Argentina", 4)]  // the showcase's broad ones
    public void Striped_shirts_show_their_stripes_at_their_width_round_the_body(string team, int stripesOfEachColour)
    {
        var kit = team == "Argentina" ? Resources.LoadTexture("Textures/player_Argentina_texture") : KitTextures.Team(team);
        int size = kit.Width / 2, runs = 1;
        // a row across the chest, below the collar; cloth grain is a few hundredths, a change of colour far more
        int y = size / 3;
        for (int x = 1; x < size; x++)
            if (KitClash.Distance(kit.GetPixel(x, y), kit.GetPixel(x - 1, y)) > 20f) runs++;
        Assert.Equal(2 * stripesOfEachColour, runs);
    }

    [Fact]
    public void The_markers_dim_while_a_veil_covers_the_match_and_come_back_after()
    {
        using var host = Match("Brazil", "Africa");
        host.Step(60);
        var ring = host.Scene.FindWithTag("PlayerSelected").GetComponentInChildren<ShapeRenderer>();
        var badge = host.Scene.FindFirst<ActiveMarker>().badge;
        Assert.Equal(Color.White, ring.Tint);
        var pause = host.Scene.FindByName("PausePanel");
        pause.SetActive(true);
        host.Step();
        Assert.True(ring.Tint.R < 0.5f && badge.Tint.R < 0.5f, $"ring {ring.Tint}, badge {badge.Tint}");
        pause.SetActive(false);
        host.Step();
        Assert.Equal(Color.White, ring.Tint);
        Assert.Equal(Color.White, badge.Tint);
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
        foreach (var keeper in new[] { core.homeGoalKeeper, core.awayGoalKeeper })
        {
            var k = ShirtOf(keeper);
            Assert.True(KitClash.Distance(k, home) >= KitClash.ClashDistance && KitClash.Distance(k, away) >= KitClash.ClashDistance, $"keeper {k}");
        }
        // the sheet's skin words dress the players: Brazil's line 4 is "dark", line 1 "light"
        var skin = (int i) => core.playersLocal[i].GetComponentInChildren<SkinnedRenderer>().Materials[Characters.SkinSlot].Color;
        Assert.True(skin(3).R < skin(0).R - 0.2f, $"{skin(3)} is not darker than {skin(0)}");
    }

    [Theory]
    [InlineData("Broadcast")]
    [InlineData("Close")]
    [InlineData("Wide")]
    public void Every_camera_draws_the_ball_at_least_eight_pixels_across_and_keeps_the_active_ring_in_the_picture(string camera)
    {
        // A seeded match with nobody at the controls of the user's side.
        using var host = new HeadlessHost(seed: 2);
        host.Engine.Prefs.SetString(Football.Match.PrefKeys.MatchKind, "Friendly");
        host.Engine.Prefs.SetString(Football.Match.PrefKeys.CameraView, camera);
        host.Load("Football_Match");
        var ball = host.Scene.FindWithTag("Ball");
        var part = ball.GetComponent<ShapeRenderer>();
        var cam = host.Scene.FindFirst<Camera>();
        var follow = host.Scene.FindFirst<MatchCamera>();
        float smallest = float.MaxValue;
        int ringOut = 0, frames = 0;
        for (int f = 0; f < 1200; f++)
        {
            host.Step();
            if (f < 240 || f % 20 != 0) continue;
            frames++;
            smallest = MathF.Min(smallest, SceneRenderer.DrawnPixels(part, cam, 720));
            var ring = host.Scene.FindWithTag("PlayerSelected");
            if (ring != null && ring.ActiveInHierarchy && !(ToScreen(SceneRenderer.ViewOf(cam), ring.Transform.Position, 1280, 720) is { } s
                && s.X >= 0 && s.X <= 1280 && s.Y >= 0 && s.Y <= 720)) ringOut++;
        }
        Assert.Equal(camera, follow.Shot.Name);
        Assert.Equal(follow.Shot.FieldOfView, cam.FieldOfView);
        Assert.True(smallest >= 8f, $"{smallest:0.0} px");
        Assert.True(ringOut <= frames / 20, $"the ring was out of the picture in {ringOut} of {frames} looks");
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

    /// <summary>Where the sky shows in a picture: the background's colour at that row (a gradient over the top half).</summary>
    static bool IsSky(int rgb, int y, int height, SceneLighting light)
    {
        var horizon = Color.Lerp(light.Sky, light.Fog, 0.6f);
        var sky = y < height / 2 ? Color.Lerp(light.Sky, horizon, y / (height / 2f)) : horizon;
        int r = rgb >> 16 & 255, g = rgb >> 8 & 255, b = rgb & 255;
        return Math.Abs(r - sky.R * 255) < 7 && Math.Abs(g - sky.G * 255) < 7 && Math.Abs(b - sky.B * 255) < 7;
    }

    /// <summary>
    /// Columns of the picture where sky shows inside the stadium's outline (masts and other thin uprights left out):
    /// under something solid in the same column (a hole, a slit under a roof), or below the highest solid row a few
    /// columns either side with solid picture close on both sides (a narrow gap between stands, a notch).
    /// </summary>
    static (int Columns, int At) SkyInsideOutline(Png img, SceneLighting light)
    {
        const int reach = 6, thin = 14, slit = 10;
        int w = img.Width, h = img.Height;
        var sky = new bool[h, w];
        var open = new bool[h, w];   // sky, or left out of the outline
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) open[y, x] = sky[y, x] = IsSky(img.Rgb(x, y), y, h, light);
            // a thin upright standing in the sky (a mast, a crane) is no part of the outline
            for (int x = 0; x < w;)
            {
                if (open[y, x]) { x++; continue; }
                int x0 = x;
                while (x < w && !open[y, x]) x++;
                if (x - x0 < thin && x0 > 0 && x < w) for (int k = x0; k < x; k++) open[y, k] = true;
            }
        }
        // the outline is what stands on the bottom of the picture: lamp heads on cut masts and the score panel are not
        var solid = new bool[h, w];
        var stack = new Stack<(int X, int Y)>();
        for (int x = 0; x < w; x++) if (!open[h - 1, x]) { solid[h - 1, x] = true; stack.Push((x, h - 1)); }
        while (stack.Count > 0)
        {
            var (px, py) = stack.Pop();
            foreach (var (nx, ny) in new[] { (px - 1, py), (px + 1, py), (px, py - 1), (px, py + 1) })
                if (nx >= 0 && nx < w && ny >= 0 && ny < h && !open[ny, nx] && !solid[ny, nx]) { solid[ny, nx] = true; stack.Push((nx, ny)); }
        }
        var first = new int[w];
        for (int x = 0; x < w; x++) { int y = 0; while (y < h && !solid[y, x]) y++; first[x] = y; }
        int columns = 0, at = -1;
        for (int x = reach; x < w - reach; x++)
        {
            int outline = h;
            for (int k = x - reach; k <= x + reach; k++) outline = Math.Min(outline, first[k]);
            int under = 0, notch = 0;
            for (int y = outline + 2; y < h; y++)
            {
                if (!sky[y, x]) continue;
                // under the outline in its own column (a hole, a slit under a roof), or in a narrow notch of it; a
                // notch counts when it runs deep (a gap between stands), not where two tree tops or a mast meet a roof
                if (y > first[x] + 2)
                {
                    // a slit: solid close above and below (not the open sky past the end of a nearer roof)
                    bool above = false, below = false;
                    for (int k = 1; k <= slit; k++) { above |= y - k >= 0 && solid[y - k, x]; below |= y + k < h && solid[y + k, x]; }
                    if (above && below) under++;
                    continue;
                }
                bool left = false, right = false;
                for (int k = 1; k <= reach; k++) { left |= solid[y, x - k]; right |= solid[y, x + k]; }
                if (left && right) notch++;
            }
            if (under > 2 || notch > 24) { columns++; at = x; }
        }
        return (columns, at);
    }

    // Each column of the picture may show sky only above the stadium's outline: a gap between stands, under a roof
    // or behind a corner shows as sky below the first thing the column meets. One window a ground takes the ground's
    // tour: every camera's resting views with play at either goal, either side of the centre and the centre itself.
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void No_sky_shows_inside_the_stadiums_outline_at_any_camera(int ground)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Prefs.SetInt(Football.Match.PrefKeys.Ground, ground);
        host.Load("Football_Match");
        host.Step(2);
        var light = host.Scene.Lighting;
        var dir = Directory.CreateTempSubdirectory("football-sky-").FullName;
        try
        {
            int views = Football.Development.GroundTour.Views.Length;
            var (exit, output) = DesktopWindowTests.Smoke(Football.Development.GroundTour.SceneName, Path.Combine(dir, "view.png"), views + 2,
                "--ground", ground.ToString(), "--shot-every", "1");
            Assert.True(exit == 0, output);
            var shots = Directory.GetFiles(dir, "*.png");
            Assert.True(shots.Length >= views, $"{shots.Length} pictures of {views} views");
            foreach (var file in shots)
            {
                // a few columns of edge pixels pass (a roof's end against the sky behind, a mast meeting a gable, two tree tops); a gap
                // between stands or a slit under a roof shows in tens of columns
                var (columns, at) = SkyInsideOutline(Png.Read(file), light);
                if (columns <= 12) continue;
                // the picture stays for a look
                var kept = Path.Combine(Path.GetTempPath(), $"football-sky-ground{ground}-{Path.GetFileName(file)}");
                File.Copy(file, kept, true);
                Assert.Fail($"{Path.GetFileName(file)}: sky inside the outline in {columns} columns (as at x = {at}); kept as {kept}");
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    // The window draws the crowd a patch of the stands at a time and leaves out the patches off the picture: every
    // fan must be in one patch, a patch must be small enough to be left out, and its front rows come first.
    [Fact]
    public void Every_fan_of_a_ground_sits_in_exactly_one_patch_of_the_stands()
    {
        using var host = new HeadlessHost(seed: 1);
        host.Prefs.SetInt(Football.Match.PrefKeys.Ground, Grounds.Riverside);
        host.Load("Football_Match");
        host.Step(2);
        var seats = host.Scene.FindFirst<CrowdRenderer>().Seats;
        var patches = CrowdDrawer.Patches(seats);
        Assert.True(patches.Count > 4, $"{patches.Count} patches");
        Assert.Equal(Enumerable.Range(0, seats.Length), patches.SelectMany(p => p).Order());
        foreach (var patch in patches)
        {
            Assert.InRange(patch.Length, 1, 16000);
            var xs = patch.Select(i => seats[i].X).ToArray(); var zs = patch.Select(i => seats[i].Z).ToArray();
            Assert.True(xs.Max() - xs.Min() <= 30f && zs.Max() - zs.Min() <= 30f, "a patch wider than its square");
            for (int k = 1; k < patch.Length; k++) Assert.True(seats[patch[k - 1]].Y <= seats[patch[k]].Y, "a row behind before one in front");
        }
    }

    // The score panel sits where the far roof's lamps shine at night: their glare must never show through it.
    [WindowFact]
    public void At_night_the_score_panel_stays_its_own_colour_over_the_floodlights_glare()
    {
        var dir = Directory.CreateTempSubdirectory("football-glare-").FullName;
        try
        {
            var png = Path.Combine(dir, "night.png");
            var (exit, output) = DesktopWindowTests.Smoke("Football_Match", png, 600, "--bot", "--ground", "4", "--light", "Night", "--shot-every", "150");
            Assert.True(exit == 0, output);
            var panel = new Color(0.05f, 0.08f, 0.15f);
            int r0 = (int)(panel.R * 255 + 0.5f), g0 = (int)(panel.G * 255 + 0.5f), b0 = (int)(panel.B * 255 + 0.5f);
            foreach (var file in Directory.GetFiles(dir, "*.png"))
            {
                var img = Png.Read(file);
                // the panel's top margin, above its texts and shields (the panel: 420 x 54 px, 7 px from the top, centred)
                int off = 0, cx = img.Width / 2;
                for (int x = cx - 170; x <= cx + 170; x += 4)
                    for (int y = 10; y <= 12; y++)
                    {
                        int c = img.Rgb(x, y);
                        if (Math.Abs((c >> 16 & 255) - r0) > 3 || Math.Abs((c >> 8 & 255) - g0) > 3 || Math.Abs((c & 255) - b0) > 3) off++;
                    }
                Assert.True(off == 0, $"{Path.GetFileName(file)}: {off} pixels of the score panel are not its colour");
            }
        }
        finally { Directory.Delete(dir, true); }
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
            // Every second row and column is sampled, a quarter of the pixels, so the 200 hits
            // asked for below stand for roughly 800 in the picture.
            for (int y = 0; y < img.Height; y += 2)
                for (int x = 0; x < img.Width; x += 2)
                {
                    // Shifts bind tighter than the mask, so 0xFF00FF splits into r 255, g 0, b
                    // 255, which counts as magenta.
                    int c = img.Rgb(x, y), r = c >> 16 & 255, g = c >> 8 & 255, b = c & 255;
                    if (r > 200 && b > 200 && g < 60) { if (x < img.Width / 2) left++; else right++; }
                }
            // the overlay sits at +x (screen right), the hidden box at -x (screen left)
            Assert.True(right > 200, $"{right} magenta pixels where the marker is");
            // No tolerance here: a single sampled magenta pixel in the left half means the box
            // shows through the wall.
            Assert.Equal(0, left);
        }
        finally { Directory.Delete(dir, true); }
    }
}
