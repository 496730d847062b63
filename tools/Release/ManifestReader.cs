using ILRuntimeAdapter;

namespace Tools.Release;

/// <summary>Reads back the "UpdateManifest.txt" of a release folder, as the player reads it.</summary>
public static class ManifestReader
{
    /// <summary>The release's version and packages in manifest order; null when the folder holds no manifest.</summary>
    /// <exception cref="ReleaseException">The manifest is not one a player would take.</exception>
    public static (int Version, IReadOnlyList<ManifestItem> Items)? Read(string releaseFolder)
    {
        var path = ReleaseLayout.ManifestPath(releaseFolder);
        if (!File.Exists(path))
        {
            return null;
        }

        var manifest = UpdateManifestJson.Parse(File.ReadAllText(path), out var problem)
            ?? throw new ReleaseException($"'{path}' is not an update manifest: {problem}");
        var items = (manifest.Items ?? []).Values.Select(i => new ManifestItem(i.Name, i.Hash, i.CRC, i.Size)).ToList();
        return (manifest.Version, items);
    }
}
