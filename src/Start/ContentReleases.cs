using Tools.Release;

namespace GameStart;

/// <summary>
/// A game's releases from its content folder, kept from run to run in a history folder: the first release
/// ever built is the one the Player ships with, and a run whose content differs from the newest release
/// builds and serves the next version (one whose content is the same serves the newest again), so a Player
/// that keeps its data folder downloads only the packages that changed. Releases served while watching join
/// the history too, so the next run never serves a version below one a Player has already taken.
/// </summary>
public sealed class ContentReleases : IReleaseSource
{
    private const string ShippedVersionFolder = "1";

    private readonly string historyFolder;
    private readonly string runFolder;
    private readonly string releaseFolderName;
    private readonly TextWriter log;

    /// <param name="contentFolder">The game's content folder: one sub-folder per package.</param>
    /// <param name="historyFolder">Where every release built is kept, one folder per version.</param>
    /// <param name="runFolder">The run's own folder: what is served, and scratch space.</param>
    /// <param name="releaseFolderName">The release folder name in update addresses.</param>
    /// <param name="log">Where a run says which release it serves.</param>
    public ContentReleases(string contentFolder, string historyFolder, string runFolder, string releaseFolderName, TextWriter log)
    {
        ServedContent = Path.GetFullPath(contentFolder);
        this.historyFolder = Path.GetFullPath(historyFolder);
        this.runFolder = runFolder;
        this.releaseFolderName = releaseFolderName;
        this.log = log;
    }

    public string ServeRoot => Path.Combine(runFolder, "serve");

    public int ServedVersion { get; private set; }

    public string ServedContent { get; }

    public string Describe() => $"the releases of {ServedContent}";

    public void Build(string appVersion, ModuleSigner signer, string? modulePath)
    {
        if (modulePath is not null)
        {
            PlaceModule(modulePath);
        }

        var newest = NewestVersion();
        var candidate = ScratchFolder("candidate");
        var items = new ReleaseBuilder(TextWriter.Null, signer).Build(ServedContent, candidate, newest + 1);
        if (newest > 0 && SameContent(items, ManifestReader.Read(History(newest))?.Items))
        {
            ServedVersion = newest;
            log.WriteLine($"Play: the content is that of release {newest}, which is served again");
        }
        else
        {
            ServedVersion = newest + 1;
            Keep(ServedVersion, candidate);
            log.WriteLine($"Play: release {ServedVersion} is new ({items.Count} packages)");
        }

        ReleaseFiles.CopyFolder(History(ServedVersion), ServedRelease(appVersion));
    }

    public void Ship(string streamingAssets, string appVersion) => new Shipper(TextWriter.Null).Ship(Path.Combine(historyFolder, ShippedVersionFolder), streamingAssets);

    public string ServedRelease(string appVersion) => Path.Combine(ServeRoot, "download", releaseFolderName, appVersion);

    public string ScratchFolder(string name) => Path.Combine(runFolder, name);

    /// <summary>
    /// A module built by a project that does not place it itself (one without the logic-module package) goes
    /// into scripts_p with its symbols; one the build placed there already is left alone.
    /// </summary>
    public void PlaceModule(string modulePath)
    {
        var target = Path.Combine(ServedContent, ReleaseBuilder.LogicPackage);
        foreach (var file in new[] { modulePath, Path.ChangeExtension(modulePath, ".pdb") }.Where(File.Exists))
        {
            var placed = Path.Combine(target, Path.GetFileName(file));
            if (!File.Exists(placed) || !File.ReadAllBytes(placed).AsSpan().SequenceEqual(File.ReadAllBytes(file)))
            {
                Directory.CreateDirectory(target);
                File.Copy(file, placed, overwrite: true);
            }
        }
    }

    public void Keep(int version, string releaseFolder)
    {
        var kept = History(version);
        if (Directory.Exists(kept))
        {
            Directory.Delete(kept, recursive: true);
        }

        ReleaseFiles.CopyFolder(releaseFolder, kept);
    }

    private static bool SameContent(IReadOnlyList<ManifestItem> built, IReadOnlyList<ManifestItem>? newest) =>
        newest is not null && built.Count == newest.Count
        && built.Zip(newest).All(pair => pair.First.Name == pair.Second.Name && string.Equals(pair.First.Hash, pair.Second.Hash, StringComparison.OrdinalIgnoreCase));

    private int NewestVersion() => Directory.Exists(historyFolder)
        ? Directory.GetDirectories(historyFolder).Select(Path.GetFileName).Select(name => int.TryParse(name, out var v) ? v : 0).DefaultIfEmpty(0).Max()
        : 0;

    private string History(int version) => Path.Combine(historyFolder, version.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
