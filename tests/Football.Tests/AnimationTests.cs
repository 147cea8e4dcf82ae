/*
 * Checks the animation component on a headless host: when clip events fire, how playing, ending,
 * rewinding and cross-fading change a clip's state, and that posing bones on demand matches posing
 * them every frame. Most tests take a host and a one-bone figure from Fixture, start a clip and
 * step the host by a fixed frame time, so expected values follow from counting frames. The
 * comparison of the two posing modes instead runs whole seeded matches twice, through BoneTrace
 * and MatchRunner, and compares the results exactly.
 */
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

public class AnimationTests
{
    /// <summary>
    /// Receives the clip events: it sits on the same object as the Animation and records each call,
    /// so a test can count calls and, for the shot event, read when it came.
    /// </summary>
    sealed class Listener : Component
    {
        public readonly List<double> Calls = new();
        public readonly List<string> Clips = new();
        /// <summary>
        /// Reached only through the method name passed to AddEvent, so renaming it breaks the tests
        /// without a compile error. Being private, it also shows that the lookup finds non-public
        /// methods.
        /// </summary>
        void _eventShoot() => Calls.Add(Engine.Current.Clock.TimerTime);
        public void _eventOther() => Clips.Add("other");
    }

    const string Bone = "bone";

    /// <summary>
    /// The track has two keys, no rotation at time 0 and the full angle about x at the clip's end,
    /// so the bone's angle tells how far the clip has run.
    /// </summary>
    static AnimationClip Clip(string name, float length, bool loop, float angle = 90)
        => new(name, length, loop, new[]
        {
            new BoneTrack(Bone, new[] { 0f, length }, new[] { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * EulerMath.Deg2Rad) }),
        });

    static (HeadlessHost host, Animation anim, Listener listener, Transform bone) Fixture(float frameTime = 1f / 60f, params AnimationClip[] clips)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var s = host.Empty();
        Animation anim; Listener l; Transform bone;
        using (s.Building())
        {
            var root = new GameObject(s, "figure");
            // The child must carry the bone name used in the clips' tracks, since that name is
            // what ties a track to this transform.
            bone = new GameObject(s, Bone, "Untagged", root.Transform).Transform;
            l = root.AddComponent(new Listener());
            anim = root.AddComponent(new Animation());
            foreach (var c in clips) anim.AddClip(c);
        }
        host.Step(); // first frame: set-up steps run
        return (host, anim, l, bone);
    }

    [Fact]
    public void An_event_at_0_4_clip_seconds_at_speed_1_5_fires_once_about_0_27_s_in()
    {
        var (host, anim, l, _) = Fixture(1f / 60f, Clip("shoot", 1.0f, false));
        // Taking the tuple apart does not dispose the host, so this second name puts it under a
        // using declaration.
        using var _h = host;
        anim["shoot"].Speed = 1.5f;
        anim.AddEvent("shoot", 0.4f, "_eventShoot");
        // The set-up frame in Fixture has already run, so the event's time is measured from here
        // and not from zero.
        double start = host.Engine.Clock.Time;
        anim.Play("shoot");
        host.StepSeconds(2f);
        Assert.Single(l.Calls);
        double at = l.Calls[0] - start;
        // 0.4 / 1.5 is 0.2667 s, exactly 16 frames of 1/60 s, so rounding may push the event into
        // the 17th; the window allows that one frame and a little float error.
        Assert.InRange(at, 0.4 / 1.5 - 1e-4, 0.4 / 1.5 + 1f / 60f + 1e-4);
    }

    /// <summary>
    /// Expected counts follow from the times passed: 3.2 s of a 1 s loop passes 0.5, 1.5 and 2.5,
    /// hence three calls, while 0.6 s of a 0.5 s loop passes 0.25 but not yet 0.75, hence one.
    /// </summary>
    [Theory]
    // length, loop, speed, event time, seconds played, frame time, expected calls
    [InlineData(1.0f, true, 1f, 0.5f, 3.2f, 1f / 60f, 3)]     // once per pass of a loop
    [InlineData(1.0f, false, 1f, 0f, 2f, 1f / 60f, 1)]        // an event at the very start fires
    [InlineData(1.0f, false, 1f, 1f, 2f, 1f / 60f, 1)]        // and one at the very end
    [InlineData(0.5f, true, 1f, 0.25f, 0.6f, 0.1f, 1)]        // a long frame passing it fires it once
    [InlineData(1.0f, false, 1f, 1.5f, 3f, 1f / 60f, 0)]      // beyond the clip: never
    public void Events_fire_once_per_pass(float length, bool loop, float speed, float at, float seconds, float frame, int expected)
    {
        var (host, anim, l, _) = Fixture(frame, Clip("clip", length, loop));
        using var _h = host;
        anim["clip"].Speed = speed;
        anim.AddEvent("clip", at, "_eventShoot");
        anim.AddEvent("clip", at, "_eventShoot"); // attached twice by two set-ups: still one call
        anim.Play("clip");
        host.StepSeconds(seconds);
        Assert.Equal(expected, l.Calls.Count);
    }

    [Fact]
    public void Several_events_passed_in_one_frame_all_fire()
    {
        var (host, anim, l, _) = Fixture(0.1f, Clip("clip", 1f, false));
        using var _h = host;
        anim.AddEvent("clip", 0.02f, "_eventShoot");
        anim.AddEvent("clip", 0.05f, "_eventOther");
        anim.Play("clip");
        // One step of 0.1 s passes both 0.02 and 0.05, so firing just one event per frame would
        // fail here.
        host.Step();
        Assert.Single(l.Calls);
        Assert.Single(l.Clips);
    }

    [Fact]
    public void A_one_shot_stops_at_its_end_a_loop_never_and_normalised_time_runs_0_to_1()
    {
        var (host, anim, _, _) = Fixture(1f / 60f, Clip("once", 0.5f, false), Clip("loop", 0.5f, true));
        using var _h = host;
        anim.Play("once");
        float last = -1;
        int frames = 0;
        // The limit of 100 frames keeps a clip that fails to end from hanging the test; the count
        // goes up once per step taken.
        while (anim.IsPlaying("once") && frames++ < 100)
        {
            float t = anim["once"].NormalizedTime;
            Assert.InRange(t, 0f, 1f);
            Assert.True(t >= last);
            last = t;
            host.Step();
        }
        Assert.False(anim.IsPlaying("once"));
        // 0.5 s at 60 frames a second is 30 steps; the range leaves room for rounding and for the
        // end being noticed a frame later.
        Assert.InRange(frames, 29, 32);
        Assert.Equal(1f, anim["once"].NormalizedTime, 3);

        anim.Play("loop");
        // 200 frames are about 3.3 s, more than six passes of the 0.5 s loop, so the wrap is
        // crossed repeatedly.
        for (int i = 0; i < 200; i++)
        {
            host.Step();
            Assert.True(anim.IsPlaying("loop"));
            Assert.InRange(anim["loop"].NormalizedTime, 0f, 1f);
        }
    }

    [Fact]
    public void Play_continues_a_playing_clip_restarts_an_ended_one_and_stops_the_others()
    {
        var (host, anim, _, _) = Fixture(0.1f, Clip("a", 1f, false), Clip("b", 1f, true));
        using var _h = host;
        anim.Play("a");
        host.Step(3);
        anim.Play("a");
        Assert.Equal(0.3f, anim["a"].Time, 3);          // continued, not rewound

        anim.Play("b");
        Assert.False(anim.IsPlaying("a"));
        Assert.True(anim.IsPlaying("b"));

        anim.Play("a");
        // Twelve steps make 1.2 s, beyond the 1 s length whichever time the stopped clip took up
        // from.
        host.Step(12);                                 // past its end
        Assert.False(anim.IsPlaying("a"));
        anim.Play("a");
        Assert.True(anim.IsPlaying("a"));
        Assert.Equal(0f, anim["a"].Time);              // from its start

        host.Step(2);
        anim.Rewind("a");
        Assert.Equal(0f, anim["a"].Time);
        // An unknown clip name is answered with false, not an exception.
        Assert.False(anim.Play("no such clip"));
    }

    [Fact]
    public void A_cross_fade_blends_the_bone_and_ends_on_the_new_clip()
    {
        // "up" holds the bone at +60 degrees about x, "down" at -60: halfway through the fade it is near 0.
        AnimationClip Hold(string n, float deg) => new(n, 1f, true, new[] { new BoneTrack(Bone, new[] { 0f }, new[] { Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * EulerMath.Deg2Rad) }) });
        var (host, anim, _, bone) = Fixture(0.05f, Hold("up", 60), Hold("down", -60));
        using var _h = host;
        anim.Play("up");
        host.Step();
        Assert.Equal(60f, Angle(bone.LocalRotation), 1);

        anim.CrossFade("down", 0.4f);
        // Four steps of 0.05 s are 0.2 s, half of the 0.4 s fade, so +60 and -60 weigh the same
        // and cancel out.
        host.Step(4);
        Assert.True(anim.IsPlaying("up"));             // still fading out
        Assert.InRange(MathF.Abs(Angle(bone.LocalRotation)), 0f, 5f);
        // Six more steps bring the total to 0.5 s, past the end of the fade, so the old clip must
        // have stopped.
        host.Step(6);
        Assert.False(anim.IsPlaying("up"));
        Assert.True(anim.IsPlaying("down"));
        Assert.Equal(-60f, Angle(bone.LocalRotation), 1);
    }

    static float Angle(Quaternion q)
    {
        // signed angle about x of a rotation about x
        return 2f * MathF.Atan2(q.X, q.W) * EulerMath.Rad2Deg;
    }

    /// <summary>Every bone of every character and what hangs on it, folded into one number at frames that do not repeat evenly.</summary>
    static List<long> BoneTrace(bool onDemand)
    {
        using var host = new HeadlessHost(seed: 6);
        host.Engine.PoseOnDemand = onDemand;
        host.Load("Football_Match");
        var bot = new BotDriver(6);
        var anims = new List<Animation>();
        host.Scene.FindAll(anims);
        var trace = new List<long>();
        for (int f = 1; f <= 1500; f++)
        {
            bot.Drive(host.Engine);
            host.Step();
            // Reading a bone poses it, so reading every frame would hide a fault in deferred
            // posing. Multiples of 37 or 53 leave uneven gaps of unread frames and give 68 samples
            // in 1500 frames.
            if (f % 37 != 0 && f % 53 != 0) continue;
            // The fold depends on order and takes the raw float bits, so a difference in the last
            // bit of one value is enough to change the number.
            long h = 17;
            // What hangs on the bones (the drawn body parts) first: each keeps a cached world pose of its own.
            foreach (var a in anims)
                foreach (var b in a.Bones)
                    for (int c = 0; c < b.ChildCount; c++) h = h * 31 + BitConverter.SingleToInt32Bits(b.GetChild(c).LocalToWorld.M42);
            foreach (var a in anims)
                foreach (var b in a.Bones)
                {
                    var p = b.Position;
                    h = h * 31 + BitConverter.SingleToInt32Bits(p.X);
                    h = h * 31 + BitConverter.SingleToInt32Bits(p.Y);
                    h = h * 31 + BitConverter.SingleToInt32Bits(b.LocalRotation.W);
                }
            trace.Add(h);
        }
        // The engine collects exceptions in a list; without this check, two runs failing in the
        // same way would still compare equal.
        Assert.Empty(host.Engine.Exceptions);
        return trace;
    }

    [Fact]
    public void Posing_on_demand_gives_the_pose_and_the_match_of_posing_every_bone_every_frame()
    {
        Assert.Equal(BoneTrace(onDemand: false), BoneTrace(onDemand: true));
        string Report(bool onDemand)
        {
            var r = MatchRunner.Run(new MatchRunOptions { Seconds = 900, Seed = 8, Bot = true, PoseOnDemand = onDemand });
            Assert.Empty(r.Exceptions);
            // Wall time differs from run to run, so it is cleared before the reports are compared
            // as text.
            r.WallSeconds = 0;
            return MatchRunner.ToJson(r);
        }
        Assert.Equal(Report(false), Report(true));
    }

    [Fact]
    public void Posing_on_demand_poses_a_bone_when_it_is_read_and_not_before()
    {
        var (host, anim, _, bone) = Fixture(1f / 60f, Clip("swing", 1f, true, 90), Clip("back", 1f, true, -90));
        using var _h = host;
        var part = new GameObject(host.Scene, "part", "Untagged", bone).Transform;
        part.LocalPosition = Vector3.UnitY;
        Assert.Equal(Vector3.UnitY, part.LocalToWorld.Translation); // its world pose is cached now
        anim.Play("swing");
        // 30 steps of 1/60 s are 0.5 s, half of the clip, yet nothing has read the bone, so it is
        // still pending.
        host.Step(30);
        Assert.Equal(1, anim.pendingBones);
        // Half-way through the swing, with the ease between keys at one half: 45 degrees, seen from what hangs on it.
        var p = part.LocalToWorld.Translation;
        // The part sits one unit up the bone's y axis; turned 45 degrees about x, its y is cos 45
        // = 0.7071 and its z has the same size.
        Assert.Equal(MathF.Sqrt(0.5f), p.Y, 4);
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(p.Z), 4);
        // Reading the child's world pose must have posed its parent bone and refreshed the cached
        // value.
        Assert.Equal(0, anim.pendingBones);
        Assert.Equal(45f, EulerMath.Angle(bone.LocalRotation, Quaternion.Identity), 2);
        // A cross-fade starts from the pose the bone holds; a write to the bone sticks until the next pose.
        anim.CrossFade("back", 0.5f);
        bone.LocalRotation = Quaternion.Identity;
        Assert.Equal(Quaternion.Identity, bone.LocalRotation);
        host.Step();
        Assert.NotEqual(Quaternion.Identity, bone.LocalRotation);
    }
}
