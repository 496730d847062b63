namespace GameStart;

/// <summary>
/// One run's own folder below the sample's work folder: "run-1", or the next one that no other run
/// holds. A run holds its folder by an exclusive lock on a file in it, which the system lets go of when
/// the process ends, however it ends. Taking a folder empties it, so every run builds its releases,
/// ships and (unless told another data folder) plays from scratch, and runs side by side never share a file.
/// </summary>
public sealed class RunFolder : IDisposable
{
    private const string LockFileName = ".run";
    private const int MaxRuns = 64;

    private readonly FileStream held;

    private RunFolder(string folder, FileStream held)
    {
        Folder = folder;
        this.held = held;
    }

    public string Folder { get; }

    /// <summary>The shipped release the Player is pointed at (its streaming assets).</summary>
    public string StreamingAssets => Path.Combine(Folder, "streaming-assets");

    /// <summary>The Player's data folder when the user names none: fresh for every run.</summary>
    public string Data => Path.Combine(Folder, "data");

    /// <exception cref="IOException">Every run folder is held, or none can be made.</exception>
    public static RunFolder Take(string workFolder)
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
            return new RunFolder(path, held);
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
