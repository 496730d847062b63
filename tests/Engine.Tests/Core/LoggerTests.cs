/*
 * Checks who sees a log entry. A LogRecorder follows the execution context it was attached in, so
 * it also hears threads started from there, while a sink given to Logger.AddSink hears every flow
 * until it is removed. The tests tell the two apart by starting threads with and without the
 * context and by logging before and after a removal.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class LoggerTests
{
    [Fact]
    public void Recorder_sees_entries_of_its_own_flow_and_of_threads_it_starts()
    {
        using var recorder = LogRecorder.Attach();
        Logger.Info("a");
        var worker = new Thread(() => Logger.Warning("b"));
        worker.Start();
        // Waiting here fixes the order of the entries: "b" is logged before the next line runs.
        worker.Join();
        Logger.Error(null);

        Assert.Equal(
            [new LogEntry(LogLevel.Info, "a"), new LogEntry(LogLevel.Warning, "b"), new LogEntry(LogLevel.Error, "Null")],
            recorder.Entries);
    }

    [Fact]
    public void Recorder_does_not_see_other_flows()
    {
        using var recorder = LogRecorder.Attach();
        // A thread started while flow is suppressed does not inherit this context, and so not the
        // recorder. The finally block restores it on the same thread, as the runtime requires.
        ExecutionContext.SuppressFlow();
        try
        {
            var other = new Thread(() => Logger.Info("elsewhere"));
            other.Start();
            other.Join();
        }
        finally
        {
            ExecutionContext.RestoreFlow();
        }

        Assert.Empty(recorder.Entries);
    }

    [Fact]
    public void An_exception_written_to_the_log_travels_with_its_line_and_a_removed_sink_sees_nothing_more()
    {
        var thrown = new InvalidOperationException("no");
        var later = new InvalidOperationException("later");
        using var recorder = LogRecorder.Attach();
        using var global = new Collecting();
        Logger.AddSink(global);
        Logger.Error(thrown);
        Logger.RemoveSink(global);
        // The removed sink must miss this one while the recorder still gets it, which shows that
        // removal touches that sink alone.
        Logger.Error(later);
        Logger.Error("text");

        Assert.Equal([(thrown.ToString(), thrown), (later.ToString(), later), ("text", null)], recorder.Entries.Select(e => (e.Text, e.Exception)));

        // A sink for every flow sees other tests' lines too; only this test's exceptions are looked for.
        Assert.Contains(thrown, global.Thrown);
        Assert.DoesNotContain(later, global.Thrown);
    }

    /// <summary>
    /// Keeps the exceptions of entries and ignores plain text. Tests running in parallel may write
    /// from other threads, hence the lock, and Thrown returns a copy so that assertions do not walk
    /// a changing list.
    /// </summary>
    private sealed class Collecting : ILogSink, IDisposable
    {
        private readonly List<Exception> thrown = [];

        public Exception[] Thrown
        {
            get
            {
                lock (thrown)
                {
                    return [.. thrown];
                }
            }
        }

        public void Write(in LogEntry entry)
        {
            lock (thrown)
            {
                if (entry.Exception is { } exception)
                {
                    thrown.Add(exception);
                }
            }
        }

        /// <summary>
        /// Covers a test that fails before its own RemoveSink. When the test passes this is a
        /// second removal of the same sink, which must do no harm.
        /// </summary>
        public void Dispose() => Logger.RemoveSink(this);
    }
}
