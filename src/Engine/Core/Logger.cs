namespace Engine.Core;

/// <summary>
/// The engine log: three levels, any number of sinks. Writing is thread-safe because the network
/// workers log from their own threads.
/// </summary>
public static class Logger
{
    private static readonly object gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];

    // Sinks that only see entries written from their own execution flow (a test and the threads and
    // tasks it starts), so tests running side by side never see each other's lines.
    private static readonly AsyncLocal<ILogSink[]?> flowSinks = new();

    // Lines of work started ahead of its turn, held back until its turn comes (see HeldLines).
    private static readonly AsyncLocal<HeldLines?> held = new();

    public static void Info(object? message) => Write(LogLevel.Info, message);

    public static void Warning(object? message) => Write(LogLevel.Warning, message);

    public static void Error(object? message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, object? message)
    {
        var entry = new LogEntry(level, message?.ToString() ?? "Null") { Exception = message as Exception };
        if (held.Value is { } lines && lines.Keep(entry))
        {
            return;
        }

        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            sink.Write(entry);
        }

        var local = flowSinks.Value;
        if (local is not null)
        {
            foreach (var sink in local)
            {
                sink.Write(entry);
            }
        }
    }

    /// <summary>Runs <paramref name="start"/> with <paramref name="lines"/> holding what it, and what it starts, writes; the caller's flow is left as it was.</summary>
    internal static T Holding<T>(HeldLines lines, Func<T> start)
    {
        var before = held.Value;
        held.Value = lines;
        try
        {
            return start();
        }
        finally
        {
            held.Value = before;
        }
    }

    /// <summary>Adds a sink seen only by the current execution flow and what it starts from now on.</summary>
    public static void AddFlowSink(ILogSink sink) => flowSinks.Value = [.. flowSinks.Value ?? [], sink];

    public static void RemoveFlowSink(ILogSink sink)
    {
        var local = flowSinks.Value;
        if (local is not null)
        {
            flowSinks.Value = Array.FindAll(local, s => !ReferenceEquals(s, sink));
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Drops the sinks an unloading module added (for every flow: a module's sink would root it).</summary>
    internal static void ReleaseModule(System.Runtime.Loader.AssemblyLoadContext module)
    {
        lock (gate)
        {
            sinks = Array.FindAll(sinks, s => !ModuleOwnership.Owns(module, s.GetType()));
        }

        if (flowSinks.Value is { } local)
        {
            flowSinks.Value = Array.FindAll(local, s => !ModuleOwnership.Owns(module, s.GetType()));
        }
    }

    /// <summary>Replaces every sink, for hosts that route the log elsewhere (and tests that silence it).</summary>
    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (gate)
        {
            sinks = [.. newSinks];
        }
    }
}
