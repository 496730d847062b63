using System.Security.Cryptography;
using System.Text;

namespace ILRuntimeAdapter;

/// <summary>
/// A manifest the player may use: checked against the signature file the release tool writes beside it
/// ("UpdateManifest.txt.sig": the statement's line, then the Base64 ECDSA P-256 signature over that line),
/// so neither its packages nor its version can be changed on the way. Nothing of the manifest is read
/// before its bytes are found to be the ones the statement names.
/// </summary>
public sealed class SignedRelease
{
    /// <summary>The signature file's name is the manifest's with this appended.</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>The longest manifest or signature file taken: a few thousand packages fit many times over.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private SignedRelease(UpdateManifest manifest, string text, byte[]? signature, ReleaseStatement? statement)
    {
        Manifest = manifest;
        Text = text;
        Signature = signature;
        Statement = statement;
    }

    public UpdateManifest Manifest { get; }

    /// <summary>The manifest's text exactly as verified, the copy the launcher records.</summary>
    public string Text { get; }

    /// <summary>The signature file exactly as verified, kept so the release can be checked again later; null for an unsigned manifest.</summary>
    public byte[]? Signature { get; }

    /// <summary>What the signature vouches for; null for an unsigned manifest a player was built to take.</summary>
    public ReleaseStatement? Statement { get; }

    /// <summary>The signature file's text for a manifest and its statement.</summary>
    public static byte[] SignatureFile(ReleaseStatement statement, Func<byte[], string> sign)
    {
        ArgumentNullException.ThrowIfNull(statement);
        ArgumentNullException.ThrowIfNull(sign);
        var line = statement.ToBytes();
        return [.. line, (byte)'\n', .. Encoding.ASCII.GetBytes(sign(line)), (byte)'\n'];
    }

    /// <summary>
    /// Checks a manifest (<paramref name="where"/> names it in the reasons) against its signature file, or
    /// takes it unsigned when <paramref name="signature"/> is null and the trust accepts that. Returns null
    /// with the reason when it is refused.
    /// </summary>
    public static SignedRelease? Verify(string where, byte[] manifest, byte[]? signature, ModuleTrust trust, out string problem)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(trust);
        ReleaseStatement? statement = null;
        if (signature is null)
        {
            if (!trust.AcceptUnsignedReleases)
            {
                problem = $"The release manifest {where} is not signed ({where}{SignatureSuffix} is missing); it is refused: this player takes only releases signed with the key {trust.Fingerprint}";
                return null;
            }
        }
        else if ((statement = CheckSignature(where, manifest, signature, trust, out problem)) is null)
        {
            return null;
        }

        var text = Decode(manifest);
        var parsed = UpdateManifestJson.Parse(text, out var shape);
        if (parsed is null)
        {
            problem = $"{where} is not an update manifest: {shape}";
            return null;
        }

        if (statement is not null && Disagreement(parsed, statement) is { } disagreement)
        {
            problem = $"The release manifest {where} does not agree with its signed statement ({disagreement}); it is refused";
            return null;
        }

        problem = string.Empty;
        return new SignedRelease(parsed, text, signature, statement);
    }

    private static ReleaseStatement? CheckSignature(string where, byte[] manifest, byte[] signature, ModuleTrust trust, out string problem)
    {
        var cut = Array.IndexOf(signature, (byte)'\n');
        var encoded = cut > 0 ? Encoding.ASCII.GetString(signature.AsSpan(cut + 1)).Trim() : string.Empty;
        var bytes = new byte[encoded.Length];
        if (cut <= 0 || !trust.HasKey || !Convert.TryFromBase64String(encoded, bytes, out var length) || !trust.Verify(signature[..cut], bytes[..length]))
        {
            problem = $"The signature of the release manifest {where} does not match it under the key {trust.Fingerprint}; it is refused";
            return null;
        }

        var line = signature.AsSpan(0, cut);

        var statement = ReleaseStatement.Parse(line, out var shape);
        if (statement is null)
        {
            problem = $"The signed statement of the release manifest {where} is malformed ({shape}); it is refused";
            return null;
        }

        if (!string.Equals(statement.ManifestSha256, Convert.ToHexStringLower(SHA256.HashData(manifest)), StringComparison.Ordinal))
        {
            problem = $"The release manifest {where} is not the one its signature names (key {trust.Fingerprint}); it is refused";
            return null;
        }

        problem = string.Empty;
        return statement;
    }

    private static string? Disagreement(UpdateManifest manifest, ReleaseStatement statement)
    {
        if (manifest.Version != statement.Version)
        {
            return $"version {manifest.Version} against {statement.Version}";
        }

        var items = manifest.Items!;
        foreach (var item in items.Values)
        {
            if (!statement.Packages.TryGetValue(item.Name, out var digest) || digest.Size != item.Size)
            {
                return $"the package '{item.Name}'";
            }
        }

        return statement.Packages.Count == items.Count ? null : "the packages listed";
    }

    /// <summary>A manifest's bytes as text, as a web request would decode them: UTF-8, a byte-order mark dropped.</summary>
    internal static string Decode(byte[] bytes) =>
        Encoding.UTF8.GetString(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? bytes.AsSpan(Encoding.UTF8.Preamble.Length) : bytes);
}
