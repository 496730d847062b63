/*
 * Checks the order and timing of the calls a behaviour receives as the host steps through frames.
 * MomentRecorder components write the name of each call to a journal, and small behaviours at the
 * end of the class spawn, destroy or throw in the middle of a frame. A test usually sets up
 * objects, steps once to get the first run over with, clears the journals and then checks the next
 * frame. Stepping is explicit, so the length of a frame is under the test's control.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class FrameLoopTests
{
    private readonly EngineHost host = new();

    [Fact]
    public void Moments_of_a_new_behaviour_run_in_frame_order()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<MomentRecorder>();
        // Awake and OnEnable run inside AddComponent, before any frame is stepped.
        Assert.Equal(["Awake", "OnEnable"], r.Journal);

        r.Journal.Clear();
        host.Step(0.02f);
        // The first frame runs Start but no FixedUpdate, even though its length equals that of the
        // next frame, which does run one.
        Assert.Equal(["Start", "Update", "LateUpdate"], r.Journal);

        r.Journal.Clear();
        host.Step(0.02f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], r.Journal);
    }

    [Fact]
    public void Fixed_steps_follow_an_accumulator_of_scaled_time()
    {
        var r = new SceneObject("a").AddComponent<MomentRecorder>();
        host.Step(0.001f); // first run
        r.Journal.Clear();

        host.Step(0.05f); // 2 steps, 0.01 left
        host.Step(0.011f); // 1 step
        host.Step(0.005f); // none
        Assert.Equal(3, r.Journal.Count(m => m == "FixedUpdate"));

        r.Journal.Clear();
        // At zero scale a whole second adds nothing to the accumulator, so no fixed step falls
        // due, yet Update still runs.
        host.Context.Clock.TimeScale = 0f;
        host.Step(1f);
        Assert.DoesNotContain("FixedUpdate", r.Journal);
        Assert.Contains("Update", r.Journal);
    }

    [Fact]
    public void Object_created_inactive_first_runs_only_after_activation()
    {
        var obj = new SceneObject("a");
        // The object is switched off before the component is added, which puts off Awake until
        // activation.
        obj.SetActive(false);
        var r = obj.AddComponent<MomentRecorder>();
        host.Steps(3);
        Assert.Empty(r.Journal);

        obj.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], r.Journal);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Journal);
    }

    [Fact]
    public void Component_added_during_a_frame_first_runs_on_the_next_frame()
    {
        var spawner = new SceneObject("spawner").AddComponent<SpawnOnUpdate>();
        host.Step();
        var spawned = spawner.Spawned!;
        // The component was added during Update, so it has woken, but it gets no Start or
        // LateUpdate in the frame that created it.
        Assert.Equal(["Awake", "OnEnable"], spawned.Journal);

        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], spawned.Journal);
    }

    [Fact]
    public void Disabling_stops_per_frame_calls_and_enabling_resumes_without_a_second_start()
    {
        var r = new SceneObject("a").AddComponent<MomentRecorder>();
        host.Step();
        r.Enabled = false;
        r.Journal.Clear();
        host.Steps(2);
        Assert.Empty(r.Journal);

        r.Enabled = true;
        host.Step();
        // Fixed steps are filtered out because their number depends on accumulated time, which is
        // not the point here. The list has no second Start.
        Assert.Equal(["OnEnable", "Update", "LateUpdate"], r.Journal.Where(m => m != "FixedUpdate"));
    }

    [Fact]
    public void Disabled_behaviour_is_awoken_but_not_enabled_or_started()
    {
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<MomentRecorder>();
        r.Enabled = false;
        obj.SetActive(true);
        host.Step();
        // Awake depends only on the object being active; OnEnable and Start also need the
        // behaviour to be enabled.
        Assert.Equal(["Awake"], r.Journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_and_immediate_destroy_at_once()
    {
        var a = new SceneObject("a");
        var ra = a.AddComponent<MomentRecorder>();
        var killer = new SceneObject("k").AddComponent<DestroyOnUpdate>();
        killer.Target = a;
        host.Step();
        // Destroy is called during Update, yet the target still gets its LateUpdate; OnDisable and
        // OnDestroy follow before the step returns.
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], ra.Journal);
        Assert.True(a.IsDestroyed);
        Assert.DoesNotContain(a, SceneManager.GetActiveScene().GetRootObjects());

        var b = new SceneObject("b");
        var rb = b.AddComponent<MomentRecorder>();
        // Only the component is destroyed here, so its object survives and can still be queried
        // below.
        EngineObject.DestroyImmediate(rb);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], rb.Journal);
        Assert.Null(b.GetComponent<MomentRecorder>());
    }

    [Fact]
    public void Destroying_a_parent_disables_then_destroys_its_whole_subtree()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        var journal = new List<string>();
        // Both recorders write to one list under their own labels, which makes the order between
        // parent and child visible.
        parent.AddComponent<MomentRecorder>().Journal = journal;
        parent.GetComponent<MomentRecorder>()!.Label = "p";
        var rc = child.AddComponent<MomentRecorder>();
        rc.Journal = journal;
        rc.Label = "c";
        journal.Clear();

        EngineObject.DestroyImmediate(parent);
        // Teardown takes two passes, parent first in both: the whole subtree is disabled before
        // any of it is destroyed.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], journal);
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Delayed_destroy_waits_for_game_time()
    {
        var a = new SceneObject("a");
        EngineObject.Destroy(a, 0.5f);
        // Four steps reach 0.4, short of the 0.5 delay, and six reach 0.6, so rounding in the sum
        // cannot tip either check.
        host.Steps(4, 0.1f);
        Assert.False(a.IsDestroyed);
        host.Steps(2, 0.1f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Exception_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var log = LogRecorder.Attach();
        // The throwing behaviour is added before the recorder, so the recorder's Update shows that
        // the pass went on after the exception.
        new SceneObject("bad").AddComponent<ThrowOnUpdate>();
        var r = new SceneObject("good").AddComponent<MomentRecorder>();
        host.Step();
        Assert.Contains("Update", r.Journal);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("boom"));
    }

    [Fact]
    public void A_behaviour_throwing_in_every_pass_leaves_the_ones_before_and_after_it_running()
    {
        using var log = LogRecorder.Attach();
        var before = new SceneObject("before").AddComponent<MomentRecorder>();
        new SceneObject("bad").AddComponent<ThrowOnEveryStep>();
        var after = new SceneObject("after").AddComponent<MomentRecorder>();
        // This step gets Start out of the way; fixed steps begin only with the second frame, where
        // the three throws are checked.
        host.Step(0.02f);
        before.Journal.Clear();
        after.Journal.Clear();
        log.Clear();

        host.Step(0.02f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], before.Journal);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], after.Journal);
        // Keeps the first line of each log text and the part after its last colon and space,
        // leaving the bare exception message. The order of the three also confirms the order of
        // the passes.
        Assert.Equal(["fixed boom", "update boom", "late boom"], log.Texts(LogLevel.Error).Select(t => t.Split('\n')[0].Split(": ")[^1]));
    }

    [Fact]
    public void A_throwing_frame_hook_subscriber_is_logged_and_the_later_ones_still_run()
    {
        using var log = LogRecorder.Attach();
        var ran = new List<string>();
        var hooks = host.Context.Loop.Hooks;
        hooks.Input += () => ran.Add("first");
        // Invoking a multicast delegate directly would stop at this handler, so the third entry
        // shows that subscribers are called one by one.
        hooks.Input += () => throw new InvalidOperationException("hook boom");
        hooks.Input += () => ran.Add("third");

        host.Step();

        Assert.Equal(["first", "third"], ran);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("hook boom"));
    }

    [Fact]
    public void Focus_and_quit_reach_live_behaviours_only()
    {
        var r = new SceneObject("a").AddComponent<MomentRecorder>();
        var off = new SceneObject("b").AddComponent<MomentRecorder>();
        off.Enabled = false;
        host.Step();
        r.Journal.Clear();
        off.Journal.Clear();

        host.NotifyFocus(false);
        host.Shutdown();
        // The second shutdown must not send Quit again, so the journal below holds it once.
        host.Shutdown();
        Assert.Equal(["Focus:False", "Quit"], r.Journal);
        Assert.Empty(off.Journal);
        Assert.True(host.IsQuitting);
    }

    [Fact]
    public void Clocks_count_frames_scaled_game_time_and_unscaled_real_time()
    {
        host.Step(0.5f);
        host.Context.Clock.TimeScale = 0.5f;
        host.Step(1f);
        Assert.Equal(2, Time.FrameCount);
        // Scene time adds 0.5 at full scale and 1 at half scale, making 1; real time ignores the
        // scale and adds up to 1.5.
        Assert.Equal(1f, Time.SceneTime, 5);
        Assert.Equal(0.5f, Time.DeltaTime, 5);
        Assert.Equal(1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(1.5f, Time.RealTimeSinceStartup, 5);
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        public MomentRecorder? Spawned;

        /// <summary>
        /// Spawns once only; later frames find the field already filled.
        /// </summary>
        protected override void Update() => Spawned ??= new SceneObject("spawned").AddComponent<MomentRecorder>();
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public SceneObject? Target;

        protected override void Update() => Destroy(Target);
    }

    /// <summary>
    /// Throws in all three per-frame passes, with a different message in each so that the log shows
    /// which pass failed.
    /// </summary>
    private sealed class ThrowOnEveryStep : Behaviour
    {
        protected override void FixedUpdate() => throw new InvalidOperationException("fixed boom");

        protected override void Update() => throw new InvalidOperationException("update boom");

        protected override void LateUpdate() => throw new InvalidOperationException("late boom");
    }

    private sealed class ThrowOnUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
