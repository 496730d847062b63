namespace Tools.Release;

/// <summary>Where things go in a release folder and in the streaming-assets folder the player ships.</summary>
public static class ReleaseLayout
{
    /// <summary>The platform folder; the player asks for it on every platform.</summary>
    public const string PlatformFolder = "Android";

    public const string ManifestFile = "UpdateManifest.txt";

    public const string PackagesFolder = "AssetBundles";

    public static string PlatformPath(string release) => Path.Combine(release, PlatformFolder);

    public static string ManifestPath(string release) => Path.Combine(PlatformPath(release), ManifestFile);

    public static string PackagesPath(string release) => Path.Combine(PlatformPath(release), PackagesFolder);
}
