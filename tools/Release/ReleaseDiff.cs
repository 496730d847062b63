using System.Globalization;

namespace Tools.Release;

/// <summary>
/// What changes between two releases, package by package, and what a player who holds the first one
/// downloads to reach the second: the packages whose hash changed or that are new, at their full size.
/// </summary>
public static class ReleaseDiff
{
    /// <summary>Writes the comparison; returns the bytes a player on <paramref name="fromRelease"/> downloads.</summary>
    public static long Write(string fromRelease, string toRelease, TextWriter output)
    {
        var (fromVersion, fromItems) = ManifestReader.Read(fromRelease) ?? throw new ReleaseException($"'{fromRelease}' holds no release ({ReleaseLayout.ManifestPath(fromRelease)} is missing)");
        var (toVersion, toItems) = ManifestReader.Read(toRelease) ?? throw new ReleaseException($"'{toRelease}' holds no release ({ReleaseLayout.ManifestPath(toRelease)} is missing)");
        var held = fromItems.ToDictionary(i => i.Name, StringComparer.Ordinal);
        var unchanged = new List<string>();
        long bytes = 0;
        var packages = 0;
        output.WriteLine($"release {fromVersion} -> release {toVersion}");
        foreach (var item in toItems)
        {
            if (held.TryGetValue(item.Name, out var old) && string.Equals(old.Hash, item.Hash, StringComparison.OrdinalIgnoreCase))
            {
                unchanged.Add(item.Name);
                continue;
            }

            bytes += item.Size;
            packages++;
            output.WriteLine(old is null ? $"  added {item.Name}: {Bytes(item.Size)}" : $"  changed {item.Name}: {Bytes(old.Size)} -> {Bytes(item.Size)}");
        }

        foreach (var gone in fromItems.Where(i => !toItems.Any(t => t.Name == i.Name)))
        {
            output.WriteLine($"  removed {gone.Name}");
        }

        output.WriteLine($"  unchanged: {(unchanged.Count == 0 ? "none" : string.Join(", ", unchanged))}");
        output.WriteLine($"a player on release {fromVersion} downloads {packages} packages, {Bytes(bytes)}");
        return bytes;
    }

    private static string Bytes(long count) => string.Create(CultureInfo.InvariantCulture, $"{count} bytes");
}
