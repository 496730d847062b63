using EndToEnd.Tests.Support;
using Testing.Processes;

namespace EndToEnd.Tests.Publishing;

/// <summary>
/// The player published for each platform as a team publishes it (dotnet publish src/Player -c Release
/// -r RID -o FOLDER), once per platform for all the tests that look at that folder. Its builds go to a
/// folder of their own (--artifacts-path), so a publish never writes into the bin and obj folders that
/// other tests run from at the same time; the platforms published after the first share its builds of
/// the libraries and its package restore.
/// </summary>
public sealed class PublishedPlayers : IDisposable
{
    /// <summary>What a publish leaves in the folder before it, which the publish must remove.</summary>
    public const string LeftBehind = "StreamingAssets/left-behind.txt";

    // A guard against a hang only: a cold restore of a platform's runtime takes well under it.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    private readonly string root = Directory.CreateTempSubdirectory("published-").FullName;
    private readonly Dictionary<string, Task<string>> published = [];
    private readonly Lock gate = new();
    private Task last = Task.CompletedTask;

    /// <summary>The folder published for <paramref name="rid"/>; the first call for a platform publishes it.</summary>
    public Task<string> FolderAsync(string rid)
    {
        lock (gate)
        {
            if (!published.TryGetValue(rid, out var folder))
            {
                // One publish at a time: they share one build folder.
                folder = PublishAfterAsync(last, rid);
                published[rid] = folder;
                last = folder;
            }

            return folder;
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private async Task<string> PublishAfterAsync(Task previous, string rid)
    {
        try
        {
            await previous;
        }
        catch (Exception)
        {
            // The earlier platform's test reports its own failure; this one is published all the same.
        }

        var folder = Path.Combine(root, rid);
        var stale = Path.Combine(folder, LeftBehind);
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        await File.WriteAllTextAsync(stale, "shipped by hand before this publish");

        // No build server and no compiler server: either would outlive the run holding its output open.
        var publish = DotnetRun.Command(
        [
            "publish", BuildFacts.PlayerProject, "-c", "Release", "-r", rid, "-o", folder,
            "--artifacts-path", Path.Combine(root, "build"), "-nologo", "-nodeReuse:false", "-p:UseSharedCompilation=false",
        ]);
        var (code, output, errors) = await DotnetRun.ToEndAsync(publish, Limit, $"the publish for {rid}");
        Assert.True(code == 0, $"dotnet publish -r {rid} failed ({code}):\n{output}{errors}");
        return folder;
    }
}
