/*
 * Checks the life of a tween: start, delay, loops, pause, kill, completion and failure. Most tests
 * tween the shared field through a getter and a setter, then step the host by chosen amounts of
 * time; a tween moves only during such a step, except when it is killed with completion. The step
 * lengths are picked so that the expected values can be worked out by hand, usually with linear
 * easing from 0 to 10 over one second.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Testing.Frames;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    private readonly EngineHost host = new();
    private float value;

    [Fact]
    public void A_tween_runs_from_its_start_to_its_end_and_completes_once()
    {
        // A start other than 0 shows that the getter is used: a quarter of the way from 2 to 10 is
        // 2 + 8 * 0.25 = 4.
        value = 2;
        var completions = 0;
        var updates = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear)
            .OnUpdate(() => updates++).OnComplete(() => completions++);

        Assert.Equal(2f, value); // nothing moves before the next frame
        var seen = Frames(4, 0.25f);

        Assert.Equal([4f, 6f, 8f, 10f], seen);
        Assert.Equal(4, updates);
        Assert.Equal(1, completions);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsDone);
        // Further frames after the end must not report completion again.
        Frames(2, 0.25f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        // The cast gives access to StartValue.
        var tween = (Tweener<float>)Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(0.25f);
        value = 6; // changed during the delay
        // In all 0.75 s have passed, 0.25 s of them after the delay, so the value is 6 + (10 - 6)
        // * 0.25 = 7. A start read at creation would have given 2.5.
        host.Step(0.5f); // 0.25 s past the delay

        Assert.Equal(6f, tween.StartValue);
        Assert.Equal(7f, value);
    }

    [Fact]
    public void The_end_value_is_written_exactly()
    {
        value = 0.1f;
        Tweens.To(() => value, v => value = v, 0.7f, 0.3f).SetEase(Ease.OutQuad);
        // The steps run well past the 0.3 s duration. The comparison has no tolerance, so a small
        // rounding error in the last interpolation would fail it.
        host.Steps(7, 0.1f);
        Assert.Equal(0.7f, value);
    }

    /// <summary>
    /// Steps of half a second give two samples per pass. A Restart boundary already shows the next
    /// pass, hence 0 and not 10 until the last pass ends. An even number of Yoyo passes ends at the
    /// start value, an odd number at the end value.
    /// </summary>
    public static TheoryData<int, LoopType, float[]> LoopCases => new()
    {
        { 3, LoopType.Restart, [5f, 0f, 5f, 0f, 5f, 10f] },
        { 2, LoopType.Yoyo, [5f, 10f, 5f, 0f, 0f, 0f] },
        { 3, LoopType.Yoyo, [5f, 10f, 5f, 0f, 5f, 10f] },
        { -1, LoopType.Yoyo, [5f, 10f, 5f, 0f, 5f, 10f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_or_run_back_and_forth(int loops, LoopType type, float[] expected)
    {
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);

        Assert.Equal(expected, Frames(expected.Length, 0.5f));
        // A pass takes two frames, so 2 loops finish after 4 frames and 3 after 6; the endless
        // tween, with loops at -1, never completes.
        Assert.Equal(loops > 0 && loops * 2 <= expected.Length, tween.IsComplete);
    }

    [Fact]
    public void A_yoyo_pass_runs_the_eased_curve_backwards()
    {
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        host.Step(1.25f);
        // The second pass is a quarter done, so the curve is read at 0.75, giving 0.5625. Easing
        // the way back afresh would give 1 - 0.0625 = 0.9375.
        Assert.Equal(Easing.Evaluate(Ease.InQuad, 0.75f), value, 5);
    }

    [Fact]
    public void A_long_frame_can_cross_several_passes()
    {
        var completions = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completions++);
        // Three whole passes and half of a fourth fit into this one step, and half way is 5.
        host.Step(3.5f);
        Assert.Equal(5f, value);
        Assert.Equal(3, tween.CompletedLoops);

        Tweens.To(() => value, v => value = v, 10f, 1f).SetLoops(4).OnComplete(() => completions++);
        host.Step(100f);
        // The endless tween adds nothing, and the four passes crossed in one step count as one
        // completion.
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Paused_tweens_hold_and_resume_where_they_were()
    {
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        host.Step(0.25f);
        tween.Pause();
        // A full second goes by during the pause, enough to finish the tween if paused time were
        // counted on resuming.
        host.Steps(4, 0.25f);
        Assert.Equal(2.5f, value);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.Step(0.25f);
        Assert.Equal(5f, value);
    }

    [Fact]
    public void Killing_stops_a_tween_and_killing_with_completion_lands_on_the_end()
    {
        var completions = 0;
        var stopped = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.Step(0.5f);
        stopped.Kill();
        host.Step(0.5f);
        // A plain kill leaves the value where the last frame put it.
        Assert.Equal(5f, value);
        Assert.Equal(0, completions);
        Assert.True(stopped.IsDone);
        Assert.False(stopped.IsComplete);

        var finished = Tweens.To(() => value, v => value = v, 20f, 1f).OnComplete(() => completions++);
        // The end value and the callback come within this call, without a further step.
        finished.Kill(complete: true);
        Assert.Equal(20f, value);
        Assert.Equal(1, completions);
        Assert.True(finished.IsComplete);
    }

    [Fact]
    public void Killing_by_target_ends_only_that_targets_tweens()
    {
        var target = new object();
        float other = 0;
        var completions = 0;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetTarget(target).OnComplete(() => completions++);
        Tweens.To(() => value, v => value = v, 10f, 1f).SetTarget(target).SetLoops(-1);
        var untouched = Tweens.To(() => other, v => other = v, 10f, 1f);

        // Both tweens on the target are counted, the endless one included.
        Assert.Equal(2, Tweens.Kill(target, complete: true));
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.Kill(target));
        Assert.True(untouched.IsPlaying);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Tweens_follow_scaled_time_unless_asked_for_real_time()
    {
        float real = 0;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 10f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        // Half a second of real time becomes 0.25 s of scaled time, so the tweens reach 2.5 and 5.
        host.Context.Clock.TimeScale = 0.5f;

        host.Step(0.5f);

        Assert.Equal(2.5f, value);
        Assert.Equal(5f, real);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_ends_without_touching_it()
    {
        var obj = new SceneObject("mover");
        var tween = obj.Transform.TweenLocalX(10f, 1f);
        host.Step(0.5f);
        var x = obj.Transform.LocalPosition.X;
        EngineObject.DestroyImmediate(obj);
        // These steps would carry a living tween to its end at 10, so an unchanged X shows that it
        // no longer writes.
        host.Steps(2, 0.5f);

        Assert.True(tween.IsDone);
        Assert.False(tween.IsComplete);
        Assert.Equal(x, obj.Transform.LocalPosition.X);
        Assert.Equal(0, Tweens.Kill(obj.Transform));

        var paused = new SceneObject("paused").Transform;
        // A paused tween does not advance, yet it too must notice that its object is gone, or it
        // would be held forever.
        var held = paused.TweenLocalX(10f, 1f).Pause();
        EngineObject.DestroyImmediate(paused.SceneObject);
        host.Step();
        Assert.True(held.IsDone);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_ends_its_tween_only()
    {
        using var log = LogRecorder.Attach();
        // The broken tween is created before the other one, and its exception must not end the
        // frame for both.
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("no setter today"), 1f, 1f);
        var fine = Tweens.To(() => value, v => value = v, 10f, 1f);

        host.Step(0.5f);

        Assert.True(broken.IsDone);
        Assert.True(fine.IsPlaying);
        Assert.Contains(log.Texts(LogLevel.Error), t => t.Contains("no setter today"));
    }

    [Fact]
    public void Whole_numbers_colours_and_vectors_tween_too()
    {
        long coins = 1200;
        var color = Color.White;
        var offset = Vector2.Zero;
        Tweens.To(() => coins, v => coins = v, 1203L, 1f).SetEase(Ease.Linear);
        Tweens.To(() => color, v => color = v, Color.Clear, 1f).SetEase(Ease.Linear);
        Tweens.To(() => offset, v => offset = v, new Vector2(-4, 8), 1f).SetEase(Ease.Linear);

        host.Step(0.5f);
        Assert.Equal(1202L, coins); // 1201.5 rounds to even
        // Alpha fades along with the other three channels.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), color);
        Assert.Equal(new Vector2(-2, 4), offset);
    }

    [Fact]
    public void A_routine_can_wait_for_a_tween_and_a_completion_can_start_the_next()
    {
        var obj = new SceneObject("runner");
        var steps = new List<string>();
        var waiter = obj.AddComponent<Waiter>();
        // Setting the body after AddComponent works because Start runs later, in a host step.
        waiter.Body = Wait();
        host.Step(0.25f);
        host.StepUntil(() => steps.Count == 2, maxFrames: 20, seconds: 0.25f);

        // The completion starts a tween of 0.5 s, so the waiting routine resumes and adds its
        // entry well before that second tween is done.
        Assert.Equal(["tweened", "next done"], steps);

        IEnumerator Wait()
        {
            yield return obj.Transform.TweenLocalY(4f, 1f)
                .OnComplete(() => obj.Transform.TweenLocalY(0f, 0.5f).OnComplete(() => steps.Add("next done")));
            steps.Add("tweened");
        }
    }

    [Fact]
    public void A_zero_duration_tween_lands_on_its_end_at_the_next_frame()
    {
        var done = false;
        // With a duration of 0, elapsed time divided by duration has no usable value, so the end
        // must be reached without it.
        Tweens.To(() => value, v => value = v, 3f, 0f).OnComplete(() => done = true);
        host.Step();
        Assert.Equal(3f, value);
        Assert.True(done);
    }

    /// <summary>
    /// Steps the host and samples the shared field after each step, so the value before the first
    /// step is not in the result.
    /// </summary>
    private float[] Frames(int count, float seconds)
    {
        var seen = new float[count];
        for (var i = 0; i < count; i++)
        {
            host.Step(seconds);
            seen[i] = value;
        }

        return seen;
    }

    /// <summary>
    /// Runs the routine a test hands over; Body must be set before the first step, when Start uses
    /// it.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public IEnumerator? Body;

        protected override void Start() => StartRoutine(Body!);
    }
}
