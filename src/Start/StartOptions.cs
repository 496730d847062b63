namespace GameStart;

/// <summary>What one game's start is made of: its Player, its releases, its key, its folders and its words.</summary>
public sealed class StartOptions
{
    /// <summary>The built Player the start runs (its .dll; the launcher beside it when there is one).</summary>
    public required string PlayerAssembly { get; init; }

    /// <summary>The folder each run takes a run-N folder below.</summary>
    public required string WorkFolder { get; init; }

    /// <summary>The private key development releases are signed with.</summary>
    public required string SigningKey { get; init; }

    /// <summary>The public half, handed to a Debug Player as --module-key; null when the Player was built with it already.</summary>
    public string? ModuleKey { get; init; }

    /// <summary>The release folder name in update addresses ("…/download/&lt;name&gt;/&lt;app version&gt;/").</summary>
    public required string ReleaseFolder { get; init; }

    /// <summary>The releases of one run, given the run's folder.</summary>
    public required Func<string, IReleaseSource> Releases { get; init; }

    /// <summary>The logic project --watch rebuilds unless told another; null when the game has none to watch.</summary>
    public string? LogicProject { get; init; }

    /// <summary>
    /// Whatever else runs beside the update server (the sample's game server): started once the releases are
    /// served; the Player switches it asks for and a line that describes it come back with it.
    /// </summary>
    public Func<(IAsyncDisposable Server, IReadOnlyList<string> PlayerArguments, string Description)>? OtherServer { get; init; }
}
