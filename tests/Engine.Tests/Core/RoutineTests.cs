/*
 * Drives routines on a Runner behaviour by stepping an EngineHost by hand, and reads the outcome
 * from a shared journal that the routine bodies write to. StartRoutine runs a body up to its first
 * yield at once; later parts run during host steps. The tests cover the kinds of wait, nesting,
 * waiting on another routine, the ways a routine is ended, and failures, which must end the
 * failing routine alone and stay readable in its Error.
 */
using System.Collections;
using Engine.Core;
using Testing.Frames;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists when the runner's
    /// scene object is made.
    /// </summary>
    private readonly EngineHost host = new();
    private readonly Runner runner;
    private readonly List<string> journal = new();

    public RoutineTests()
    {
        runner = new SceneObject("runner").AddComponent<Runner>();
    }

    /// <summary>
    /// The number is the frame on which the body resumes. Five steps of 0.02 add up to the 0.1
    /// second wait, and the resumption is expected on the sixth. The bodies take the test instance
    /// as an argument because this static data has no journal of its own.
    /// </summary>
    public static TheoryData<string, Func<RoutineTests, IEnumerator>, int> WaitCases => new()
    {
        { "null resumes next frame", t => t.Yielding(null), 1 },
        { "game seconds follow scaled time", t => t.Yielding(new WaitForSeconds(0.1f)), 6 },
        { "real seconds too", t => t.Yielding(new WaitForRealSeconds(0.1f)), 6 },
        { "condition is tested once per frame", t => t.Yielding(new WaitUntil(() => Time.FrameCount >= 4)), 4 },
        { "while condition", t => t.Yielding(new WaitWhile(() => Time.FrameCount < 3)), 3 },
        { "operation", t => t.Yielding(new DoneAtFrame(5)), 5 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Each_yield_kind_resumes_on_the_expected_frame(string _, Func<RoutineTests, IEnumerator> body, int frame)
    {
        host.Start();
        runner.StartRoutine(body(this));
        Assert.Equal(["before"], journal);

        // The step count and Time.FrameCount must agree, so the first step is frame 1. The cap of
        // 100 ends the loop if the routine never resumes.
        var frames = host.StepUntil(() => journal.Count == 2, maxFrames: 100, seconds: 0.02f);
        Assert.Equal(frame, frames);
        Assert.Equal("after@" + frame, journal[1]);
    }

    [Fact]
    public void Game_second_waits_stretch_with_the_time_scale_and_real_ones_do_not()
    {
        host.Context.Clock.TimeScale = 0.5f;
        runner.StartRoutine(Yielding(new WaitForSeconds(0.1f)));
        runner.StartRoutine(Yielding(new WaitForRealSeconds(0.1f)));
        host.Steps(6, 0.02f);
        // Six steps make 0.12 real seconds but 0.06 game seconds at half scale, so one wait is
        // over and the other is not. The game wait ends on frame 11, at 11 × 0.01 = 0.11.
        Assert.Equal(["before", "before", "after@6"], journal);
        host.Steps(6, 0.02f);
        Assert.Equal("after@11", journal[3]);
    }

    [Fact]
    public void Nested_routines_run_inside_their_parent_to_the_end()
    {
        runner.StartRoutine(Outer());
        Assert.Equal(["outer start", "inner 1"], journal);
        // One step must finish the inner routine and carry on with the outer: the parent does not
        // lose a frame when its child ends.
        host.Step();
        Assert.Equal(["outer start", "inner 1", "inner 2", "outer end"], journal);

        IEnumerator Outer()
        {
            journal.Add("outer start");
            yield return Inner();
            journal.Add("outer end");
        }

        IEnumerator Inner()
        {
            journal.Add("inner 1");
            yield return null;
            journal.Add("inner 2");
        }
    }

    [Fact]
    public void A_routine_can_wait_for_another_started_routine()
    {
        // Two steps give 0.04 and the third 0.06, which passes 0.05, hence "after@3".
        var waited = runner.StartRoutine(Yielding(new WaitForSeconds(0.05f)));
        runner.StartRoutine(WaitFor(waited));
        host.StepUntil(() => journal.Contains("waited"), maxFrames: 20, seconds: 0.02f);
        Assert.Equal(["before", "after@3", "waited"], journal);

        IEnumerator WaitFor(Routine other)
        {
            yield return other;
            journal.Add("waited");
        }
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_does_not()
    {
        var a = runner.StartRoutine(Forever());
        runner.Enabled = false;
        host.Step();
        Assert.False(a.IsDone);

        runner.Enabled = true;
        runner.SceneObject.SetActive(false);
        // No step lies between the deactivation and this check, so the routine has to end inside
        // SetActive itself.
        Assert.True(a.IsDone);
        var ticks = journal.Count;
        host.Steps(3);
        Assert.Equal(ticks, journal.Count);
    }

    [Fact]
    public void Stopping_and_destroying_end_routines()
    {
        var a = runner.StartRoutine(Forever());
        var b = runner.StartRoutine(Forever());
        runner.StopRoutine(a);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);

        // Stopping ended one routine and left the other, so b is still running here and shows that
        // destroying the behaviour ends what remains.
        EngineObject.DestroyImmediate(runner);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void Starting_a_routine_on_a_disabled_behaviour_is_refused()
    {
        runner.Enabled = false;
        // The refusal reaches the caller as an exception, unlike errors inside a routine, which
        // are logged and kept.
        Assert.Throws<InvalidOperationException>(() => runner.StartRoutine(Forever()));
    }

    /// <summary>
    /// Each row puts the throw in a different place the runner calls into: a body, a nested body, a
    /// condition or an operation's IsDone. The exception is passed in so that the test can check
    /// that the very same object comes back.
    /// </summary>
    public static TheoryData<string, Func<Exception, IEnumerator>> FailureCases => new()
    {
        { "a later step", e => ThrowingAfterAFrame(e) },
        { "the first step", e => Throwing(e) },
        { "a nested step", e => Nesting(ThrowingAfterAFrame(e)) },
        { "a WaitUntil condition", e => Waiting(new WaitUntil(() => throw e)) },
        { "a WaitWhile condition", e => Waiting(new WaitWhile(() => throw e)) },
        { "an awaited operation", e => Waiting(new FailingOperation(e)) },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void An_exception_in_a_routine_or_in_what_it_waits_on_ends_only_that_routine_which_keeps_it_and_logs_it(string what, Func<Exception, IEnumerator> body)
    {
        using var log = LogRecorder.Attach();
        var error = new InvalidOperationException("routine broke in " + what);
        // The first-step row throws while StartRoutine is still running, and the call must return
        // a finished routine instead of letting the exception out.
        var bad = runner.StartRoutine(CleanedUp(body(error)));
        var good = runner.StartRoutine(Forever());
        host.Steps(2);

        Assert.True(bad.IsDone);
        Assert.Same(error, bad.Error);
        Assert.False(good.IsDone);
        Assert.Null(good.Error);
        Assert.Single(log.Texts(LogLevel.Error), t => t.Contains("routine broke in " + what, StringComparison.Ordinal));
        // Exactly one entry means the outer body was unwound, and not twice.
        Assert.Equal(1, journal.Count(j => j == "cleaned up"));
    }

    [Fact]
    public void A_routine_that_ends_or_is_stopped_has_no_error()
    {
        var ended = runner.StartRoutine(Yielding(null));
        var stopped = runner.StartRoutine(Forever());
        host.Step();
        runner.StopRoutine(stopped);

        Assert.Equal((true, null), (ended.IsDone, ended.Error));
        Assert.Equal((true, null), (stopped.IsDone, stopped.Error));
    }

    /// <summary>
    /// Being an iterator, it throws when first advanced and not when called, so the error arises
    /// inside the routine.
    /// </summary>
    private static IEnumerator Throwing(Exception error)
    {
        throw error;
#pragma warning disable CS0162 // The iterator needs a yield to be one.
        yield break;
#pragma warning restore CS0162
    }

    private static IEnumerator ThrowingAfterAFrame(Exception error)
    {
        yield return null;
        throw error;
    }

    private static IEnumerator Nesting(IEnumerator inner)
    {
        yield return inner;
    }

    private static IEnumerator Waiting(object wait)
    {
        yield return wait;
    }

    /// <summary>
    /// An exception cannot be thrown into a C# iterator from outside. When the nested body fails,
    /// this one is still paused at its yield, and its finally block runs only if the runner
    /// disposes it.
    /// </summary>
    private IEnumerator CleanedUp(IEnumerator body)
    {
        try
        {
            yield return body;
        }
        finally
        {
            journal.Add("cleaned up");
        }
    }

    /// <summary>
    /// Two journal entries mark the start and the resumption, and the second carries the frame
    /// number the tests compare.
    /// </summary>
    private IEnumerator Yielding(object? wait)
    {
        journal.Add("before");
        yield return wait;
        journal.Add("after@" + Time.FrameCount);
    }

    /// <summary>
    /// Never ends by itself, so IsDone can become true only through something done to it from
    /// outside.
    /// </summary>
    private IEnumerator Forever()
    {
        while (true)
        {
            journal.Add("tick");
            yield return null;
        }
    }

    private sealed class Runner : Behaviour
    {
    }

    /// <summary>
    /// Throws when it is polled, not when it is made, so the failure comes while the routine is
    /// waiting.
    /// </summary>
    private sealed class FailingOperation(Exception error) : IAsyncOperation
    {
        public bool IsDone => throw error;
    }

    private sealed class DoneAtFrame(int frame) : IAsyncOperation
    {
        public bool IsDone => Time.FrameCount >= frame;
    }
}
