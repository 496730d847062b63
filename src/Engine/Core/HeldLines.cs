namespace Engine.Core;

/// <summary>
/// The log lines of work started ahead of its turn (a download fetched before the update reaches it), held
/// back so that the log reads as if the work had been done in its turn: lines written from within
/// <see cref="Start{T}"/>, and from the tasks and threads started there, are kept until the work's turn
/// comes, then written in their order (<see cref="Release"/>) or left out when the work is done again
/// instead (<see cref="Drop"/>). From then on its lines go straight to the log.
/// </summary>
public sealed class HeldLines
{
    private readonly List<LogEntry> kept = [];
    private bool holding = true;

    /// <summary>Runs <paramref name="start"/> with the lines of what it starts held here; the calling flow's own lines are not.</summary>
    public T Start<T>(Func<T> start) => Logger.Holding(this, start);

    /// <summary>Writes the held lines now, in their order.</summary>
    public void Release()
    {
        foreach (var entry in Stop())
        {
            // An exception goes again as the exception it was (its text is the same), for sinks that read it.
            Logger.Write(entry.Level, (object?)entry.Exception ?? entry.Text);
        }
    }

    /// <summary>Forgets the held lines: the work they belong to is done again, and that writes its own.</summary>
    public void Drop() => Stop();

    /// <summary>Keeps <paramref name="entry"/> while lines are held; false once they no longer are.</summary>
    internal bool Keep(in LogEntry entry)
    {
        lock (kept)
        {
            if (holding)
            {
                kept.Add(entry);
            }

            return holding;
        }
    }

    private LogEntry[] Stop()
    {
        lock (kept)
        {
            holding = false;
            var lines = kept.ToArray();
            kept.Clear();
            return lines;
        }
    }
}
