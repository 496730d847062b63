/*
 * Checks that CheckedModule remembers a module it has verified and verifies only what it has not
 * yet seen. Each test reads a signed package under the trusted key, then trusts a different key,
 * so a later success can come only from memory and a refusal shows a fresh check. SignedScripts
 * builds a new package with the same content on each call.
 */
using Engine.Core;
using Engine.Packages;
using ILRuntimeAdapter;
using Testing.Files;
using Tools.Release;

namespace Update.Tests;

/// <summary>The module the boot screen checked is the one activation loads: read and verified once per package.</summary>
public sealed class CheckedModuleTests : IDisposable
{
    private const string Scripts = "scripts_p";
    private const string ModuleName = "GameLogic.dll";

    private static readonly byte[] Module = [0x4d, 0x5a, 1, 2, 3];

    private readonly ScratchFolder scratch = new();
    private readonly EngineHost host = new();
    private readonly ModuleTrust trust = new();
    private readonly ModuleSigner signer;

    public CheckedModuleTests()
    {
        // Generate writes the private key file and returns the public key to trust. The signer
        // reads that file, so it must come second.
        trust.TrustPublicKey(ModuleKeys.Generate(scratch.File("keys/release.key"), null));
        signer = ModuleSigner.FromPemFile(scratch.File("keys/release.key"));
    }

    public void Dispose()
    {
        signer.Dispose();
        scratch.Dispose();
    }

    [Fact]
    public void A_package_checked_once_is_not_verified_again_while_a_package_registered_since_is()
    {
        var checkedPackage = SignedScripts();
        var check = CheckedModule.Of(host.Context);
        Assert.Equal(Module, check.Read([checkedPackage], Scripts, ModuleName, trust, out _));

        // Under another key the same bytes would be refused: only what was not checked yet is.
        trust.TrustPublicKey(ModuleKeys.Generate(scratch.File("keys/other.key"), null));
        Assert.Equal(Module, check.Read([checkedPackage], Scripts, ModuleName, trust, out var problem));
        Assert.Empty(problem);
        // Same bytes and signer as before, but a new package object, so it is verified under the
        // new key and refused.
        Assert.Null(check.Read([SignedScripts()], Scripts, ModuleName, trust, out problem));
        Assert.Contains("does not match it under the key", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Once_forgotten_the_module_is_read_and_verified_afresh()
    {
        var package = SignedScripts();
        var check = CheckedModule.Of(host.Context);
        Assert.NotNull(check.Read([package], Scripts, ModuleName, trust, out _));

        // The key changes only after forgetting. The same package object passed before, so null
        // shows that its remembered result is gone.
        check.Forget();
        trust.TrustPublicKey(ModuleKeys.Generate(scratch.File("keys/other.key"), null));

        Assert.Null(check.Read([package], Scripts, ModuleName, trust, out _));
    }

    private Package SignedScripts()
    {
        // The entry name is lower case, scripts_p/gamelogic.dll, though Read is asked for
        // GameLogic.dll.
        var name = Scripts + "/" + ModuleName.ToLowerInvariant();
        var entries = signer.AddSignatures([new PackageEntry(name, ContentImporter.Classify(name).Kind, AssetBlob.FromBytes(Module))]);
        return Package.LoadFromMemory(PackageWriter.ToBytes(Scripts, [.. entries]));
    }
}
