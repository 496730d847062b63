/*
 * Pins down how the loading queues run their jobs: order, progress figures, results, cancelling,
 * and jobs added late. Each test passes its queue through Recorded, which writes updates and
 * completion into a shared journal, starts a pass on the runner and steps the host where frames
 * are needed. Comparing the whole journal checks the order of events and also that nothing else
 * was reported.
 */
using System.Collections;
using Engine.Core;
using ILRuntimeAdapter;
using Testing.Frames;
using Testing.Launcher;
using Update.Tests.Support;

namespace Update.Tests;

public sealed class LoadingQueueTests
{
    private readonly EngineHost host = new();
    private readonly RoutineHost runner;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the journal starts empty.
    /// </summary>
    private readonly List<string> journal = new();

    public LoadingQueueTests()
    {
        host.Step();
        runner = new SceneObject("runner").AddComponent<RoutineHost>();
    }

    [Fact]
    public void A_pass_over_an_empty_queue_completes_at_once_without_progress()
    {
        var queue = Recorded(new CustomLoading<string, string>());

        var pass = runner.StartRoutine(queue.Handle());

        // No step was taken, so the pass has to finish inside StartRoutine.
        Assert.True(pass.IsDone);
        Assert.Equal(["complete"], journal);
    }

    [Fact]
    public void Jobs_run_one_after_the_other_and_report_their_position_weight_and_result_before_completion()
    {
        var queue = Recorded(new CustomLoading<string, string>());
        LoadingItem? seen = null;
        // Keeps only the first record handed out. It has to be added after Recorded, which assigns
        // OnUpdate and would replace it.
        queue.OnUpdate += (_, _, item) => seen ??= item;
        foreach (var (name, weight) in new[] { ("a", 10L), ("b", 20L), ("c", 30L) })
        {
            queue.AddItem(name, TwoFrameJob, () => weight);
        }

        var pass = runner.StartRoutine(queue.Handle());
        host.StepUntil(() => pass.IsDone, "the pass");

        Assert.Equal(
            [
                "start a", "end a", "update a -> A (0/3, rate 10, total 60)",
                "start b", "end b", "update b -> B (1/3, rate 20, total 60)",
                "start c", "end c", "update c -> C (2/3, rate 30, total 60)",
                "complete",
            ],
            journal);
        // The first update showed index 0, yet the same object now reads 3: one record is advanced
        // through the whole pass.
        Assert.Equal(3, seen!.Index);
    }

    [Fact]
    public void A_job_that_reports_nothing_or_has_no_handler_is_reported_without_a_result_and_only_the_missing_handler_costs_a_frame()
    {
        var queue = Recorded(new CustomLoading<string, string>());
        queue.AddItem("silent", (_, _) => Empty(), null);
        queue.AddItem("unhandled", null, null);

        var pass = runner.StartRoutine(queue.Handle());
        // The silent job ends without a frame and is reported within StartRoutine; the job without
        // a handler is still pending until the single step below.
        Assert.Equal(["update silent -> none (0/2, rate 0, total 0)"], journal);

        host.Step();
        Assert.True(pass.IsDone);
        Assert.Equal(["update silent -> none (0/2, rate 0, total 0)", "update unhandled -> none (1/2, rate 0, total 0)", "complete"], journal);
    }

    [Fact]
    public void A_fixed_queue_gives_each_job_the_handler_set_when_it_was_added()
    {
        var queue = Recorded(new FixedLoading<string, string>());
        queue.AddItem("early", null);
        // Set between the two adds: "early" keeps the missing handler, "late" gets this one.
        queue.OnHandle = (value, result) => Reporting(value, result);
        queue.AddItem("late", null);

        var pass = runner.StartRoutine(queue.Handle());
        host.StepUntil(() => pass.IsDone, "the pass");

        Assert.Equal(["update early -> none (0/2, rate 0, total 0)", "update late -> LATE (1/2, rate 0, total 0)", "complete"], journal);
    }

    [Fact]
    public void Cancel_drops_the_queued_jobs_lets_the_job_in_hand_finish_unreported_and_suppresses_completion()
    {
        var queue = Recorded(new FixedLoading<string, string> { OnHandle = TwoFrameJob });
        queue.OnCancel = dropped => journal.Add($"cancel {dropped}");
        foreach (var name in new[] { "a", "b", "c", "d", "e" })
        {
            queue.AddItem(name, null);
        }

        var pass = runner.StartRoutine(queue.Handle());
        // By now "a" has started and waits at its first yield, so four of the five jobs are
        // dropped. The second call must add no further cancel entry.
        queue.Cancel();
        queue.Cancel();
        host.StepUntil(() => pass.IsDone, "the pass");

        Assert.Equal(["start a", "cancel 4", "end a"], journal);
        Assert.Null(queue.OnUpdate);
        Assert.Null(queue.OnComplete);
        Assert.Null(queue.OnCancel);
    }

    [Fact]
    public void A_job_added_during_a_pass_runs_in_that_pass_which_then_does_not_complete()
    {
        var queue = Recorded(new CustomLoading<string, string>());
        // This lambda is no iterator, so "added" is queued as soon as the handler is called,
        // before the routine of "first" runs.
        queue.AddItem("first", (value, result) =>
        {
            queue.AddItem("added", Reporting, null);
            return Reporting(value, result);
        }, null);

        var pass = runner.StartRoutine(queue.Handle());
        host.StepUntil(() => pass.IsDone, "the pass");

        // The length stays at the 1 counted at the start, hence 1/1 for the added job, and no
        // "complete" follows.
        Assert.Equal(["update first -> FIRST (0/1, rate 0, total 0)", "update added -> ADDED (1/1, rate 0, total 0)"], journal);
    }

    [Fact]
    public void A_later_pass_over_a_refilled_queue_has_its_own_progress_record()
    {
        var queue = Recorded(new CustomLoading<string, string>());
        var records = new List<LoadingItem>();
        queue.OnUpdate += (_, _, item) => records.Add(item);
        queue.AddItem("one", Reporting, () => 5);
        // Reporting never waits for a frame, so this pass is over before "two" is added; the
        // second total is therefore 7, not 12.
        runner.StartRoutine(queue.Handle());
        queue.AddItem("two", Reporting, () => 7);
        runner.StartRoutine(queue.Handle());

        Assert.NotSame(records[0], records[1]);
        Assert.Equal(["update one -> ONE (0/1, rate 5, total 5)", "complete", "update two -> TWO (0/1, rate 7, total 7)", "complete"], journal);
    }

    [Fact]
    public void Weights_whose_sum_a_long_cannot_hold_give_the_largest_total_and_the_pass_still_completes()
    {
        var queue = Recorded(new CustomLoading<string, string>());
        // Plain unchecked addition of the two weights would wrap to -2; the expected total stays
        // at long.MaxValue.
        queue.AddItem("a", Reporting, () => long.MaxValue);
        queue.AddItem("b", Reporting, () => long.MaxValue);

        var pass = runner.StartRoutine(queue.Handle());

        Assert.True(pass.IsDone);
        Assert.Null(pass.Error);
        Assert.Equal(
            [
                $"update a -> A (0/2, rate {long.MaxValue}, total {long.MaxValue})",
                $"update b -> B (1/2, rate {long.MaxValue}, total {long.MaxValue})",
                "complete",
            ],
            journal);
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// As an iterator it calls result only when the runner first advances it, and then ends without
    /// costing a frame.
    /// </summary>
    private static IEnumerator Reporting(string value, Action<string> result)
    {
        result(value.ToUpperInvariant());
        yield break;
    }

    private T Recorded<T>(T queue)
        where T : ILoading<string, string>
    {
        // The figures are formatted at once, so later changes to the shared record do not alter
        // the entry. A null result is written as "none".
        queue.OnUpdate = (value, result, item) => journal.Add($"update {value} -> {result ?? "none"} ({item.Index}/{item.Length}, rate {item.Rate}, total {item.TotalRate})");
        queue.OnComplete = () => journal.Add("complete");
        return queue;
    }

    /// <summary>
    /// Needs two further frames to end. The "partial" result is replaced by the later one, so the
    /// update shows only the last value.
    /// </summary>
    private IEnumerator TwoFrameJob(string value, Action<string> result)
    {
        journal.Add("start " + value);
        yield return null;
        result("partial");
        yield return null;
        result(value.ToUpperInvariant());
        journal.Add("end " + value);
    }
}
