using ILRuntimeAdapter;
using Tools.Release;

namespace GameStart;

/// <summary>
/// The releases that follow the served one while Play watches: each is the served release's content
/// with a newly built module (and its debug symbols) in scripts_p, under the next version, built aside
/// and then put where the update server serves it, packages first and the manifest last, so a player never reads a manifest
/// whose packages are not there yet. Builds are deterministic and the module's signature too, so only
/// scripts_p changes from one release to the next and a player downloads nothing else. One release at
/// a time: the watch loop's rounds follow each other.
/// </summary>
public sealed class ReleaseChain : IDisposable
{
    private readonly IReleaseSource source;
    private readonly string servedFolder;
    private readonly ModuleSigner signer;

    public ReleaseChain(IReleaseSource source, string appVersion, string signingKey)
    {
        this.source = source;
        servedFolder = source.ServedRelease(appVersion);
        signer = ModuleSigner.FromPemFile(signingKey);
        Version = source.ServedVersion;
    }

    /// <summary>The version the update server serves now.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Serves the next version with <paramref name="modulePath"/> as its module; returns the packages that
    /// changed, or null when nothing did (a change that compiles to the same bytes).
    /// </summary>
    public IReadOnlyList<string>? Publish(string modulePath)
    {
        source.PlaceModule(modulePath);
        var staging = source.ScratchFolder("next-release");
        var items = new ReleaseBuilder(TextWriter.Null, signer).Build(source.ServedContent, staging, Version + 1);
        var before = ManifestReader.Read(servedFolder)?.Items.ToDictionary(i => i.Name, i => i.Hash, StringComparer.Ordinal) ?? [];
        var changed = items.Where(i => !before.TryGetValue(i.Name, out var hash) || !string.Equals(hash, i.Hash, StringComparison.OrdinalIgnoreCase)).Select(i => i.Name).ToArray();
        if (changed.Length == 0)
        {
            return null;
        }

        var packages = Directory.CreateDirectory(ReleaseLayout.PackagesPath(servedFolder)).FullName;
        foreach (var file in Directory.GetFiles(ReleaseLayout.PackagesPath(staging)))
        {
            File.Move(file, Path.Combine(packages, Path.GetFileName(file)), overwrite: true);
        }

        // The signature goes first: a player that sees the new manifest then finds the signature that matches it.
        var signature = SignedRelease.SignatureSuffix;
        File.Move(ReleaseLayout.ManifestPath(staging) + signature, ReleaseLayout.ManifestPath(servedFolder) + signature, overwrite: true);
        File.Move(ReleaseLayout.ManifestPath(staging), ReleaseLayout.ManifestPath(servedFolder), overwrite: true);
        Version++;
        source.Keep(Version, servedFolder);
        return changed;
    }

    public void Dispose() => signer.Dispose();
}
