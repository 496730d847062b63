using System.Security.Cryptography;
using Engine.Core;
using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// The release key one engine checks logic modules and release manifests against: an ECDSA P-256 public
/// key given to the player at build time. Without a key every module and every signed manifest is refused,
/// so a player that was built wrongly fails closed.
/// </summary>
public sealed class ModuleTrust
{
    private const string P256Oid = "1.2.840.10045.3.1.7";

    private ECDsa? key;

    public static ModuleTrust Of(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Services.Get<ModuleTrust>();
    }

    public bool HasKey => key is not null;

    /// <summary>Whether a manifest without a signature is taken (for old update servers); the build decides, off by default.</summary>
    public bool AcceptUnsignedReleases { get; set; } = Const.AcceptsUnsignedReleases;

    /// <summary>The trusted key's fingerprint, as the release tool's keygen prints it; null without a key.</summary>
    public string? Fingerprint => key is { } trusted ? KeyFingerprint.Of(trusted) : null;

    /// <summary>Takes the public key as PEM ("BEGIN PUBLIC KEY"); anything but a P-256 key is refused.</summary>
    public void TrustPublicKey(string pem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pem);
        var candidate = ECDsa.Create();
        try
        {
            candidate.ImportFromPem(pem);
            if (candidate.ExportParameters(includePrivateParameters: false).Curve.Oid.Value != P256Oid)
            {
                throw new ArgumentException("the module key must be an ECDSA key on the P-256 curve", nameof(pem));
            }
        }
        catch (CryptographicException e)
        {
            candidate.Dispose();
            throw new ArgumentException("the module key is not an ECDSA public key in PEM form: " + e.Message, nameof(pem), e);
        }
        catch
        {
            candidate.Dispose();
            throw;
        }

        Interlocked.Exchange(ref key, candidate)?.Dispose();
    }

    /// <summary>Whether <paramref name="signature"/> (64 bytes, r then s) signs <paramref name="data"/> under the trusted key.</summary>
    public bool Verify(byte[] data, byte[] signature) =>
        key is { } trusted && trusted.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
}
