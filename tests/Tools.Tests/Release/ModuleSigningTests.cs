using System.Security.Cryptography;
using Engine.Content;
using Engine.Core;
using Engine.Packages;
using Tools.Release;

namespace Tools.Tests.Release;

public sealed class ModuleSigningTests : IDisposable
{
    private readonly EngineHost host = new();
    private readonly string root = Directory.CreateTempSubdirectory("signing-").FullName;
    private readonly StringWriter output = new();

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string KeyFile => Path.Combine(root, "keys", "module.key");

    [Fact]
    public void Keygen_writes_a_private_key_only_its_owner_reads_and_never_overwrites_one()
    {
        var publicPem = ModuleKeys.Generate(KeyFile, Path.Combine(root, "keys", "module.pub"));

        Assert.StartsWith("-----BEGIN PUBLIC KEY-----", publicPem);
        Assert.Equal(publicPem + "\n", File.ReadAllText(Path.Combine(root, "keys", "module.pub")));
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", File.ReadAllText(KeyFile));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        }

        var before = File.ReadAllText(KeyFile);
        Assert.Throws<ReleaseException>(() => ModuleKeys.Generate(KeyFile, null));
        Assert.Equal(before, File.ReadAllText(KeyFile));
    }

    [Fact]
    public void Every_module_is_packed_with_a_signature_of_its_bytes_beside_it()
    {
        var publicPem = ModuleKeys.Generate(KeyFile, null);
        var module = RandomNumberGenerator.GetBytes(3000);
        var raw = RandomNumberGenerator.GetBytes(2000);
        Write("content/scripts_p/GameLogic.dll", module);
        Write("content/scripts_p/Extra.dll.bytes", raw);
        Write("content/scripts_p/notes.txt", "not a module"u8.ToArray());
        using (var signer = ModuleSigner.FromPemFile(KeyFile))
        {
            new ReleaseBuilder(output, signer).Build(Path.Combine(root, "content"), Path.Combine(root, "release"), 1);
        }

        var package = Package.LoadFromFile(Path.Combine(ReleaseLayout.PackagesPath(Path.Combine(root, "release")), "scripts_p"));
        Assert.Equal(
            ["scripts_p/extra.dll.bytes", "scripts_p/extra.dll.sig", "scripts_p/gamelogic.dll", "scripts_p/gamelogic.dll.sig", "scripts_p/notes.txt"],
            package.AssetNames);
        using var key = ECDsa.Create();
        key.ImportFromPem(publicPem);
        Assert.True(Verifies(key, module, package.LoadAsset<TextAsset>("scripts_p/gamelogic.dll.sig")!.Text));
        Assert.True(Verifies(key, raw, package.LoadAsset<TextAsset>("scripts_p/extra.dll.sig")!.Text));
        Assert.False(Verifies(key, raw, package.LoadAsset<TextAsset>("scripts_p/gamelogic.dll.sig")!.Text));
        Assert.DoesNotContain("warning", output.ToString());
    }

    [Fact]
    public void Debug_symbols_get_a_signature_of_their_own_and_the_module_signs_as_it_did_without_them()
    {
        var publicPem = ModuleKeys.Generate(KeyFile, null);
        var module = RandomNumberGenerator.GetBytes(3000);
        var symbols = RandomNumberGenerator.GetBytes(1500);
        var rawSymbols = RandomNumberGenerator.GetBytes(1000);
        Write("bare/scripts_p/GameLogic.dll", module);
        Write("content/scripts_p/GameLogic.dll", module);
        Write("content/scripts_p/GameLogic.pdb", symbols);
        Write("content/scripts_p/Extra.pdb.bytes", rawSymbols);
        using (var signer = ModuleSigner.FromPemFile(KeyFile))
        {
            new ReleaseBuilder(output, signer).Build(Path.Combine(root, "bare"), Path.Combine(root, "bare-release"), 1);
            new ReleaseBuilder(output, signer).Build(Path.Combine(root, "content"), Path.Combine(root, "release"), 1);
        }

        var package = Package.LoadFromFile(Path.Combine(ReleaseLayout.PackagesPath(Path.Combine(root, "release")), "scripts_p"));
        var bare = Package.LoadFromFile(Path.Combine(ReleaseLayout.PackagesPath(Path.Combine(root, "bare-release")), "scripts_p"));
        Assert.Equal(
            ["scripts_p/extra.pdb.bytes", "scripts_p/extra.pdb.sig", "scripts_p/gamelogic.dll", "scripts_p/gamelogic.dll.sig", "scripts_p/gamelogic.pdb", "scripts_p/gamelogic.pdb.sig"],
            package.AssetNames);
        using var key = ECDsa.Create();
        key.ImportFromPem(publicPem);
        Assert.True(Verifies(key, symbols, package.LoadAsset<TextAsset>("scripts_p/gamelogic.pdb.sig")!.Text));
        Assert.True(Verifies(key, rawSymbols, package.LoadAsset<TextAsset>("scripts_p/extra.pdb.sig")!.Text));
        Assert.False(Verifies(key, module, package.LoadAsset<TextAsset>("scripts_p/gamelogic.pdb.sig")!.Text));

        // Symbols beside it leave the module's signature, and a release without symbols, exactly as they were.
        var moduleSignature = bare.LoadAsset<TextAsset>("scripts_p/gamelogic.dll.sig")!.Text;
        Assert.Equal(moduleSignature, package.LoadAsset<TextAsset>("scripts_p/gamelogic.dll.sig")!.Text);
        Assert.True(Verifies(key, module, moduleSignature));
        Assert.Equal(["scripts_p/gamelogic.dll", "scripts_p/gamelogic.dll.sig"], bare.AssetNames);
    }

    [Fact]
    public void An_unchanged_module_signs_to_the_same_bytes_so_its_package_keeps_its_hash()
    {
        var publicPem = ModuleKeys.Generate(KeyFile, null);
        var modules = Enumerable.Range(0, 20).Select(_ => RandomNumberGenerator.GetBytes(500)).ToArray();
        Write("content/scripts_p/GameLogic.dll", modules[0]);
        using var signer = ModuleSigner.FromPemFile(KeyFile);
        var first = new ReleaseBuilder(output, signer).Build(Path.Combine(root, "content"), Path.Combine(root, "release-1"), 1).Single();
        var second = new ReleaseBuilder(output, signer).Build(Path.Combine(root, "content"), Path.Combine(root, "release-2"), 2).Single();

        Assert.Equal(first.Hash, second.Hash);
        using var key = ECDsa.Create();
        key.ImportFromPem(publicPem);
        using var reloaded = ModuleSigner.FromPemFile(KeyFile);
        Assert.All(modules, module =>
        {
            Assert.Equal(signer.Sign(module), reloaded.Sign(module));
            Assert.True(Verifies(key, module, signer.Sign(module)));
        });
        Assert.Equal(modules.Length, modules.Select(signer.Sign).Distinct().Count());
    }

    [Fact]
    public void A_build_without_a_key_points_out_each_unsigned_module()
    {
        Write("content/scripts_p/GameLogic.dll", [1, 2, 3]);

        new ReleaseBuilder(output).Build(Path.Combine(root, "content"), Path.Combine(root, "release"), 1);

        Assert.Contains("warning: scripts_p/gamelogic.dll is not signed (build with --sign <private-key-file>); players refuse to load it", output.ToString());
    }

    [Fact]
    public void Only_a_private_p256_key_signs()
    {
        var publicFile = Path.Combine(root, "module.pub");
        ModuleKeys.Generate(KeyFile, publicFile);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var p384 = Path.Combine(root, "p384.key");
        File.WriteAllText(p384, other.ExportPkcs8PrivateKeyPem());

        Assert.Throws<ReleaseException>(() => ModuleSigner.FromPemFile(publicFile));
        Assert.Throws<ReleaseException>(() => ModuleSigner.FromPemFile(p384));
        Assert.Throws<ReleaseException>(() => ModuleSigner.FromPemFile(Path.Combine(root, "missing.key")));
    }

    private static bool Verifies(ECDsa key, byte[] data, string signature) =>
        key.VerifyData(data, Convert.FromBase64String(signature), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);

    private void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
