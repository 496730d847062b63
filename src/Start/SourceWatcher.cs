using System.Threading.Channels;

namespace GameStart;

/// <summary>
/// Watches a project's sources (C# files and the project file, not its build output) and reports one
/// change per burst: an editor's save is several file events (temporary file, rename, touch), so a
/// change is reported once the folder has been quiet for <see cref="Quiet"/>.
/// </summary>
public sealed class SourceWatcher : IDisposable
{
    public static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(200);

    private readonly FileSystemWatcher watcher;
    private readonly Channel<string> events = Channel.CreateUnbounded<string>();

    public SourceWatcher(string folder)
    {
        watcher = new FileSystemWatcher(folder)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += (_, e) => Seen(e.FullPath);
        watcher.Created += (_, e) => Seen(e.FullPath);
        watcher.Deleted += (_, e) => Seen(e.FullPath);
        watcher.Renamed += (_, e) => Seen(e.FullPath);
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>Waits for the next burst of changes to end; returns the last file it touched.</summary>
    public async Task<string> NextChangeAsync(CancellationToken cancel)
    {
        var last = await events.Reader.ReadAsync(cancel);
        while (true)
        {
            using var quiet = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            quiet.CancelAfter(Quiet);
            try
            {
                last = await events.Reader.ReadAsync(quiet.Token);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                return last;
            }
        }
    }

    public void Dispose() => watcher.Dispose();

    private static bool IsSource(string path)
    {
        var parts = path.Split(Path.DirectorySeparatorChar);
        return (path.EndsWith(".cs", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".csproj", StringComparison.OrdinalIgnoreCase))
            && !parts.Contains("bin") && !parts.Contains("obj");
    }

    private void Seen(string path)
    {
        if (IsSource(path))
        {
            events.Writer.TryWrite(path);
        }
    }
}
