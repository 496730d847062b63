/*
 * Routes each entry by level, so redirecting standard output captures information lines without
 * the prefixed warnings and errors.
 */
namespace Engine.Core;

/// <summary>Writes entries to standard output (information) and standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Info:
                Console.Out.WriteLine(entry.Text);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("[warning] " + entry.Text);
                break;
            // Every level other than Info and Warning is written as an error, so none is dropped.
            default:
                Console.Error.WriteLine("[error] " + entry.Text);
                break;
        }
    }
}
