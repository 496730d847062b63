namespace Engine.Core;

/// <summary>Severity of one log entry.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
