using Demo.ContentBuilder;
using GameStart;
using Tools.Release;

namespace Play;

/// <summary>
/// The sample's two releases: version 1, shipped with the Player, and version 2, served, so that the
/// Player's first start finds a newer release and downloads what changed. Both are signed with the
/// development key; the content of each is written by the sample's content builder.
/// </summary>
internal sealed class SampleRelease : IReleaseSource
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

    public string ServeRoot => Path.Combine(workFolder, "serve");

    int IReleaseSource.ServedVersion => ServedVersion;

    public string ServedContent => ContentFolder(ServedVersion);

    public string Describe() => $"the sample's releases {ShippedVersion} and {ServedVersion}";

    /// <summary>Builds both versions: the older into its own release folder, the newer where the server finds it.</summary>
    public void Build(string appVersion, ModuleSigner signer, string? modulePath)
    {
        var builder = new ReleaseBuilder(log, signer);
        foreach (var version in new[] { ShippedVersion, ServedVersion })
        {
            var content = ContentFolder(version);
            DemoContent.Write(content, version, modulePath);
            builder.Build(content, ReleaseFolder(version, appVersion), version);
        }
    }

    public void Ship(string streamingAssets, string appVersion) =>
        new Shipper(log).Ship(ReleaseFolder(ShippedVersion, appVersion), streamingAssets);

    public string ServedRelease(string appVersion) => ReleaseFolder(ServedVersion, appVersion);

    public string ScratchFolder(string name) => Path.Combine(workFolder, name);

    /// <summary>The sample's content is written by code, so a rebuilt module (with its symbols) is put into it by hand.</summary>
    public void PlaceModule(string modulePath) => DemoContent.CopyModule(modulePath, Path.Combine(ServedContent, ReleaseBuilder.LogicPackage));

    /// <summary>The sample keeps no releases between runs: every run starts from version 1 and 2 again.</summary>
    public void Keep(int version, string releaseFolder)
    {
    }

    /// <summary>The content folder a version was built from.</summary>
    public string ContentFolder(int version) => Path.Combine(workFolder, $"content-{version}");

    public string ReleaseFolder(int version, string appVersion) => version == ServedVersion
        ? Path.Combine(ServeRoot, "download", PlayPaths.ReleaseName, appVersion)
        : Path.Combine(workFolder, $"release-{version}");
}
