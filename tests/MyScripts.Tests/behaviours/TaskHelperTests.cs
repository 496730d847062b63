/*
 * Tests TaskHelper, the component that runs delayed and repeating tasks, the escape action, drag
 * broadcasts and a set of sound players. The constructor starts an engine, gives it scripted input
 * and adds the helper to an object. Tasks are then scheduled through static calls, which go to the
 * engine that is current at that moment, and run when that engine is stepped. Delays are in
 * milliseconds while steps are in seconds.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;

namespace MyScripts.Tests.behaviours;

public class TaskHelperTests
{
    private readonly EngineHost host = new();
    private readonly ScriptedInputSource input = new();
    private readonly TaskHelper helper;
    private readonly List<string> journal = new();

    public TaskHelperTests()
    {
        host.Start();
        InputState.Of(host.Context).Source = input;
        helper = new SceneObject("Service").AddComponent<TaskHelper>();
    }

    [Fact]
    public void Repeats_are_measured_from_each_actual_run_without_catching_up()
    {
        host.Step(10f);
        var runs = new List<float>();
        TaskHelper.NewRoundTask(500, _ => runs.Add(Time.RealTimeSinceStartup));
        // The frames end at 10.26, 10.52, 10.78, 11.04, 11.53 and 11.55. At 11.53 only 0.49 s have
        // passed since the run at 11.04, so the third run waits for 11.55; a fixed grid of 10.5,
        // 11.0, 11.5 would have run it a frame earlier.
        foreach (var frame in new[] { 0.26f, 0.26f, 0.26f, 0.26f, 0.49f, 0.02f })
        {
            host.Step(frame);
        }

        Assert.Equal([10.52f, 11.04f, 11.55f], runs, (a, b) => MathF.Abs(a - b) < 1e-3f);

        // One long frame runs a late repeat once.
        runs.Clear();
        // Ten intervals fit into these 5 s, but missed runs are not made up.
        host.Step(5f);
        Assert.Single(runs);
    }

    [Fact]
    public void Due_tasks_run_in_scheduling_order_and_new_ones_wait_for_the_next_pass()
    {
        TaskHelper.NewTask(10, () =>
        {
            journal.Add("a");
            TaskHelper.NewTask(() => journal.Add("c"));
        });
        TaskHelper.NewTask(5, () => journal.Add("b"));
        TaskHelper.NewTask(1000, () => journal.Add("late"));

        // Both short tasks are due within this 20 ms step. "a" comes first because it was
        // scheduled first, although "b" was due earlier, and "c" waits even though it has no
        // delay.
        host.Step(0.02f);
        Assert.Equal(["a", "b"], journal);
        host.Step(0.02f);
        Assert.Equal(["a", "b", "c"], journal);
        host.Step(1f);
        Assert.Equal(["a", "b", "c", "late"], journal);
        host.Steps(3);
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void Cancelled_tasks_never_run_again()
    {
        TaskHelper.NewTask(100, () => journal.Add("never")).Cancel();
        TaskHelper.NewRoundTask(10, cell =>
        {
            journal.Add("round");
            cell.Cancel();
        });

        // 500 ms pass in steps of 50 ms: enough for the 100 ms task to come due and for the 10 ms
        // repeat to run ten times, had they not been cancelled.
        host.Steps(10, 0.05f);
        Assert.Equal(["round"], journal);
    }

    [Fact]
    public void Throwing_callback_ends_that_frames_pass()
    {
        using var log = LogRecorder.Attach();
        var repeats = 0;
        TaskHelper.NewTask(() => journal.Add("first"));
        TaskHelper.NewTask(() => throw new InvalidOperationException("boom"));
        TaskHelper.NewTask(() => journal.Add("after"));
        TaskHelper.escapeAction = () => journal.Add("escape");
        input.PressKey(Key.Escape);

        host.Step();
        // The throw also skips the escape action, so that must come after the tasks in the frame.
        Assert.Equal(["first"], journal);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("boom"));

        // The throwing task is gone by now; otherwise it would throw again and hold back "after"
        // once more.
        host.Step();
        Assert.Equal(["first", "after", "escape"], journal);

        // A repeat that throws was rescheduled first: it keeps its rhythm.
        input.ReleaseKey(Key.Escape);
        TaskHelper.NewRoundTask(100, _ =>
        {
            repeats++;
            throw new InvalidOperationException("again");
        });
        host.Step(0.1f);
        // A repeat still due after its throw would run again in this short step and make the count
        // 2.
        host.Step(0.02f);
        Assert.Equal(1, repeats);
        host.Step(0.1f);
        Assert.Equal(2, repeats);
    }

    [Fact]
    public void Escape_action_runs_on_every_frame_the_key_is_held()
    {
        var calls = 0;
        TaskHelper.escapeAction = () => calls++;
        input.PressKey(Key.Escape);
        host.Steps(10);
        input.ReleaseKey(Key.Escape);
        host.Steps(5);
        Assert.Equal(10, calls);
    }

    [Fact]
    public void First_finger_movement_is_broadcast_to_subscribers_in_order()
    {
        var moves = new List<(string, Vector2)>();
        // Kept in a variable because unsubscribing below needs an equal delegate, which a second
        // lambda would not be.
        TaskHelper.DragScreen first = d => moves.Add(("first", d));
        TaskHelper.DragDelta += first;
        TaskHelper.DragDelta += d => moves.Add(("second", d));

        input.Touch(0, new Vector2(100, 100));
        host.Step();
        input.Touch(0, new Vector2(105, 103));
        host.Step();
        // The finger rests in this frame, and no zero movement is broadcast.
        host.Step();
        Assert.Equal([("first", new Vector2(5, 3)), ("second", new Vector2(5, 3))], moves);

        TaskHelper.DragDelta -= first;
        // A second finger moves by (100, 100) while the first moves by (-1, 0); only the first
        // one's movement arrives.
        input.Touch(1, new Vector2(500, 500));
        host.Step();
        input.Touch(1, new Vector2(600, 600));
        input.Touch(0, new Vector2(104, 103));
        host.Step();
        Assert.Equal(("second", new Vector2(-1, 0)), moves[^1]);
        Assert.Equal(3, moves.Count);
    }

    [Fact]
    public void Audio_sources_are_reused_when_idle_and_added_when_all_are_busy()
    {
        // Each player is started before the next request, since an idle one would be handed out
        // again.
        var a = Busy(helper.GetAudioSource());
        var b = Busy(helper.GetAudioSource());
        var c = Busy(helper.GetAudioSource());
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());

        b.Stop();
        Assert.Same(b, helper.GetAudioSource());

        Busy(b);
        var d = helper.GetAudioSource();
        Assert.DoesNotContain(d, new[] { a, b, c });
        Assert.Equal(4, helper.GetComponents<SoundPlayer>().Length);

        d.Loop = true;
        d.PlayOnStart = true;
        // Handing out an idle player also clears the loop and start settings its last user left on
        // it.
        Assert.Same(d, helper.GetAudioSource());
        Assert.False(d.Loop);
        Assert.False(d.PlayOnStart);
    }

    [Fact]
    public void Players_of_a_gone_service_object_are_not_handed_out()
    {
        helper.GetAudioSource();
        EngineObject.Destroy(helper.SceneObject);
        // The step lets the destruction take effect before a new helper asks for a player.
        host.Step();

        var next = new SceneObject("Next Service").AddComponent<TaskHelper>();
        var player = next.GetAudioSource();
        Assert.True(EngineObject.IsAlive(player));
        Assert.Same(next.SceneObject, player.SceneObject);
    }

    [Fact]
    public void Each_engine_runs_only_its_own_tasks()
    {
        var other = new EngineHost();
        new SceneObject("Other Service").AddComponent<TaskHelper>();
        // The newly created engine is the current one, so this task belongs to it until
        // MakeCurrent switches back below.
        TaskHelper.NewTask(() => journal.Add("other"));

        host.Context.MakeCurrent();
        TaskHelper.NewTask(() => journal.Add("mine"));
        host.Step();
        Assert.Equal(["mine"], journal);
        other.Step();
        Assert.Equal(["mine", "other"], journal);
    }

    private static SoundPlayer Busy(SoundPlayer player)
    {
        // One second of sound, and the test takes no step, so the player stays busy until it is
        // stopped.
        player.Clip = new AudioClip("beep", new float[44100], 1, 44100);
        player.Play();
        return player;
    }
}
