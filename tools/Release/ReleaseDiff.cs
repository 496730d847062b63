using System.Globalization;
using Engine.Packages;
using ILRuntimeAdapter;

namespace Tools.Release;

/// <summary>
/// What changes between two releases, package by package, and what a player who holds the first one
/// downloads to reach the second: the packages whose hash changed or that are new, at their full size, and,
/// when the second lists patches, what it downloads with them (a patch from the first's version in place of the package).
/// </summary>
public static class ReleaseDiff
{
    /// <summary>Writes the comparison; returns the bytes a player on <paramref name="fromRelease"/> downloads.</summary>
    public static long Write(string fromRelease, string toRelease, TextWriter output)
    {
        var (fromVersion, fromItems) = ManifestReader.Read(fromRelease) ?? throw new ReleaseException($"'{fromRelease}' holds no release ({ReleaseLayout.ManifestPath(fromRelease)} is missing)");
        var (toVersion, toItems) = ManifestReader.Read(toRelease) ?? throw new ReleaseException($"'{toRelease}' holds no release ({ReleaseLayout.ManifestPath(toRelease)} is missing)");
        var held = fromItems.ToDictionary(i => i.Name, StringComparer.Ordinal);
        var patches = PatchesOf(toRelease);
        var unchanged = new List<string>();
        long bytes = 0;
        long withPatches = 0;
        var packages = 0;
        var patched = 0;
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
            var patch = old is null ? null : patches?.Packages.GetValueOrDefault(item.Name)?.Patches.FirstOrDefault(p => p.From == Hash128.Parse(old.Hash));
            withPatches += patch?.Size ?? item.Size;
            patched += patch is null ? 0 : 1;
            var changed = old is null ? $"  added {item.Name}: {Bytes(item.Size)}" : $"  changed {item.Name}: {Bytes(old.Size)} -> {Bytes(item.Size)}";
            output.WriteLine(patch is null ? changed : $"{changed}, patch {Bytes(patch.Size)}");
        }

        foreach (var gone in fromItems.Where(i => !toItems.Any(t => t.Name == i.Name)))
        {
            output.WriteLine($"  removed {gone.Name}");
        }

        output.WriteLine($"  unchanged: {(unchanged.Count == 0 ? "none" : string.Join(", ", unchanged))}");
        output.WriteLine($"a player on release {fromVersion} downloads {packages} packages, {Bytes(bytes)}");
        if (patches is not null)
        {
            output.WriteLine($"with patches: {Bytes(withPatches)} ({patched} of the {packages} packages as patches)");
        }

        return bytes;
    }

    /// <summary>The patch list of a release folder; null when it has none.</summary>
    private static PatchList? PatchesOf(string release)
    {
        var path = ReleasePatches.ListPath(release);
        if (!File.Exists(path))
        {
            return null;
        }

        return PatchList.Parse(File.ReadAllBytes(path), out var problem) ?? throw new ReleaseException($"'{path}' is not a patch list: {problem}");
    }

    private static string Bytes(long count) => string.Create(CultureInfo.InvariantCulture, $"{count} bytes");
}
