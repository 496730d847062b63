using System.Security.Cryptography;
using System.Text;
using Engine.Packages;
using ILRuntimeAdapter;

namespace Tools.Release;

/// <summary>
/// Turns a content folder (one sub-folder per package) into a release folder: every package under
/// "Android/AssetBundles/", the dependency record package "Android/AssetBundles/AssetBundles", and
/// "Android/UpdateManifest.txt" listing each package's hash (MD5 of the file), CRC-32 and size. With a
/// signer, every logic module is packed with its signature; without one, unsigned modules are pointed out.
/// </summary>
public sealed class ReleaseBuilder(TextWriter output, ModuleSigner? signer = null)
{
    /// <summary>The package the player takes its logic module from.</summary>
    public const string LogicPackage = "scripts_p";

    /// <summary>
    /// Builds the release; with a signer its manifest is signed, together with each package's SHA-256 and size and
    /// the time <paramref name="expires"/> after which players refuse it (never, when null). Given earlier release
    /// folders, it writes patches from their versions of every changed package, and the signature covers their list.
    /// </summary>
    public IReadOnlyList<ManifestItem> Build(string contentFolder, string releaseFolder, int version, DateTimeOffset? expires = null, IReadOnlyList<string>? patchFrom = null)
    {
        patchFrom ??= [];
        ReleasePatches.RequireReadable(releaseFolder, patchFrom);
        var packages = DependencyOrder.Sort(ContentPackage.ReadAll(contentFolder, signer));
        foreach (var warning in ContentWarnings.Of(contentFolder, packages))
        {
            output.WriteLine("warning: " + warning);
        }

        if (signer is null)
        {
            foreach (var module in packages.SelectMany(p => p.Entries).Where(e => ModuleSigner.IsModule(e.Name)))
            {
                output.WriteLine($"warning: {module.Name} is not signed (build with --sign <private-key-file>); players refuse to load it");
            }
        }

        if (!packages.Any(p => p.Name == LogicPackage))
        {
            output.WriteLine($"warning: the release has no {LogicPackage} package, so players will find no logic module to start");
        }

        var platform = ReleaseLayout.PlatformPath(releaseFolder);
        if (Directory.Exists(platform))
        {
            Directory.Delete(platform, recursive: true);
        }

        var packagesFolder = Directory.CreateDirectory(ReleaseLayout.PackagesPath(releaseFolder)).FullName;
        var progress = new PackingProgress(output, packages.Sum(p => p.Size));
        var items = new List<ManifestItem>();

        for (var i = 0; i < packages.Count; i++)
        {
            var package = packages[i];
            progress.Begin(i + 1, packages.Count, package);
            var path = Path.Combine(packagesFolder, package.Name);
            long last = 0;
            WritePackage(path, package.Name, package.Entries, written =>
            {
                progress.Advance(written - last);
                last = written;
            });
            items.Add(Describe(path, package.Name));
        }

        var record = new PackageEntry(
            PackageNames.DependencyAsset,
            AssetKinds.Dependencies,
            AssetBlob.FromBytes(DependencyRecord.Serialize(packages.Select(p => new PackageDependencies(p.Name, p.Dependencies.ToArray())))));
        WritePackage(Path.Combine(packagesFolder, PackageNames.DependencyPackage), PackageNames.DependencyPackage, [record], null);

        File.WriteAllText(ReleaseLayout.ManifestPath(releaseFolder), UpdateManifestJson.Write(ManifestOf(version, items)));
        if (patchFrom.Count > 0 && ReleasePatches.Write(releaseFolder, version, items, patchFrom, output) is not null && signer is null)
        {
            output.WriteLine("warning: the patch list is not signed (build with --sign <private-key-file>); players use no patch it lists");
        }

        if (signer is null)
        {
            output.WriteLine($"warning: the release manifest is not signed (build with --sign <private-key-file>); players refuse it");
        }
        else
        {
            SignManifest(releaseFolder, signer, expires);
        }

        output.WriteLine($"release {version}: {items.Count} packages in {Path.GetFullPath(releaseFolder)}");
        return items;
    }

    /// <summary>
    /// Writes the signature file beside a release folder's manifest: a statement of the manifest's exact bytes,
    /// its version, the expiry time (if any) and each package file's SHA-256 and size, signed with the release key.
    /// </summary>
    public static void SignManifest(string releaseFolder, ModuleSigner signer, DateTimeOffset? expires = null)
    {
        ArgumentNullException.ThrowIfNull(signer);
        var manifestPath = ReleaseLayout.ManifestPath(releaseFolder);
        var manifest = File.ReadAllBytes(manifestPath);
        var parsed = UpdateManifestJson.Parse(Encoding.UTF8.GetString(manifest), out var problem)
            ?? throw new ReleaseException($"'{manifestPath}' is not an update manifest: {problem}");
        ReleaseCompleteness.Require(releaseFolder, parsed.Items!.Values.Select(i => i.Name));
        var digests = new OrderedDictionary<string, PackageDigest>(StringComparer.Ordinal);
        foreach (var item in parsed.Items!.Values)
        {
            digests[item.Name] = DigestOf(Path.Combine(ReleaseLayout.PackagesPath(releaseFolder), item.Name));
        }

        var statement = new ReleaseStatement
        {
            ManifestSha256 = Convert.ToHexStringLower(SHA256.HashData(manifest)),
            Version = parsed.Version,
            Expires = expires,
            Packages = digests,
            PatchList = File.Exists(ReleasePatches.ListPath(releaseFolder)) ? DigestOf(ReleasePatches.ListPath(releaseFolder)) : null,
        };
        File.WriteAllBytes(manifestPath + SignedRelease.SignatureSuffix, SignedRelease.SignatureFile(statement, signer.Sign));
    }

    private static PackageDigest DigestOf(string path)
    {
        using var file = File.OpenRead(path);
        return new PackageDigest(Convert.ToHexStringLower(SHA256.HashData(file)), file.Length);
    }

    /// <summary>The manifest of a release: packages in the order given, the order the player loads them in.</summary>
    private static UpdateManifest ManifestOf(int version, IEnumerable<ManifestItem> items) => new()
    {
        Version = version,
        Items = new OrderedDictionary<string, UpdateItem>(
            items.Select(i => KeyValuePair.Create(i.Name, new UpdateItem { Name = i.Name, Hash = i.Hash, CRC = i.Crc, Size = i.Size })),
            StringComparer.Ordinal),
    };

    private static void WritePackage(string path, string name, IReadOnlyList<PackageEntry> entries, Action<long>? progress)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        PackageWriter.Write(file, name, entries, progress);
    }

    private static ManifestItem Describe(string path, string name)
    {
        using var file = File.OpenRead(path);
        var hash = Hash128.FromBytes(MD5.HashData(file));
        file.Position = 0;
        return new ManifestItem(name, hash.ToString(), Crc32.Compute(file), file.Length);
    }
}
