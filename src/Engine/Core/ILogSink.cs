namespace Engine.Core;

/// <summary>Receives every entry written to the engine log. Sinks may be called from any thread.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
