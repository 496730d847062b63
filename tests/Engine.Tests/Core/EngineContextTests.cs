/*
 * Checks how the current engine is found: creating an EngineHost makes its context current for the
 * running flow and for work started from it. OnFlowWithoutEngine supplies the opposite case, a
 * thread that sees no engine, and hands back the exception thrown there.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class EngineContextTests
{
    [Fact]
    public void Asking_for_the_current_engine_where_none_was_made_current_is_an_error_that_says_how_to_make_one()
    {
        var refused = Assert.IsType<InvalidOperationException>(OnFlowWithoutEngine(() => _ = EngineContext.Current));
        var throughFacade = Assert.IsType<InvalidOperationException>(OnFlowWithoutEngine(() => _ = Time.FrameCount));

        Assert.Contains("EngineHost", refused.Message, StringComparison.Ordinal);
        Assert.Contains("MakeCurrent", refused.Message, StringComparison.Ordinal);
        Assert.Equal(refused.Message, throughFacade.Message);
    }

    [Fact]
    public async Task An_engine_made_current_is_seen_by_the_work_its_flow_starts_until_another_is_made_current()
    {
        var host = new EngineHost();

        var seenByTask = await Task.Run(() => EngineContext.Current);
        // Created only after the task has finished, so the task can have seen only the first host.
        var other = new EngineHost();

        Assert.Same(host.Context, seenByTask);
        Assert.Same(other.Context, EngineContext.Current);
        Assert.IsType<InvalidOperationException>(OnFlowWithoutEngine(() => _ = EngineContext.Current));
    }

    // Runs work on a thread that inherits nothing from the test's flow, so no engine is current there.
    private static Exception? OnFlowWithoutEngine(Action work)
    {
        Exception? error = null;
        Thread thread;
        // The flow is suppressed around Start, where a thread captures its context, and is
        // restored when the block ends.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() => error = Record.Exception(work));
            thread.Start();
        }

        // Waiting here ensures that the thread has stored its exception before it is returned.
        thread.Join();
        return error;
    }
}
