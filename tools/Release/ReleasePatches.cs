using System.Globalization;
using System.Security.Cryptography;
using Engine.Packages;
using ILRuntimeAdapter;

namespace Tools.Release;

/// <summary>
/// The patches of a release from earlier ones: for every package whose hash changed, a patch from each earlier
/// version of it, in "Android/Patches/", listed in "Android/UpdatePatches.json" beside the manifest. A patch is
/// kept only when it is at most <see cref="KeptUpTo"/> of the package: above that, the saving does not pay for a
/// second request and the work of rebuilding on the player.
/// </summary>
public static class ReleasePatches
{
    /// <summary>The largest patch kept, as a fraction of the package it rebuilds.</summary>
    public const double KeptUpTo = 0.8;

    public static string ListPath(string release) => Path.Combine(ReleaseLayout.PlatformPath(release), PatchList.FileName);

    public static string FolderPath(string release) => Path.Combine(ReleaseLayout.PlatformPath(release), PatchList.Folder);

    /// <summary>Refuses an earlier release the build could not read, before anything is written.</summary>
    public static void RequireReadable(string releaseFolder, IEnumerable<string> earlierReleases)
    {
        foreach (var earlier in earlierReleases)
        {
            if (Path.GetFullPath(earlier).TrimEnd(Path.DirectorySeparatorChar) == Path.GetFullPath(releaseFolder).TrimEnd(Path.DirectorySeparatorChar))
            {
                throw new ReleaseException($"--patch-from {earlier} is the release folder this build replaces; patch from a copy of the earlier release");
            }

            _ = ManifestReader.Read(earlier) ?? throw new ReleaseException($"--patch-from {earlier} holds no release ({ReleaseLayout.ManifestPath(earlier)} is missing)");
        }
    }

    /// <summary>Writes the patches and their list (none when no patch is kept); returns the list written, or null.</summary>
    public static PatchList? Write(string releaseFolder, int version, IReadOnlyList<ManifestItem> items, IReadOnlyList<string> earlierReleases, TextWriter output)
    {
        var earlierManifests = earlierReleases.Select(folder => (Folder: folder, Manifest: ManifestReader.Read(folder)!.Value)).ToList();
        var packages = new OrderedDictionary<string, PatchedPackage>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            var kept = new List<PatchFile>();
            foreach (var (earlier, (earlierVersion, earlierItems)) in earlierManifests)
            {
                if (earlierItems.FirstOrDefault(i => i.Name == item.Name) is not { } old || SameHash(old, item) || kept.Any(p => p.From == Hash128.Parse(old.Hash)))
                {
                    continue;
                }

                if (MakePatch(releaseFolder, earlier, earlierVersion, old, item, output) is { } patch)
                {
                    kept.Add(patch);
                }
            }

            if (kept.Count > 0)
            {
                packages[item.Name] = new PatchedPackage(Hash128.Parse(item.Hash), kept);
            }
        }

        if (packages.Count == 0)
        {
            output.WriteLine("no patches kept: players fetch changed packages whole");
            return null;
        }

        var list = new PatchList { Version = version, Packages = packages };
        File.WriteAllBytes(ListPath(releaseFolder), list.ToBytes());
        return list;
    }

    private static PatchFile? MakePatch(string releaseFolder, string earlier, int earlierVersion, ManifestItem old, ManifestItem item, TextWriter output)
    {
        var oldFile = Path.Combine(ReleaseLayout.PackagesPath(earlier), old.Name);
        if (!File.Exists(oldFile))
        {
            output.WriteLine($"warning: no patch for {item.Name} from release {earlierVersion}: {oldFile} is missing");
            return null;
        }

        var patch = PatchCodec.Create(File.ReadAllBytes(oldFile), File.ReadAllBytes(Path.Combine(ReleaseLayout.PackagesPath(releaseFolder), item.Name)));
        var share = (double)patch.Length / item.Size;
        var described = string.Create(CultureInfo.InvariantCulture, $"{patch.Length} bytes, {share * 100:0.0} % of its {item.Size}");
        if (share > KeptUpTo)
        {
            output.WriteLine($"no patch for {item.Name} from release {earlierVersion}: {described}, above {KeptUpTo * 100:0} %");
            return null;
        }

        var from = Hash128.Parse(old.Hash);
        var file = PatchList.PatchFileName(item.Name, from, Hash128.Parse(item.Hash));
        Directory.CreateDirectory(FolderPath(releaseFolder));
        File.WriteAllBytes(Path.Combine(FolderPath(releaseFolder), file), patch);
        output.WriteLine($"patch {item.Name} from release {earlierVersion}: {described}");
        return new PatchFile(from, file, patch.Length, Convert.ToHexStringLower(SHA256.HashData(patch)));
    }

    private static bool SameHash(ManifestItem a, ManifestItem b) => string.Equals(a.Hash, b.Hash, StringComparison.OrdinalIgnoreCase);
}
