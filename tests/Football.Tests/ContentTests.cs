/*
 * Checks that the figures, clips, textures and sounds the game asks for by name exist and behave
 * as play needs. Character tests start from TwoCharacters, which builds a field player and a
 * keeper in a headless scene and steps it once; the caller owns the returned host and disposes it
 * through _h. Clip tests drive the Animation component by clip name, either by running host time
 * or by setting a clip's Time and posing without a step. Texture and sound tests need no host.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

public class ContentTests
{
    /// <summary>
    /// The host is handed back still open because both figures live in its scene. Shirt number 9 is
    /// fixed here and the kit test looks for that number's texture.
    /// </summary>
    static (HeadlessHost host, GameObject player, GameObject keeper) TwoCharacters()
    {
        var host = new HeadlessHost();
        var s = host.Empty();
        GameObject p, k;
        using (s.Building())
        {
            p = Characters.Create(s, "Player_Team1", "PlayerTeam1", keeper: false, look: 3, shirtNumber: "9");
            k = Characters.Create(s, "Keeper", "GoalKeeper", keeper: true);
        }
        host.Step();
        return (host, p, k);
    }

    [Fact]
    public void The_depth_first_bone_search_finds_the_named_bones_of_both_characters()
    {
        var (host, p, k) = TwoCharacters();
        using var _h = host;
        foreach (var root in new[] { p, k })
            foreach (var name in new[] { "Bip001 Head", "Bip001 R Hand", "Bip001 R Teo0" })
            {
                var bone = Characters.FindBone(root.Transform, name);
                Assert.NotNull(bone);
                Assert.Equal(name, bone.GameObject.Name);
            }
        var toe = Characters.FindBone(p.Transform, "Bip001 R Teo0");
        // Checking the parent shows that the bone found hangs in its right place in the skeleton,
        // not merely that some object bears the name.
        Assert.Equal("Bip001 R Foot", toe.Parent.GameObject.Name);
        Assert.Null(Characters.FindBone(p.Transform, "Bip001 Tail"));
    }

    public static TheoryData<bool, string, bool?> ClipsPlayed()
    {
        var d = new TheoryData<bool, string, bool?>();
        // Matched by position to Clips.FieldPlayerNames, so adding or reordering a name there
        // means changing this row too, and a name past the end would throw. Null leaves the loop
        // flag of that clip unchecked.
        bool?[] loops = { true, true, true, true, true, false, false, false, false, false, false, false, false, null, false, true, true, true, false };
        for (int i = 0; i < Clips.FieldPlayerNames.Length; i++) d.Add(false, Clips.FieldPlayerNames[i], loops[i]);
        foreach (var n in Clips.KeeperNames)
            d.Add(true, n, n is "gk_guard_rest" or "rest" or "walk" or "running" ? true : false);
        return d;
    }

    [Theory]
    [MemberData(nameof(ClipsPlayed))]
    public void Every_clip_the_game_plays_exists_with_the_right_loop_flag(bool keeper, string clip, bool? loops)
    {
        var (host, p, k) = TwoCharacters();
        using var _h = host;
        var anim = (keeper ? k : p).GetComponent<Animation>();
        Assert.True(anim.Has(clip), clip);
        // A null flag still leaves the clip having to exist and to play.
        if (loops.HasValue) Assert.Equal(loops.Value, anim[clip].Loop);
        Assert.True(anim.Play(clip));
    }

    [Theory]
    // clip, event time (clip-s), playback speed the game sets, real seconds the kick must fall before the clip ends
    [InlineData("pass", 0.5f, 2.0f)]
    [InlineData("shoot", 0.4f, 1.5f)]
    [InlineData("shoot2", 1.3f, 3.0f)]
    [InlineData("tackle", 0.5f, 2.0f)]
    [InlineData("gk_clear_left_up", 0.6f, 1f)]
    [InlineData("gk_clear_right_up", 0.6f, 1f)]
    [InlineData("gk_clear_left_down", 0.6f, 1f)]
    [InlineData("gk_clear_right_down", 0.6f, 1f)]
    public void Event_times_fall_inside_their_clips_and_fire_once(string clip, float at, float speed)
    {
        var (host, p, k) = TwoCharacters();
        using var _h = host;
        // The gk_ prefix picks the figure that owns the clip. The counter goes on the same object
        // as the Animation, where the event finds its method by name.
        var who = clip.StartsWith("gk_") ? k : p;
        var anim = who.GetComponent<Animation>();
        var counter = who.AddComponent(new EventCounter());
        // The margin is 0.1 s of clip time, whatever the playback speed, so no event sits at the
        // very end of its clip.
        Assert.True(at < anim[clip].Length - 0.1f, $"{clip} is {anim[clip].Length} s long");
        anim[clip].Speed = speed;
        anim.AddEvent(clip, at, nameof(EventCounter._eventKick));
        anim.Play(clip);
        // Length divided by speed is the real duration, and 0.2 s more lets the clip finish. For
        // pass at speed 2 the event at 0.5 clip seconds falls after 0.25 real seconds.
        host.StepSeconds(anim[clip].Length / speed + 0.2f);
        Assert.False(anim.IsPlaying(clip));
        // Exactly one call: zero would mean a kick that never comes, two a ball kicked twice.
        Assert.Equal(1, counter.Calls);
    }

    sealed class EventCounter : Component
    {
        public int Calls;
        /// <summary>
        /// Reached by its name through AddEvent; the test passes nameof, so a rename carries
        /// through.
        /// </summary>
        public void _eventKick() => Calls++;
    }

    [Fact]
    public void Every_clip_poses_the_figure_on_its_feet_without_sinking_into_the_ground()
    {
        var (host, p, k) = TwoCharacters();
        using var _h = host;
        foreach (var (who, names) in new[] { (p, Clips.FieldPlayerNames), (k, Clips.KeeperNames) })
        {
            var anim = who.GetComponent<Animation>();
            foreach (var name in names)
            {
                var len = anim[name].Length;
                // Nine poses from start to end, both included; i = 4 is the middle of the clip.
                // Setting Time and then calling Animate(0) poses the bones at that moment without
                // moving time on, so the host need not step.
                for (int i = 0; i <= 8; i++)
                {
                    anim.Play(name);
                    anim[name].Time = len * i / 8f;
                    anim.Animate(0);
                    foreach (var b in anim.Bones)
                    {
                        var y = b.Position.Y;
                        // A NaN height would fail the next check as well, but this one names the
                        // bone without passing it off as sunk.
                        Assert.False(float.IsNaN(y), $"{name} {b.GameObject.Name}");
                        Assert.True(y > -0.12f, $"{name} at {i}/8: {b.GameObject.Name} at y {y:0.00}");
                    }
                }
            }
        }
        // standing: feet on the ground, head at about 1.7 m, toes ahead of the ankles (facing +z)
        var a = p.GetComponent<Animation>();
        // Rewind asks for the start of the clip, whatever time the loop above left it at.
        a.Play("rest"); a.Rewind("rest"); a.Animate(0);
        Assert.InRange(p.Transform.FindDeep("Bip001 R Teo0").Position.Y, -0.03f, 0.06f);
        var head = p.Transform.FindDeep("Bip001 Head");
        Assert.InRange(head.Position.Y, 1.55f, 1.75f);
        Assert.True(p.Transform.FindDeep("Bip001 R Teo0").Position.Z > p.Transform.FindDeep("Bip001 R Foot").Position.Z + 0.1f);
        // The head bone at rest is a quarter turn about z away from no rotation, so code that
        // reads its axes has to reckon with that. The angle is rounded to a whole number before it
        // is compared.
        Assert.Equal(0f, EulerMath.Angle(head.Rotation, EulerMath.FromEuler(0, 0, -90)), 0);
    }

    [Fact]
    public void The_kit_slots_feed_the_body_parts_and_the_shirt_number_sits_on_the_kit_material()
    {
        var (host, p, _) = TwoCharacters();
        using var _h = host;
        var slots = p.GetComponent<SkinnedRenderer>();
        var parts = new List<ShapeRenderer>();
        p.GetComponentsInChildren(parts);
        Assert.Contains(parts, x => x.Slot == 0);
        Assert.Contains(parts, x => x.Slot == 1);
        // The parts share one SkinnedRenderer and pick a material from it by Slot, so changing a
        // material there recolours each part that uses that slot.
        Assert.All(parts, x => Assert.Same(slots, x.Slots));
        Assert.Same(Resources.LoadTexture("Textures/Kit/9"), slots.Materials[0].NumberTexture);

        // a red kit texture turns the shirt red; the skin slot keeps its tone
        var shirt = parts.Single(x => x.ShowsNumber);
        // The kit texture goes onto every material, the skin's included, so the face check below
        // proves that the head still gets a skin tone from it.
        foreach (var m in slots.Materials) m.MainTexture = KitTextures.Team("Liverpool");
        var c = shirt.ResolveColor();
        // Red has to lead green and blue by 0.35 each, which a white or grey shirt with a high red
        // value would not do.
        Assert.True(c.R > 0.6f && c.R > c.G + 0.35f && c.R > c.B + 0.35f, c.ToString());
        var face = parts.Single(x => x.GameObject.Name == "part head").ResolveColor();
        Assert.True(face.R > face.B, face.ToString());
    }

    /// <summary>
    /// Names must match exactly: shirt numbers run from 1 to 99 without a leading zero, upper and
    /// lower case differ, and Maxico is the spelling the lookup knows.
    /// </summary>
    [Theory]
    [InlineData("Textures/Kit/9", true)]
    [InlineData("Textures/Kit/1", true)]
    [InlineData("Textures/Kit/99", true)]
    [InlineData("Textures/Kit/0", false)]
    [InlineData("Textures/Kit/100", false)]
    [InlineData("Textures/Kit/09", false)]
    [InlineData("Textures/Kit/nine", false)]
    [InlineData("Textures/Kit/", false)]
    [InlineData("Textures/Teams/Maxico", true)]
    [InlineData("Textures/Teams/Real-madrid", true)]
    [InlineData("Textures/Teams/Real madrid", false)]
    [InlineData("Textures/player_EEUU_texture", true)]
    [InlineData("Textures/player_Argentina_texture", true)]
    [InlineData("Textures/player_Narnia_texture", false)]
    [InlineData("Textures/Shields/Spain", true)]
    [InlineData("Textures/Shields/spain", false)]
    [InlineData("Textures/Ball", true)]
    [InlineData("Textures/Grass", true)]
    [InlineData("Textures/Nothing", false)]
    public void Textures_are_served_by_name_and_unknown_names_serve_nothing(string path, bool served)
    {
        var t = Resources.LoadTexture(path);
        Assert.Equal(served, t != null);
        // A second lookup has to give the same object, so textures can be compared by reference,
        // as the kit test does with the shirt number.
        if (served) Assert.Same(t, Resources.LoadTexture(path));
    }

    [Fact]
    public void The_fourteen_kits_and_shields_differ_and_a_number_texture_shows_white_digits()
    {
        var kits = KitTextures.AllTeams();
        Assert.Equal(14, kits.Length);
        var shirts = kits.Select(t => KitTextures.AverageRegion(t, KitTextures.Regions.Shirt)).ToList();
        // Starting j after i compares each pair once, 91 pairs for 14 kits. The names in the
        // message rely on AllTeams and TeamNames having the same order.
        for (int i = 0; i < shirts.Count; i++)
            for (int j = i + 1; j < shirts.Count; j++)
            {
                var (a, b) = (shirts[i], shirts[j]);
                var shorts = (KitTextures.AverageRegion(kits[i], KitTextures.Regions.Shorts), KitTextures.AverageRegion(kits[j], KitTextures.Regions.Shorts));
                // Adds up the differences in the three colour channels of the average shirt and of
                // the average shorts, so teams may share a shirt if their shorts differ. A
                // difference of 0.1 in one channel of the shorts is enough to pass 0.05.
                float d = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)
                        + MathF.Abs(shorts.Item1.R - shorts.Item2.R) + MathF.Abs(shorts.Item1.G - shorts.Item2.G) + MathF.Abs(shorts.Item1.B - shorts.Item2.B);
                Assert.True(d > 0.05f, $"{KitTextures.TeamNames[i]} and {KitTextures.TeamNames[j]} wear the same kit");
            }
        foreach (var team in KitTextures.TeamNames)
        {
            var s = GameTextures.Shield(team);
            Assert.Equal(0, s.GetPixel(0, 0).A);      // transparent around the badge
            Assert.Equal(1, s.GetPixel(32, 12).A);    // opaque inside
        }
        var nine = GameTextures.Number(9);
        int white = 0;
        for (int y = 0; y < nine.Height; y++) for (int x = 0; x < nine.Width; x++) if (nine.GetPixel(x, y) == Color.White) white++;
        // Only pixels of exact white count. The lower bound catches a texture with no digit on it,
        // the upper one a texture that is mostly white.
        Assert.InRange(white, 20, 400);
    }

    [Fact]
    public void Every_sound_is_made_as_pcm_in_range_and_unknown_names_give_none()
    {
        foreach (var name in Sounds.Names)
        {
            var c = Sounds.Get(name);
            Assert.NotNull(c);
            // Asking twice must give the same clip object rather than a newly made one.
            Assert.Same(c, Sounds.Get(name));
            Assert.True(c.Length > 0.03f, name);
            Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
            // At least one sample above 0.3 in size rules out a clip that is silent or nearly so,
            // which the range check alone would let through.
            Assert.Contains(c.Samples, v => MathF.Abs(v) > 0.3f);
        }
        Assert.True(Sounds.Get("music").Length > 10f);
        // The loops' seams are checked sample by sample in SoundTests.
        Assert.Null(Sounds.Get("Kick"));
    }
}
