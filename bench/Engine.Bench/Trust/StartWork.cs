using System.Text;
using ILRuntimeAdapter;

namespace Engine.Bench.Trust;

/// <summary>
/// What a start does with a release manifest, now and before releases were signed: the contestants the
/// warm and the fresh-process comparisons share.
/// </summary>
internal static class StartWork
{
    /// <summary>The release key taken as the player takes it at start, once.</summary>
    public static ModuleTrust ImportKey(string publicKeyPem)
    {
        var trust = new ModuleTrust();
        trust.TrustPublicKey(publicKeyPem);
        return trust;
    }

    /// <summary>The manifest checked against its signature file, as a start checks it now.</summary>
    public static SignedRelease Verify(SampleSignedRelease release, ModuleTrust trust) =>
        SignedRelease.Verify("UpdateManifest.txt", release.Manifest, release.Signature, trust, out var problem)
        ?? throw new InvalidOperationException("the sample's release was refused: " + problem);

    /// <summary>The work a start did before releases were signed: the manifest's bytes decoded as text and parsed.</summary>
    public static UpdateManifest ParseUnsigned(byte[] manifest) =>
        UpdateManifestJson.Parse(Encoding.UTF8.GetString(manifest), out var problem)
        ?? throw new InvalidOperationException("the sample's manifest does not parse: " + problem);
}
