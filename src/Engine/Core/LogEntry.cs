namespace Engine.Core;

/// <summary>One line written to the engine log; <see cref="Exception"/> is the exception it was written for, when it was one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text)
{
    public Exception? Exception { get; init; }
}
