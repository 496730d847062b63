using Demo.ContentBuilder;
using Tools.Release;

namespace Play;

/// <summary>
/// The sample's two releases: version 1, shipped with the Player, and version 2, served, so that the
/// Player's first start finds a newer release and downloads what changed. Both are signed with the
/// development key.
/// </summary>
internal sealed class SampleRelease
{
    public const int ShippedVersion = 1;
    public const int ServedVersion = 2;

    private readonly string workFolder;
    private readonly TextWriter log;

    public SampleRelease(string workFolder, TextWriter log)
    {
        this.workFolder = workFolder;
        this.log = log;
    }

    /// <summary>The folder the update server serves: releases sit below it at download/&lt;release&gt;/&lt;app version&gt;/.</summary>
    public string ServeRoot => Path.Combine(workFolder, "serve");

    /// <summary>Builds both versions: the older into its own release folder, the newer where the server finds it.</summary>
    public void Build(string appVersion, string signingKey, string? modulePath = null)
    {
        using var signer = ModuleSigner.FromPemFile(signingKey);
        var builder = new ReleaseBuilder(log, signer);
        foreach (var version in new[] { ShippedVersion, ServedVersion })
        {
            var content = ContentFolder(version);
            DemoContent.Write(content, version, modulePath);
            builder.Build(content, ReleaseFolder(version, appVersion), version);
        }
    }

    /// <summary>Copies the older release into the streaming-assets folder the Player is pointed at.</summary>
    public void Ship(string streamingAssets, string appVersion) =>
        new Shipper(log).Ship(ReleaseFolder(ShippedVersion, appVersion), streamingAssets);

    /// <summary>The content folder a version was built from.</summary>
    public string ContentFolder(int version) => Path.Combine(workFolder, $"content-{version}");

    /// <summary>A scratch folder of the run's own, for releases still being built.</summary>
    public string ScratchFolder(string name) => Path.Combine(workFolder, name);

    public string ReleaseFolder(int version, string appVersion) => version == ServedVersion
        ? Path.Combine(ServeRoot, "download", PlayPaths.ReleaseName, appVersion)
        : Path.Combine(workFolder, $"release-{version}");
}
