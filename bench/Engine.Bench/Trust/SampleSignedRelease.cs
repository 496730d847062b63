using System.Text;
using Demo.ContentBuilder;
using ILRuntimeAdapter;
using Tools.Release;

namespace Engine.Bench.Trust;

/// <summary>
/// The sample's release as a player is handed it: the manifest and the signature file the release tool
/// writes for the sample's content, and the public key the player trusts. Built with a key of its own
/// below a scratch folder, so the bench never needs the development key; read back from that folder by a
/// child process that times its first verification.
/// </summary>
internal sealed class SampleSignedRelease
{
    // The sample's served release: the one a start downloads and verifies.
    private const int Version = 2;

    private SampleSignedRelease(byte[] manifest, byte[] signature, string publicKeyPem)
    {
        Manifest = manifest;
        Signature = signature;
        PublicKeyPem = publicKeyPem;
    }

    public byte[] Manifest { get; }

    public byte[] Signature { get; }

    public string PublicKeyPem { get; }

    /// <summary>The signature file's two lines: the statement as signed, and the signature's bytes.</summary>
    public (byte[] Statement, byte[] Signature) SignedParts()
    {
        var cut = Array.IndexOf(Signature, (byte)'\n');
        return (Signature[..cut], Convert.FromBase64String(Encoding.ASCII.GetString(Signature, cut + 1, Signature.Length - cut - 1).Trim()));
    }

    /// <summary>Writes the sample's content, a key pair and the signed release below <paramref name="folder"/>, and reads it.</summary>
    public static SampleSignedRelease Build(string folder)
    {
        var privateKey = Path.Combine(folder, "release.key");
        ModuleKeys.Generate(privateKey, PublicKeyPath(folder));
        var content = Path.Combine(folder, "content");
        DemoContent.Write(content, Version);
        using var signer = ModuleSigner.FromPemFile(privateKey);
        new ReleaseBuilder(TextWriter.Null, signer).Build(content, ReleaseFolder(folder), Version);
        return Read(folder);
    }

    /// <summary>The release <see cref="Build"/> wrote below <paramref name="folder"/>.</summary>
    public static SampleSignedRelease Read(string folder)
    {
        var manifest = ReleaseLayout.ManifestPath(ReleaseFolder(folder));
        return new SampleSignedRelease(File.ReadAllBytes(manifest), File.ReadAllBytes(manifest + SignedRelease.SignatureSuffix), File.ReadAllText(PublicKeyPath(folder)));
    }

    private static string ReleaseFolder(string folder) => Path.Combine(folder, "release");

    private static string PublicKeyPath(string folder) => Path.Combine(folder, "release.pub");
}
