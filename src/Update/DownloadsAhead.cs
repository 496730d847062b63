using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// The downloads of a remote pass that are started before the pass reaches their package: when the pass
/// stands on one package, the next few it will fetch from the server are already in flight, so it waits for
/// one request round trip at most instead of one per package. The pass still takes every package in its own
/// order and reports only what its own attempts meet: a download started ahead that fails is dropped when its
/// turn comes and the package is asked for again, so its failure is reported then, and as it always was.
/// </summary>
internal sealed class DownloadsAhead : IDisposable
{
    private readonly IReadOnlyList<UpdateItem> fetched;
    private readonly Dictionary<string, PackageRequest> inFlight = new(StringComparer.Ordinal);
    private readonly int ahead;
    private readonly Func<string> folder;
    private int next;

    /// <param name="fetched">The packages the pass will fetch from the server, in the pass's order.</param>
    /// <param name="ahead">How many of them may be in flight beyond the one the pass stands on.</param>
    /// <param name="folder">The server's package folder as it stands when a download starts.</param>
    public DownloadsAhead(IReadOnlyList<UpdateItem> fetched, int ahead, Func<string> folder)
    {
        this.fetched = fetched;
        this.ahead = ahead;
        this.folder = folder;
    }

    /// <summary>
    /// The pass has reached <paramref name="item"/>: the downloads after it are started up to the number
    /// allowed, and the download already started for it, if any, is handed over (sent, perhaps done).
    /// </summary>
    public PackageRequest? Reach(UpdateItem item)
    {
        inFlight.Remove(item.Name, out var started);
        var at = IndexOf(item);
        if (at >= 0)
        {
            next = Math.Max(next, at + 1);
        }

        while (next < fetched.Count && inFlight.Count < ahead)
        {
            var coming = fetched[next++];
            inFlight[coming.Name] = PackageRequest.Get(AssetBundleLoader.Combine(folder(), coming.Name), coming.Name, coming.GetHash()).Send();
        }

        return started;
    }

    /// <summary>Cancels what is still in flight: a pass that ends early (the player quit) leaves their partial downloads to resume.</summary>
    public void Dispose()
    {
        foreach (var request in inFlight.Values)
        {
            request.Dispose();
        }

        inFlight.Clear();
    }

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
