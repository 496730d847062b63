using Engine.Packages;
using ILRuntimeAdapter;

namespace Tools.Release;

/// <summary>
/// Writes the streaming-assets folder the player carries: the release's manifest as "UpdateManifest.txt"
/// and its packages (the dependency record included) in "AssetBundles/".
/// </summary>
public sealed class Shipper(TextWriter output)
{
    public void Ship(string releaseFolder, string streamingAssetsFolder)
    {
        var manifest = ReleaseLayout.ManifestPath(releaseFolder);
        var packages = ReleaseLayout.PackagesPath(releaseFolder);
        if (!File.Exists(manifest) || !Directory.Exists(packages))
        {
            throw new ReleaseException($"'{releaseFolder}' is not a release folder (no {ReleaseLayout.PlatformFolder}/{ReleaseLayout.ManifestFile})");
        }

        // Players load the dependency record and every listed package from what is shipped, so nothing goes out without them.
        ReleaseCompleteness.Require(releaseFolder, ManifestReader.Read(releaseFolder)!.Value.Items.Select(i => i.Name).Append(PackageNames.DependencyPackage));

        var shippedPackages = Path.Combine(streamingAssetsFolder, ReleaseLayout.PackagesFolder);
        if (Directory.Exists(shippedPackages))
        {
            Directory.Delete(shippedPackages, recursive: true);
        }

        Directory.CreateDirectory(shippedPackages);
        var files = Directory.GetFiles(packages).Order(StringComparer.Ordinal).ToArray();
        for (var i = 0; i < files.Length; i++)
        {
            output.WriteLine($"[{i + 1}/{files.Length}] shipping {Path.GetFileName(files[i])}");
            File.Copy(files[i], Path.Combine(shippedPackages, Path.GetFileName(files[i])));
        }

        File.Copy(manifest, Path.Combine(streamingAssetsFolder, ReleaseLayout.ManifestFile), overwrite: true);

        // The shipped release is verified like a served one: its signature travels with it, and a stale one goes.
        var signature = manifest + SignedRelease.SignatureSuffix;
        var shippedSignature = Path.Combine(streamingAssetsFolder, ReleaseLayout.ManifestFile + SignedRelease.SignatureSuffix);
        if (File.Exists(signature))
        {
            File.Copy(signature, shippedSignature, overwrite: true);
        }
        else
        {
            File.Delete(shippedSignature);
            output.WriteLine($"warning: {ReleaseLayout.ManifestFile} of '{releaseFolder}' is not signed; players refuse it");
        }
        output.WriteLine($"shipped {files.Length} packages to {Path.GetFullPath(streamingAssetsFolder)}");
    }
}
