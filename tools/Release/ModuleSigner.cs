using System.Security.Cryptography;
using System.Text;
using Engine.Packages;

namespace Tools.Release;

/// <summary>
/// Signs logic modules as they are packed: every ".dll" (or ".dll.bytes") asset gets a text asset beside
/// it, named after the module up to ".dll" with ".sig" appended, holding the Base64 ECDSA P-256 / SHA-256
/// signature (r then s, 64 bytes) over the module's bytes. The player checks it before it loads a module.
/// </summary>
public sealed class ModuleSigner : IDisposable
{
    public const string SignatureSuffix = ".sig";
    private const string RawSuffix = ".bytes";

    private readonly ECDsa key;

    private ModuleSigner(ECDsa key)
    {
        this.key = key;
    }

    /// <summary>Reads a private key written by <see cref="ModuleKeys.Generate"/> (PKCS#8 PEM).</summary>
    public static ModuleSigner FromPemFile(string path)
    {
        if (!File.Exists(path))
        {
            throw new ReleaseException($"the signing key '{path}' does not exist (make one with: release keygen <private-key-file>)");
        }

        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
            var parameters = key.ExportParameters(includePrivateParameters: true);
            if (parameters.Curve.Oid.Value != ModuleKeys.P256Oid)
            {
                throw new ReleaseException($"the signing key '{path}' is not on the P-256 curve");
            }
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

        return new ModuleSigner(key);
    }

    public static bool IsModule(string assetName) =>
        assetName.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || assetName.EndsWith(".dll" + RawSuffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The signature's asset name: "scripts_p/gamelogic.dll" and "scripts_p/gamelogic.dll.bytes" both give "scripts_p/gamelogic.dll.sig".</summary>
    public static string SignatureName(string moduleName) =>
        (moduleName.EndsWith(RawSuffix, StringComparison.OrdinalIgnoreCase) ? moduleName[..^RawSuffix.Length] : moduleName) + SignatureSuffix;

    public string Sign(byte[] module) =>
        Convert.ToBase64String(key.SignData(module, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));

    /// <summary>The entries with a signature entry after each module.</summary>
    public List<PackageEntry> AddSignatures(IReadOnlyList<PackageEntry> entries)
    {
        var signed = new List<PackageEntry>(entries.Count + 1);
        foreach (var entry in entries)
        {
            signed.Add(entry);
            if (IsModule(entry.Name))
            {
                var name = SignatureName(entry.Name);
                signed.Add(new PackageEntry(name, ContentImporter.Classify(name).Kind, AssetBlob.FromBytes(Encoding.ASCII.GetBytes(Sign(entry.Data.Read())))));
            }
        }

        return signed;
    }

    public void Dispose() => key.Dispose();
}
