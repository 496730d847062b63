using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Tools.Release;
using Tools.UpdateServing;

namespace EndToEnd.Tests.Support;

/// <summary>
/// Everything outside the player that a start-up meets, in a temporary folder: content folders made
/// from the sample, a signing key of the test's own, releases built by the release tool, the
/// streaming-assets folder it ships, the update server serving the remote release, the user's data folder.
/// A world may sign with a given key instead (the player's development key, for the built executable).
/// </summary>
internal sealed class LauncherWorld : IAsyncDisposable
{
    public const string AppVersion = "1.0.0";
    public const string ReleaseFolder = "test";

    private readonly string signingKey;
    private int made;

    private LauncherWorld(string root, UpdateServer server, StringWriter serverLog, string? signingKey)
    {
        ServerLog = serverLog;
        Root = root;
        Server = server;
        if (signingKey is null)
        {
            this.signingKey = Path.Combine(root, "keys", "module.key");
            TrustedKey = ModuleKeys.Generate(this.signingKey, null);
        }
        else
        {
            this.signingKey = signingKey;
            using var key = ECDsa.Create();
            key.ImportFromPem(File.ReadAllText(signingKey));
            TrustedKey = key.ExportSubjectPublicKeyInfoPem();
        }
    }

    public string Root { get; }

    public UpdateServer Server { get; }

    /// <summary>The server's request lines, "GET path -> answer".</summary>
    public StringWriter ServerLog { get; }

    /// <summary>The public half of the key the releases are signed with.</summary>
    public string TrustedKey { get; }

    public string StreamingAssets => Path.Combine(Root, "StreamingAssets");

    public string Data => Path.Combine(Root, "data");

    public string UpdateBase => $"127.0.0.1:{Server.Port}/download/{ReleaseFolder}/";

    /// <summary>What the server serves: the release the player asks for.</summary>
    public string RemoteRelease => Path.Combine(Root, "serve", "download", ReleaseFolder, AppVersion);

    /// <summary>The server's path of a file of the remote release's platform folder, as requests name it.</summary>
    public static string RemotePath(string file) => $"/download/{ReleaseFolder}/{AppVersion}/Android/{file}";

    public static async Task<LauncherWorld> CreateAsync(string? signingKey = null)
    {
        var root = Directory.CreateTempSubdirectory("launcher-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "serve"));
        var log = new StringWriter();
        return new LauncherWorld(root, await UpdateServer.StartAsync(Path.Combine(root, "serve"), log: TextWriter.Synchronized(log)), log, signingKey);
    }

    /// <summary>A new content folder holding the sample (prefab_p and the signed-to-be scripts_p); <paramref name="change"/> may alter it.</summary>
    public string Content(Action<string>? change = null)
    {
        var folder = Path.Combine(Root, "content-" + ++made);
        CopyFolder(BuildFacts.SampleContent, folder);
        change?.Invoke(folder);
        return folder;
    }

    /// <summary>Builds the release the server serves (its manifest always signed, its modules unless told not to); returns its manifest text.</summary>
    public string Publish(string content, int version, bool signModules = true) => Build(content, RemoteRelease, version, signModules);

    /// <summary>Builds a release and ships it as a streaming-assets folder (the player's by default); returns its manifest text.</summary>
    public string Ship(string content, int version, bool signModules = true, string? into = null)
    {
        var release = Path.Combine(Root, "shipped-" + ++made);
        var manifest = Build(content, release, version, signModules);
        new Shipper(TextWriter.Null).Ship(release, into ?? StreamingAssets);
        return manifest;
    }

    /// <summary>A signature under the world's key, as the release tool writes it.</summary>
    public string Signature(byte[] module)
    {
        using var signer = ModuleSigner.FromPemFile(signingKey);
        return signer.Sign(module);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }

    public static void WriteFile(string folder, string relative, string text)
    {
        var path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Builds a signed release of <paramref name="content"/> into <paramref name="release"/>, served nowhere; returns its manifest text.</summary>
    public string BuildRelease(string content, string release, int version) => Build(content, release, version, signModules: true);

    /// <summary>Signs a release folder's manifest again under the world's key, as after it was changed by hand.</summary>
    public void SignManifest(string release, DateTimeOffset? expires = null)
    {
        using var signer = ModuleSigner.FromPemFile(signingKey);
        ReleaseBuilder.SignManifest(release, signer, expires);
    }

    private string Build(string content, string release, int version, bool signModules)
    {
        using var signer = signModules ? ModuleSigner.FromPemFile(signingKey) : null;
        new ReleaseBuilder(TextWriter.Null, signer).Build(content, release, version);
        if (!signModules)
        {
            SignManifest(release);
        }

        return File.ReadAllText(ReleaseLayout.ManifestPath(release));
    }

    /// <summary>Adds a component of the logic module (its full type name) to the root object of a content folder.</summary>
    public static void AddToRoot(string folder, string component)
    {
        var path = Path.Combine(folder, "prefab_p", "Canvas.prefab.json");
        var canvas = JsonNode.Parse(File.ReadAllText(path))!;
        canvas["components"]!.AsArray().Add(new JsonObject { ["type"] = component });
        File.WriteAllText(path, canvas.ToJsonString());
    }

    /// <summary>Puts the next release of the sample logic module, with its symbols, into a content folder.</summary>
    public static void UseNextModule(string folder) => CopyFolder(BuildFacts.NextModuleFolder, Path.Combine(folder, "scripts_p"));

    /// <summary>Copies every file below <paramref name="from"/> to the same place below <paramref name="to"/>, replacing what is there.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
