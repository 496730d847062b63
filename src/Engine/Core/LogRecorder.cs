namespace Engine.Core;

/// <summary>
/// Keeps every entry in memory so tests can assert on exact log texts. It records what is written in
/// the execution flow that attached it (threads and tasks started from there included), so parallel
/// tests stay apart. Disposing detaches it.
/// </summary>
public sealed class LogRecorder : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();

    private LogRecorder()
    {
    }

    /// <summary>Creates a recorder attached to <see cref="Logger"/> for the current execution flow.</summary>
    public static LogRecorder Attach()
    {
        var recorder = new LogRecorder();
        Logger.AddFlowSink(recorder);
        return recorder;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (entries)
            {
                return entries.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Texts(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Text).ToArray();

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (entries)
        {
            entries.Add(entry);
        }
    }

    public void Dispose() => Logger.RemoveFlowSink(this);
}
