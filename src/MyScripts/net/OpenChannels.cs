using Engine.Core;

/// <summary>
/// The channels one engine has open. The logic module opens every one of them, and a channel outlives
/// scenes (its driver's object is kept across loads): its completion threads and workers go on calling
/// the module's handlers. So when the module is unloaded, its channels close with it. Thread-safe: a
/// channel may close itself on a worker thread.
/// </summary>
public sealed class OpenChannels
{
    private readonly Dictionary<object, Action> open = new(ReferenceEqualityComparer.Instance);

    private OpenChannels(EngineContext context) => ModuleReleases.Of(context).Add(_ => CloseAll());

    public static OpenChannels Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.GetOrAdd(context, static c => new OpenChannels(c));
    }

    public int Count
    {
        get
        {
            lock (open)
            {
                return open.Count;
            }
        }
    }

    /// <summary>Closes every open channel (as its own CloseAll does) and forgets it.</summary>
    public void CloseAll()
    {
        Action[] closes;
        lock (open)
        {
            closes = [.. open.Values];
            open.Clear();
        }

        foreach (var close in closes)
        {
            close();
        }
    }

    internal void Opened(object channel, Action close)
    {
        lock (open)
        {
            open[channel] = close;
        }
    }

    internal void Closed(object channel)
    {
        lock (open)
        {
            open.Remove(channel);
        }
    }
}
