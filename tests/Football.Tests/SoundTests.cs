/*
 * Checks sound without an audio device, by measuring clip samples, by rendering the mix into
 * arrays, and by reading gains and play counts from a headless host. The usual path is to step the
 * host, let AudioMix follow its engine, then render or look at what the mix reported as started.
 * Clip and limiter tests build small scenes of their own, while touch, net, crowd and referee
 * tests load the match scene, force a ball position or game state, and step on. Match scenes start
 * from one fixed seed and run 1.2 seconds before anything is checked.
 */
using System.Numerics;
using Football.Content;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

/// <summary>The clips as a player hears them, the device-free mix the window plays, and the match's sounds.</summary>
public class SoundTests
{
    /// <summary>
    /// Mixes run at the clips' own rate, which the sample-for-sample comparison of loops relies on.
    /// </summary>
    const int Rate = Sounds.Rate;

    [Theory]
    [InlineData("whistle")]
    [InlineData("whistleShort")]
    [InlineData("whistleEnd")]
    public void Every_whistle_is_a_steady_pea_whistle_tone_with_a_narrow_band(string name)
    {
        var x = Sounds.Get(name).Samples;
        var (tone, spread) = SoundMeasures.ToneSpread(x, Rate);
        Assert.InRange(tone, 2500, 3500);
        Assert.InRange(spread, 0, 600);
        // At most half a percent of the power may lie above 6 kHz, about twice the tone's
        // frequency.
        Assert.True(SoundMeasures.PowerShareAbove(x, Rate, 6000) < 0.005, "energy above 6 kHz");

        // Blast by blast, 20 ms at a time: the pitch flutters a few percent and never wanders off (a trill that
        // grew with time, or a tone folding back over the top, would).
        int frame = Rate / 50, fluttering = 0, frames = 0;
        for (int start = 0; start + frame <= x.Length; start += frame)
        {
            var part = x.AsSpan(start, frame).ToArray();
            // Skips the quiet between blasts: -30 dB is an RMS of about 0.03. The recount further
            // down must use the same threshold.
            if (SoundMeasures.RmsDb(part) < -30) continue;
            double hz = CrossingsHz(part);
            // For a 3000 Hz tone this keeps 2850 to 3150 Hz. A frame outside is not failed here;
            // it goes uncounted and shows up as a shortfall in the recount.
            if (hz < tone * 0.95 || hz > tone * 1.05) continue;
            frames++;
            // A flutter is a move of more than 0.4 %, or 12 Hz at 3000 Hz.
            if (Math.Abs(hz - tone) > tone * 0.004) fluttering++;
        }
        Assert.True(frames > 8, "too few sounding frames near the tone");
        Assert.True(fluttering > frames / 4, "the trill should move the pitch");
        // Counts sounding frames by loudness alone. The difference from the frames kept above is
        // the number whose pitch strayed, and two are allowed.
        int all = 0;
        for (int start = 0; start + frame <= x.Length; start += frame) if (SoundMeasures.RmsDb(x.AsSpan(start, frame)) >= -30) all++;
        Assert.True(frames >= all - 2, $"{all - frames} sounding frames left the tone's ±5 %");
    }

    /// <summary>The frequency of a tone from its upward zero crossings.</summary>
    static double CrossingsHz(float[] x)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < x.Length; i++)
            if (x[i - 1] < 0 && x[i] >= 0) { if (first < 0) first = i; last = i; count++; }
        // Crossings enclose one cycle fewer than their count: at samples 10, 20 and 30 there are
        // two cycles in 20 samples, so Rate / 10. With fewer than two crossings the answer is 0,
        // which the caller's band rejects.
        return count > 1 ? (count - 1) * Rate / (double)(last - first) : 0;
    }

    public static TheoryData<string, int> Loops => new() { { "final", 8 }, { "music", 32 }, { "matchMusic", 16 }, { "crowd", 12 } };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_last_whole_beats_and_play_round_sample_by_sample_with_no_click_or_hole(string name, int beats)
    {
        var clip = Sounds.Get(name);
        Assert.True(Sounds.Loops(name));
        // Exact to the sample, since a single sample over or under would shift the beat a little
        // on every round.
        Assert.Equal(beats * Sounds.BeatSamples, clip.Samples.Length);

        // Where the end meets the start the step is no bigger than the clip's own steps.
        var x = clip.Samples;
        Assert.True(MathF.Abs(x[0] - x[^1]) <= SoundMeasures.LargestStep(x), "a click at the seam");

        // Through the mix, frame by frame as the window plays it: exactly the clip, round and round.
        using var host = new HeadlessHost();
        host.Empty();
        var src = new GameObject(host.Scene, "loop", "Untagged").AddComponent(new AudioSource { Clip = clip, Loop = true });
        src.Play();
        var mix = new AudioMix(Rate);
        // Two and a half lengths take the output across the seam twice.
        var output = Render(host, mix, seconds: clip.Length * 2.5f);
        // The mix delivers the clip late by its latency, so the comparison starts there. It allows
        // no tolerance: any gain other than 1, or any touch of the limiter, would fail it.
        int start = mix.Latency;
        for (int i = start; i < output.Count; i++)
            Assert.True(output[i] == x[(i - start) % x.Length], $"sample {i}: {output[i]} where the loop has {x[(i - start) % x.Length]}");
    }

    /// <summary>Renders the engine's sound frame by frame, as the window does.</summary>
    static List<float> Render(HeadlessHost host, AudioMix mix, float seconds)
    {
        var output = new List<float>();
        var block = new float[Rate];
        double due = 0;
        for (int f = 0; f < seconds / host.FrameTime; f++)
        {
            host.Step();
            mix.Follow(host.Engine);
            // The fraction of a sample left over is carried to the next frame, so rounding never
            // adds up to a drift. At 1.6 samples a frame, for example, the blocks would be 1, 2,
            // 1, 2 long.
            due += Rate * (double)host.FrameTime;
            int n = (int)due;
            due -= n;
            mix.Render(block.AsSpan(0, n));
            output.AddRange(block.Take(n));
        }
        return output;
    }

    [Fact]
    public void The_limiter_holds_a_pile_up_under_full_scale_and_leaves_a_quiet_sum_untouched()
    {
        using var host = new HeadlessHost();
        host.Empty();
        var go = new GameObject(host.Scene, "pile", "Untagged");
        var source = go.AddComponent(new AudioSource());
        // Six copies peaking at 0.9 can add up to 5.4, far over full scale; the limit of 8 copies
        // keeps any from being dropped.
        var loud = new AudioClip("loud", Enumerable.Range(0, Rate).Select(i => 0.9f * MathF.Sin(i * 0.05f)).ToArray()) { MaxCopies = 8 };
        host.Step();
        for (int i = 0; i < 6; i++) source.PlayOneShot(loud);
        var mix = new AudioMix(Rate);
        mix.Follow(host.Engine);
        var block = new float[Rate / 2];
        mix.Render(block);
        float peak = block.Max(MathF.Abs);
        // The lower bound matters too: a limiter that simply turned everything far down would pass
        // the upper one.
        Assert.InRange(peak, Limiter.Ceiling * 0.95f, Limiter.Ceiling);

        // A sum well under the ceiling comes out as it went in, only later by the look-ahead.
        var limiter = new Limiter(Rate);
        var quiet = Enumerable.Range(0, 2000).Select(i => 0.5f * MathF.Sin(i * 0.1f)).ToArray();
        // Process works in place, so the input is copied to have something to compare with.
        var through = (float[])quiet.Clone();
        limiter.Process(through);
        for (int i = limiter.Delay; i < quiet.Length; i++) Assert.Equal(quiet[i - limiter.Delay], through[i]);
    }

    [Fact]
    public void A_clip_sounds_in_no_more_copies_than_it_allows_and_gains_follow_the_buses()
    {
        using var host = new HeadlessHost();
        host.Empty();
        // The clips are silent because only the counts and gains are looked at.
        var net = new AudioClip("net", new float[Rate]) { MaxCopies = 1 };
        var nets = Enumerable.Range(0, 3).Select(i => new GameObject(host.Scene, "net" + i, "Untagged").AddComponent(new AudioSource { Clip = net })).ToArray();
        var crowd = new GameObject(host.Scene, "crowd", "Untagged").AddComponent(new AudioSource { Clip = new AudioClip("c", new float[Rate]), Bus = AudioBus.Crowd, Volume = 0.5f });
        host.Engine.Audio.SetBusLevel(AudioBus.Crowd, 0.4f);
        var started = new List<(string, float)>();
        var mix = new AudioMix(Rate) { Started = (c, g) => started.Add((c.Name, g)) };
        host.Step();
        foreach (var s in nets) s.Play();
        crowd.Play();
        mix.Follow(host.Engine);
        // The net plays at full gain and the crowd at 0.5 × 0.4 = 0.2, rounded to hide float
        // error. Of three nets one sounds and two are dropped, which with the crowd leaves two
        // sounding.
        Assert.Equal(new[] { ("net", 1f), ("c", 0.2f) }, started.Select(p => (p.Item1, MathF.Round(p.Item2, 3))));
        Assert.Equal(2, mix.DroppedCopies);
        Assert.Equal(2, mix.Sounding);
    }

    /// <summary>
    /// Preferences are written before the scene loads, and the caller's come last so they can
    /// override the friendly. The caller disposes the host.
    /// </summary>
    static HeadlessHost Match(Action<PrefStore> prefs = null)
    {
        var host = new HeadlessHost(seed: 6);
        host.Prefs.SetString("KindCompetition", "Friendly");
        prefs?.Invoke(host.Prefs);
        host.Load("Football_Match");
        host.StepSeconds(1.2f);
        return host;
    }

    [Theory]
    [InlineData(3f, 1f, "bounce")]
    [InlineData(3f, 0.5f, "bounce")]
    [InlineData(15f, 1f, "kick")]
    [InlineData(15f, 0.5f, "kick")]
    public void A_ball_touch_is_as_loud_as_it_is_fast_times_the_slider_and_a_soft_one_bounces(float speed, float slider, string clip)
    {
        // The two keys differ only in their final s; the slider under test goes into
        // GamePlaySounds.
        using var host = Match(p => { p.SetFloat("GamePlaySound", 2f); p.SetFloat("GamePlaySounds", slider); });
        var ball = host.Scene.FindFirst<CoreGame>().Ball;
        var body = ball.GetComponent<Rigidbody>();
        // The ball is taken from its owner and handed to physics, so that it falls freely instead
        // of being carried.
        ball.owner = null;
        body.IsKinematic = false;
        body.Teleport(new Vector3(PitchLayout.CenterX + 5, 0.2f, 5));
        body.Velocity = new Vector3(0, -speed, 0);
        var touches = new List<(string Name, float Gain)>();
        var mix = new AudioMix(Rate) { Started = (c, g) => { if (c.Name is "kick" or "bounce") touches.Add((c.Name, g)); } };
        // Stops at the first frame with a touch, so later and slower bounces do not count; half a
        // minute of silence is not waited for, only 30 frames.
        for (int f = 0; f < 30 && touches.Count == 0; f++) { host.Step(); mix.Follow(host.Engine); }
        var (name, gain) = Assert.Single(touches.Take(1));
        Assert.Equal(clip, name);
        // The contact's speed is the ball's at the turf: a touch more than it was thrown at, from a hand's width up.
        float expected = slider * TouchSound.Volume(speed) * host.Engine.Audio.BusLevel(AudioBus.Effects);
        // The band is wider above than below because the ball gains speed as it falls.
        Assert.InRange(gain, expected * 0.9f, expected * 1.15f);
    }

    [Fact]
    public void The_ball_in_the_net_sounds_once_however_many_of_its_parts_it_hits()
    {
        using var host = Match();
        var nets = new List<MaterialSound>();
        host.Scene.FindAll(nets);
        // Keeps only the parts that play the net clip; there must be several, or hitting them in
        // turn would prove nothing.
        nets.RemoveAll(m => m.clip.Name != "net");
        Assert.True(nets.Count >= 3);
        var ball = host.Scene.FindFirst<CoreGame>().Ball.GameObject;
        int sounded = 0;
        foreach (var part in nets)
        {
            var before = part.source.PlayVersion;
            // Contacts are handed over directly with no step in between, so they fall at the same
            // moment of game time. A changed PlayVersion shows which part sounded.
            part.ContactEnter(new Collision { GameObject = ball, RelativeVelocity = new Vector3(0, 0, 12f) });
            if (part.source.PlayVersion != before) sounded++;
        }
        Assert.Equal(1, sounded);
        // The silence after a first hit is shared by the parts and must be over within 2.1
        // seconds.
        host.StepSeconds(2.1f);
        var next = nets[0].source.PlayVersion;
        nets[0].ContactEnter(new Collision { GameObject = ball, RelativeVelocity = new Vector3(0, 0, 12f) });
        Assert.NotEqual(next, nets[0].source.PlayVersion);   // the next goal's net sounds again
    }
}

/// <summary>The crowd and the referee, heard through the whole match scene.</summary>
public class CrowdAndRefereeTests
{
    /// <summary>
    /// Sets no preference of its own, which the fresh-profile test below depends on.
    /// </summary>
    static HeadlessHost Match(Action<PrefStore> prefs = null)
    {
        var host = new HeadlessHost(seed: 6);
        prefs?.Invoke(host.Prefs);
        host.Load("Football_Match");
        host.StepSeconds(1.2f);
        return host;
    }

    [Fact]
    public void The_crowd_swells_while_the_ball_is_in_play_near_a_goal_and_settles_after()
    {
        using var host = Match();
        var core = host.Scene.FindFirst<CoreGame>();
        var crowd = host.Scene.FindFirst<CrowdReactions>();
        var ball = core.Ball;
        var body = ball.GetComponent<Rigidbody>();
        // Divides the player's slider out, so the volume can be compared with the crowd's own
        // levels.
        float Volume() => crowd.bed.Volume / FriendlyMatch.getGamePlaySlider;

        void HoldBallAt(float z, float seconds)
        {
            // State, owner, place and speed are set again before every step, because the running
            // match would otherwise move the ball or leave play. Time is counted at 60 frames a
            // second.
            for (int f = 0; f < seconds * 60; f++)
            {
                core.state = InGameState.PLAYING;
                ball.owner = null;
                body.Teleport(new Vector3(PitchLayout.CenterX, 0.11f, z));
                body.Velocity = Vector3.Zero;
                host.Step();
            }
        }

        HoldBallAt(0, 0.5f);
        Assert.Equal(CrowdReactions.CalmLevel, Volume(), 2);
        HoldBallAt(PitchLayout.HalfLength - 8, CrowdReactions.SwellSeconds + 0.1f);
        Assert.Equal(CrowdReactions.AttackLevel, Volume(), 2);
        HoldBallAt(0, 1f);
        // One second after the ball leaves, the volume must lie strictly between the two levels:
        // already falling, not yet calm.
        Assert.InRange(Volume(), CrowdReactions.CalmLevel + 0.01f, CrowdReactions.AttackLevel - 0.1f);   // settling, not cut
        HoldBallAt(0, CrowdReactions.SettleSeconds);
        Assert.Equal(CrowdReactions.CalmLevel, Volume(), 2);
        Assert.True(crowd.bed.IsPlaying);
    }

    public static TheoryData<string, int> ShotEnds => new() { { "saved", 1 }, { "goal", 0 }, { "wide", 1 } };

    [Theory]
    [MemberData(nameof(ShotEnds))]
    public void A_shot_that_comes_to_nothing_draws_one_groan_and_a_goal_none(string end, int groans)
    {
        using var host = Match();
        var core = host.Scene.FindFirst<CoreGame>();
        var crowd = host.Scene.FindFirst<CrowdReactions>();
        host.Engine.Audio.RecordOneShots = true;
        core.Ball.shotInFlight = core.players[0];
        // This step lets the crowd see the shot in flight before it ends.
        host.Step();
        switch (end)
        {
            case "saved": core.Ball.shotInFlight = null; break;   // as the keeper's save clears it
            // The score goes up before the shot is cleared, with no step between, so both changes
            // are seen in the same frame.
            case "goal": core.score_local++; core.Ball.shotInFlight = null; break;
            case "wide": core.state = InGameState.SAQUE_PUERTA; break;
        }
        host.Step(5);
        // In the wide case the shot is still marked until here; clearing it late must not draw a
        // second groan.
        core.Ball.shotInFlight = null;
        host.Step(2);
        Assert.Equal(groans, crowd.Groans);
        Assert.Equal(groans, host.Engine.Audio.PlayedOneShots.Count(n => n == "groan"));
    }

    [Fact]
    public void The_referee_blows_a_short_blast_once_for_each_restart()
    {
        using var host = Match();
        var core = host.Scene.FindFirst<CoreGame>();
        host.Engine.Audio.RecordOneShots = true;
        // Five states but two restarts: the throw-in and the corner each pass through two states,
        // and the second must not blow again.
        foreach (var restart in new[] { InGameState.SAQUE_BANDA, InGameState.SAQUE_BANDA_APUNTANDO, InGameState.PLAYING, InGameState.CORNER_APUNTANDO, InGameState.CORNER_SANCDO })
        {
            core.state = restart;
            host.Step();
        }
        Assert.Equal(2, host.Engine.Audio.PlayedOneShots.Count(n => n == "whistleShort"));
    }

    [Fact]
    public void On_a_fresh_profile_every_part_of_the_match_sound_is_heard()
    {
        using var host = Match();
        var core = host.Scene.FindFirst<CoreGame>();
        core.PlayFinalSound();
        host.Step();
        var audio = host.Engine.Audio;
        float Gain(string clip)
        {
            var all = new List<AudioSource>();
            host.Scene.FindAll(all);
            // Single also demands that exactly one source carries the clip, so a doubled crowd or
            // music source fails.
            var src = all.Single(s => s.Clip?.Name == clip);
            Assert.True(src.IsPlaying, clip);
            return audio.GainOf(src);
        }
        Assert.True(Gain("final") > 0.3f, "the final-minutes chant");
        Assert.True(Gain("crowd") > 0.2f, "the crowd");
        Assert.True(Gain("matchMusic") > 0.2f, "the match music");
    }
}
