using System.Security.Cryptography;
using System.Text;
using Engine.Packages;
using Org.BouncyCastle.Asn1.Nist;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Utilities;

namespace Tools.Release;

/// <summary>
/// Signs logic modules as they are packed: every ".dll" (or ".dll.bytes") asset gets a text asset beside
/// it, named after the module up to ".dll" with ".sig" appended, holding the Base64 ECDSA P-256 / SHA-256
/// signature (r then s, 64 bytes) over the module's bytes. The player checks it before it loads a module.
/// A module's debug symbols (".pdb", or ".pdb.bytes") are signed the same way, each on its own, so the
/// player hands the module runtime no symbol bytes it has not checked either.
/// The nonce is derived from the key and the signed bytes (RFC 6979), so an unchanged module signs to the
/// same bytes and its package keeps its hash: players do not download it again.
/// </summary>
public sealed class ModuleSigner : IDisposable
{
    public const string SignatureSuffix = ".sig";
    private const string RawSuffix = ".bytes";

    private const int FieldBytes = 32;

    private readonly ECDsa key;
    private readonly ECPrivateKeyParameters signingKey;

    private ModuleSigner(ECDsa key, byte[] privateScalar)
    {
        this.key = key;
        var curve = NistNamedCurves.GetByName("P-256");
        signingKey = new ECPrivateKeyParameters(new BigInteger(1, privateScalar), new ECDomainParameters(curve.Curve, curve.G, curve.N, curve.H, curve.GetSeed()));
    }

    /// <summary>Reads a private key written by <see cref="ModuleKeys.Generate"/> (PKCS#8 PEM).</summary>
    public static ModuleSigner FromPemFile(string path)
    {
        if (!File.Exists(path))
        {
            throw new ReleaseException($"the signing key '{path}' does not exist (make one with: release keygen <private-key-file>)");
        }

        var key = ECDsa.Create();
        byte[] privateScalar;
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            var parameters = key.ExportParameters(includePrivateParameters: true);
            if (parameters.Curve.Oid.Value != ModuleKeys.P256Oid)
            {
                throw new ReleaseException($"the signing key '{path}' is not on the P-256 curve");
            }

            privateScalar = parameters.D!;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            key.Dispose();
            throw new ReleaseException($"'{path}' is not an ECDSA private key in PEM form: {e.Message}");
        }
        catch
        {
            key.Dispose();
            throw;
        }

        return new ModuleSigner(key, privateScalar);
    }

    /// <summary>The fingerprint of the key's public half: the key a player must trust for what this signs.</summary>
    public string PublicKeyFingerprint => KeyFingerprint.Of(key);

    public static bool IsModule(string assetName) => HasExtension(assetName, ".dll");

    /// <summary>Whether an asset is a module's debug symbols ("scripts_p/gamelogic.pdb"), which are signed like the module.</summary>
    public static bool IsSymbols(string assetName) => HasExtension(assetName, ".pdb");

    /// <summary>
    /// The signature's asset name: "scripts_p/gamelogic.dll" and "scripts_p/gamelogic.dll.bytes" both give
    /// "scripts_p/gamelogic.dll.sig"; "scripts_p/gamelogic.pdb" gives "scripts_p/gamelogic.pdb.sig".
    /// </summary>
    public static string SignatureName(string moduleName) =>
        (moduleName.EndsWith(RawSuffix, StringComparison.OrdinalIgnoreCase) ? moduleName[..^RawSuffix.Length] : moduleName) + SignatureSuffix;

    public string Sign(byte[] module)
    {
        var signer = new ECDsaSigner(new HMacDsaKCalculator(new Sha256Digest()));
        signer.Init(true, signingKey);
        var rs = signer.GenerateSignature(SHA256.HashData(module));
        return Convert.ToBase64String([.. BigIntegers.AsUnsignedByteArray(FieldBytes, rs[0]), .. BigIntegers.AsUnsignedByteArray(FieldBytes, rs[1])]);
    }

    /// <summary>The entries with a signature entry after each module and each module's debug symbols.</summary>
    public List<PackageEntry> AddSignatures(IReadOnlyList<PackageEntry> entries)
    {
        var signed = new List<PackageEntry>(entries.Count + 1);
        foreach (var entry in entries)
        {
            signed.Add(entry);
            if (IsModule(entry.Name) || IsSymbols(entry.Name))
            {
                var name = SignatureName(entry.Name);
                signed.Add(new PackageEntry(name, ContentImporter.Classify(name).Kind, AssetBlob.FromBytes(Encoding.ASCII.GetBytes(Sign(entry.Data.Read())))));
            }
        }

        return signed;
    }

    public void Dispose() => key.Dispose();

    private static bool HasExtension(string assetName, string extension) =>
        assetName.EndsWith(extension, StringComparison.OrdinalIgnoreCase) || assetName.EndsWith(extension + RawSuffix, StringComparison.OrdinalIgnoreCase);
}
