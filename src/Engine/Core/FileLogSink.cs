using System.Globalization;

namespace Engine.Core;

/// <summary>
/// Appends entries to a text file, one line each with the local time and level, flushed as written so a
/// crash keeps the tail. A file that can no longer be written (a full disk, a folder taken away) stops
/// this sink, not the callers that log: the first failure is one warning to the other sinks.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly string path;
    private readonly StreamWriter writer;
    private readonly object gate = new();
    private bool stopped;

    public FileLogSink(string path)
    {
        this.path = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(this.path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        IOException? failure = null;
        lock (gate)
        {
            if (stopped)
            {
                return;
            }

            try
            {
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {entry.Level} {entry.Text}"));
            }
            catch (IOException e)
            {
                stopped = true;
                failure = e;
            }
        }

        if (failure is not null)
        {
            // Outside the lock: the warning comes back through this sink, which now lets it pass.
            Logger.Warning($"The log file {path} cannot be written any more ({failure.Message}); the log goes on without it");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
                // The line that did not fit was reported when it failed; the file is closed all the same.
            }
        }
    }
}
