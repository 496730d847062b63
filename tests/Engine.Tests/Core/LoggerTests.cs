/*
 * Checks which log entries a LogRecorder collects: those from its own execution flow and from
 * threads that inherit it, but not from a thread started with the flow cut.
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
        // A thread normally inherits its starter's execution context; suppressing that makes the
        // next thread a stranger to the recorder.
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
}
