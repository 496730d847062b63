namespace GameStart;

/// <summary>
/// One run's own folder below the sample's work folder: "run-1", or the next one that no other run
/// holds. A run holds its folder by an exclusive lock on a file in it, which the system lets go of when
/// the process ends, however it ends. Taking a folder empties it, so every run builds its releases and
/// ships from scratch, and runs side by side never share a file. The Player's data folder ("data-1"
/// beside "run-1") is the run's too, held by the same lock, but lives outside the emptied folder: what the
/// game keeps between runs (its settings, the package cache) stays, unless a fresh one is asked for.
/// </summary>
public sealed class RunFolder : IDisposable
{
    private const string LockFileName = ".run";
    private const int MaxRuns = 64;

    private readonly FileStream held;

    private RunFolder(string folder, string data, FileStream held)
    {
        Folder = folder;
        Data = data;
        this.held = held;
    }

    public string Folder { get; }

    /// <summary>The shipped release the Player is pointed at (its streaming assets).</summary>
    public string StreamingAssets => Path.Combine(Folder, "streaming-assets");

    /// <summary>The Player's data folder when the user names none: kept from the last run that held this folder.</summary>
    public string Data { get; }

    /// <summary>Takes the first run folder no other run holds; <paramref name="freshData"/> empties its data folder too.</summary>
    /// <exception cref="IOException">Every run folder is held, or none can be made.</exception>
    public static RunFolder Take(string workFolder, bool freshData = false)
    {
        for (var number = 1; number <= MaxRuns; number++)
        {
            var path = Path.Combine(workFolder, $"run-{number}");
            Directory.CreateDirectory(path);
            FileStream held;
            try
            {
                held = new FileStream(Path.Combine(path, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException)
            {
                continue;
            }

            Empty(path);
            var data = Path.Combine(workFolder, $"data-{number}");
            if (freshData && Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }

            return new RunFolder(path, data, held);
        }

        throw new IOException($"all {MaxRuns} run folders in {workFolder} are in use by other runs");
    }

    public void Dispose() => held.Dispose();

    private static void Empty(string path)
    {
        foreach (var folder in Directory.GetDirectories(path))
        {
            Directory.Delete(folder, recursive: true);
        }

        foreach (var file in Directory.GetFiles(path).Where(f => Path.GetFileName(f) != LockFileName))
        {
            File.Delete(file);
        }
    }
}
