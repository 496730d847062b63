using Engine.Core;
using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// The downloads of a remote pass that are started before the pass reaches their package: while the pass
/// stands on one package, the next few it will fetch from the server are in flight, and each that ends makes
/// room for the next at once, not at the pass's next frame; so the pass waits for one request round trip now
/// and then instead of one per package. The pass still takes every package in its own order and reports only
/// what its own attempts meet: a download started ahead that fails is dropped when its turn comes and the
/// package is asked for again, so its failure is reported then, and as it always was. Downloads finished
/// ahead are bounded too (twice the number in flight), so a pass held up on a failure does not fetch everything.
/// What a download started ahead logs is held back until the pass takes it (<see cref="HeldLines"/>), so the
/// log reads as one package at a time would write it. Made and reached on the main thread; the downloads end
/// on their own threads.
/// </summary>
internal sealed class DownloadsAhead : IDisposable
{
    private readonly object gate = new();
    private readonly IReadOnlyList<UpdateItem> fetched;
    private readonly Dictionary<string, StartedAhead> started = new(StringComparer.Ordinal);
    private readonly HashSet<PackageRequest> running = [];
    private readonly int ahead;
    private readonly Func<string> folder;
    private int next;
    private bool disposed;
    private PackageRequest? handedRequest;
    private bool handedInFlight;

    /// <param name="fetched">The packages the pass will fetch from the server, in the pass's order.</param>
    /// <param name="ahead">How many of them may be in flight beside the pass's own download; once that has ended, one more takes its place until the pass moves on.</param>
    /// <param name="folder">The server's package folder as it stands when a download starts.</param>
    public DownloadsAhead(IReadOnlyList<UpdateItem> fetched, int ahead, Func<string> folder)
    {
        this.fetched = fetched;
        this.ahead = ahead;
        this.folder = folder;
    }

    /// <summary>
    /// The pass has reached <paramref name="item"/>: the download already started for it, if any, is handed
    /// over (sent, perhaps done), and the downloads after it are started as far as they may be.
    /// </summary>
    public StartedAhead? Reach(UpdateItem item)
    {
        lock (gate)
        {
            handedInFlight = false;
            handedRequest = null;
            if (started.Remove(item.Name, out var handed) && running.Remove(handed.Request))
            {
                handedInFlight = !handed.Request.IsDone;
                handedRequest = handed.Request;
            }

            // One not started yet is asked for by the pass itself, and in flight while the pass stands on it.
            var at = IndexOf(item);
            if (at >= 0)
            {
                next = at + 1;
                handedInFlight = true;
            }

            StartMore();
            return handed;
        }
    }

    /// <summary>Cancels what was started and not handed over: a pass that ends early (the player quit) leaves their partial downloads to resume.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            foreach (var (request, lines) in started.Values)
            {
                request.Dispose();
                lines.Drop();
            }

            started.Clear();
            running.Clear();
        }
    }

    private void StartMore()
    {
        // The pass's own download counts among those in flight while it lasts: when it ends, the next starts at
        // once rather than when the pass reaches its next package a frame later.
        var inFlight = ahead == 0 ? 0 : ahead + (handedInFlight ? 0 : 1);
        while (!disposed && next < fetched.Count && running.Count < inFlight && started.Count < 2 * ahead)
        {
            var coming = fetched[next++];
            var url = AssetBundleLoader.Combine(folder(), coming.Name);
            var lines = new HeldLines();
            var request = lines.Start(() => PackageRequest.Get(url, coming.Name, coming.GetHash()).Send());
            started[coming.Name] = new StartedAhead(request, lines);
            running.Add(request);
            request.WhenDone.ContinueWith(_ => Ended(request), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    private void Ended(PackageRequest request)
    {
        lock (gate)
        {
            if (running.Remove(request))
            {
                StartMore();
            }
            else if (request == handedRequest && handedInFlight)
            {
                handedInFlight = false;
                StartMore();
            }
        }
    }

    // Only the packages not yet started can be reached for the first time; one started is found in started.
    private int IndexOf(UpdateItem item)
    {
        for (var i = next; i < fetched.Count; i++)
        {
            if (fetched[i].Name == item.Name)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>A download started ahead, and the log lines it has written so far, held back until the pass takes it.</summary>
internal sealed record StartedAhead(PackageRequest Request, HeldLines Lines);

