/*
 * Pins down the frame loop of the engine: the order of component callbacks, scaled time, deferred
 * destruction, tag lookup, scene changes and containment of exceptions. Tests build a small scene
 * in a HeadlessHost, advance it by whole frames with Step, then inspect counters, scene contents
 * or the log. Recorder components write to one static log, which shows the order of calls across
 * objects but must be cleared before a test relies on it.
 */
using System.Collections;
using System.Numerics;
using Football.Hosting;
using Football.Platform;

namespace Football.Tests;

public class EngineLoopTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders so that their calls interleave in one list. Tests within one
        /// xUnit class do not run in parallel, so they do not write to it at the same time.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Id = "";
        public int PhysicsSteps, Frames;
        /// <summary>
        /// Starts at -1 so that a measured delta of 0 can be told from a frame that never ran.
        /// </summary>
        public float LastDelta = -1;
        protected internal override void Created() => Log.Add("create " + Id);
        protected internal override void FirstFrame() => Log.Add("first " + Id);
        protected internal override void PhysicsStep() { PhysicsSteps++; Log.Add("physics " + Id); }
        protected internal override void FrameStep() { Frames++; LastDelta = Time.DeltaTime; Log.Add("frame " + Id); }
        protected internal override void AfterUpdate() => Log.Add("after " + Id);
        public void Ping() => Log.Add("ping " + Id);
        /// <summary>
        /// An iterator body does not run when the method is called, so "wait" is logged only once
        /// the coroutine is first advanced.
        /// </summary>
        public IEnumerator Wait(float s) { Log.Add("wait " + Id); yield return new WaitForSeconds(s); Log.Add("waited " + Id); }
    }

    /// <summary>
    /// The log is cleared before the objects are built, so it opens with their creation entries.
    /// The caller has to dispose the returned host.
    /// </summary>
    static (HeadlessHost host, Recorder a, Recorder b) TwoRecorders(float frameTime = 0.02f)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        var s = host.Empty();
        Recorder.Log.Clear();
        Recorder a, b;
        using (s.Building())
        {
            a = new GameObject(s, "a").AddComponent(new Recorder { Id = "a" });
            b = new GameObject(s, "b").AddComponent(new Recorder { Id = "b" });
        }
        return (host, a, b);
    }

    [Fact]
    public void Every_creation_step_runs_before_any_first_frame_and_steps_keep_their_order()
    {
        var (host, _, _) = TwoRecorders();
        // A deconstructed tuple element cannot be declared with using, so this second variable
        // takes on the disposal.
        using var _h = host;
        host.Step();
        // The default frame time of 0.02 gives exactly one physics step, which is why each physics
        // entry appears once.
        Assert.Equal(new[] { "create a", "create b", "first a", "first b", "physics a", "physics b", "frame a", "frame b", "after a", "after b" }, Recorder.Log);
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_step_and_gives_zero_frame_time()
    {
        var (host, a, _) = TwoRecorders(1f / 60f);
        using var _h = host;
        // Scaling stops time but not frames: the 30 frames below still call FrameStep, each with a
        // delta of 0.
        host.Engine.Clock.TimeScale = 0;
        host.Step(30);
        Assert.Equal(0, a.PhysicsSteps);
        Assert.Equal(30, a.Frames);
        Assert.Equal(0f, a.LastDelta);
    }

    /// <summary>
    /// The counts fit a fixed step of 0.02: 0.06 at full scale gives three steps, while at half
    /// scale 0.03 gives one and leaves 0.01 over.
    /// </summary>
    [Theory]
    [InlineData(0.06f, 1f, 3)]
    [InlineData(0.06f, 0.5f, 1)]
    [InlineData(0.02f, 1f, 1)]
    public void Physics_steps_are_fixed_steps_of_scaled_time(float frameTime, float scale, int steps)
    {
        var (host, a, _) = TwoRecorders(frameTime);
        using var _h = host;
        host.Engine.Clock.TimeScale = scale;
        host.Step();
        Assert.Equal(steps, a.PhysicsSteps);
    }

    [Fact]
    public void Delayed_calls_and_waits_count_scaled_time()
    {
        var (host, a, _) = TwoRecorders(0.1f);
        using var _h = host;
        host.Step();
        a.Invoke(nameof(Recorder.Ping), 0.5f);
        a.StartCoroutine(a.Wait(0.5f));
        host.Engine.Clock.TimeScale = 0;
        // Twenty frames of 0.1 add up to 2 seconds unscaled, well past the 0.5 delay, so anything
        // counting unscaled time would have fired by now.
        host.Step(20);
        Assert.DoesNotContain("ping a", Recorder.Log);
        Assert.DoesNotContain("waited a", Recorder.Log);
        host.Engine.Clock.TimeScale = 1;
        // Four frames bring scaled time to 0.4, still short of 0.5. The fifth reaches the delay
        // and releases both the call and the coroutine.
        host.Step(4);
        Assert.DoesNotContain("ping a", Recorder.Log);
        host.Step(1);
        Assert.Contains("ping a", Recorder.Log);
        Assert.Contains("waited a", Recorder.Log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var (host, a, b) = TwoRecorders();
        using var _h = host;
        host.Step();
        Recorder.Log.Clear();
        // The tag gives the lookup below something to miss once the object is destroyed.
        b.GameObject.Tag = "Ball";
        var destroyer = new GameObject(host.Scene, "d").AddComponent(new Destroyer { Target = b.GameObject });
        host.Step();
        // The destroy request comes during FrameStep, yet b still gets its AfterUpdate in that
        // frame, so removal must wait until the callbacks are done.
        Assert.Contains("after b", Recorder.Log);
        Assert.True(b.GameObject.IsDestroyed);
        Assert.Null(host.Scene.FindWithTag("Ball"));
        Recorder.Log.Clear();
        host.Step();
        Assert.DoesNotContain("frame b", Recorder.Log);
    }

    sealed class Destroyer : Component
    {
        public GameObject Target;
        /// <summary>
        /// Repeats the request every frame, so in the test's last step Destroy receives an object
        /// that is already destroyed.
        /// </summary>
        protected internal override void FrameStep() => GameObject.Destroy(Target);
    }

    [Fact]
    public void Tag_lookups_return_objects_in_creation_order()
    {
        using var host = new HeadlessHost();
        var s = host.Empty();
        var first = new GameObject(s, "p1", "PlayerTeam1");
        new GameObject(s, "o1", "OponentTeam");
        var second = new GameObject(s, "p2", "PlayerTeam1");
        var hidden = new GameObject(s, "p3", "PlayerTeam1");
        // An inactive object keeps its tag but must not turn up in lookups, so p3 is absent from
        // the expected list.
        hidden.SetActive(false);
        Assert.Same(first, s.FindWithTag("PlayerTeam1"));
        Assert.Equal(new[] { first, second }, s.FindAllWithTag("PlayerTeam1"));
    }

    [Fact]
    public void A_scene_change_happens_at_the_end_of_the_frame_and_kept_objects_survive()
    {
        using var host = new HeadlessHost();
        // The scene must be registered under its name before the loader component asks for it in
        // the first frame.
        SceneRegistry.Register("TestTarget", 98, s => new GameObject(s, "fresh"));
        var s = host.Empty();
        var kept = new GameObject(s, "music", "GameSounds");
        kept.KeepAcrossScenes();
        var gone = new GameObject(s, "gone");
        var loader = new GameObject(s, "loader").AddComponent<LoadOnFrame>();
        host.Step();
        Assert.True(loader.SawOldSceneAfterRequest);
        Assert.Equal("TestTarget", host.Scene.Name);
        Assert.Same(kept, host.Scene.FindWithTag("GameSounds"));
        Assert.True(gone.IsDestroyed);
        Assert.NotNull(host.Scene.FindByName("fresh"));
    }

    sealed class LoadOnFrame : Component
    {
        public bool SawOldSceneAfterRequest;
        protected internal override void FrameStep()
        {
            Platform.SceneSwitch.Load("TestTarget");
            // Read straight after the request, within the same callback. If Load switched at once,
            // the active name would already be "TestTarget" and the flag would stay false.
            SawOldSceneAfterRequest = Platform.SceneSwitch.Active.Name == SceneCatalogName;
        }
        static string SceneCatalogName => Football.Scenes.SceneCatalog.Empty;
    }

    [Fact]
    public void A_background_load_waits_for_activation()
    {
        using var host = new HeadlessHost();
        SceneRegistry.Register("TestTarget2", 97, s => new GameObject(s, "fresh"));
        host.Empty();
        var op = host.Engine.Loader.LoadInBackground("TestTarget2");
        op.AllowActivation = false;
        host.Step(10);
        // Progress stops at 0.9 while activation is withheld, however many frames pass. The last
        // argument is the number of decimal places compared.
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.Equal(Football.Scenes.SceneCatalog.Empty, host.Scene.Name);
        op.AllowActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("TestTarget2", host.Scene.Name);
    }

    [Fact]
    public void An_exception_in_one_component_is_reported_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var s = host.Empty();
        // The failing component is created first, so the recorder after it shows that the frame
        // carries on past the throw.
        new GameObject(s, "bad").AddComponent<Thrower>();
        var ok = new GameObject(s, "ok").AddComponent<Recorder>();
        host.Step(3);
        Assert.Equal(3, ok.Frames);
        // One exception per frame: a component that throws is still called in the following
        // frames.
        Assert.Equal(3, host.Engine.Exceptions.Count);
    }

    sealed class Thrower : Component { protected internal override void FrameStep() => throw new InvalidOperationException("boom"); }
}
