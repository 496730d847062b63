namespace Tools.UpdateServing;

/// <summary>
/// The misbehaviour switch of an update server, changeable while it runs: which fault, for which paths
/// (those starting with the prefix given to <see cref="Set"/>, all when null) and how many times (unlimited when negative).
/// </summary>
public sealed class ServerFaults
{
    private readonly object gate = new();
    private FaultKind kind;
    private string? pathPrefix;
    private int remaining = -1;

    public void Set(FaultKind fault, string? forPathPrefix = null, int times = -1)
    {
        lock (gate)
        {
            kind = fault;
            pathPrefix = forPathPrefix;
            remaining = times;
        }
    }

    public void Clear() => Set(FaultKind.None);

    /// <summary>The fault to apply to a request for <paramref name="path"/>, counting it against the budget.</summary>
    internal FaultKind Take(string path)
    {
        lock (gate)
        {
            if (kind == FaultKind.None || remaining == 0 || (pathPrefix is not null && !path.StartsWith(pathPrefix, StringComparison.Ordinal)))
            {
                return FaultKind.None;
            }

            if (remaining > 0)
            {
                remaining--;
            }

            return kind;
        }
    }
}
