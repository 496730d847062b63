using System.Text.Json;

namespace Tools.Release;

/// <summary>Reads back the "UpdateManifest.txt" of a release folder.</summary>
public static class ManifestReader
{
    /// <summary>The release's version and packages in manifest order; null when the folder holds no manifest.</summary>
    public static (int Version, IReadOnlyList<ManifestItem> Items)? Read(string releaseFolder)
    {
        var path = ReleaseLayout.ManifestPath(releaseFolder);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            var items = root.GetProperty("Items").EnumerateObject()
                .Select(p => new ManifestItem(p.Name, p.Value.GetProperty("Hash").GetString()!, p.Value.GetProperty("CRC").GetUInt32(), p.Value.GetProperty("Size").GetInt64()))
                .ToList();
            return (root.GetProperty("Version").GetInt32(), items);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ReleaseException($"'{path}' is not an update manifest: {e.Message}");
        }
    }
}
