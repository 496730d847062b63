using System.Security.Cryptography;

namespace Engine.Packages;

/// <summary>
/// The digests a package's bytes are checked with while they are read once: the 128-bit content hash its
/// manifest names, and the SHA-256 a signed release names beside it.
/// </summary>
internal sealed class PackageDigests : IDisposable
{
    private readonly IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly IncrementalHash? sha256;

    public PackageDigests(bool withSha256)
    {
        sha256 = withSha256 ? IncrementalHash.CreateHash(HashAlgorithmName.SHA256) : null;
        All = sha256 is null ? [md5] : [md5, sha256];
    }

    public IReadOnlyList<IncrementalHash> All { get; }

    public void Append(byte[] buffer, int count)
    {
        foreach (var digest in All)
        {
            digest.AppendData(buffer, 0, count);
        }
    }

    /// <summary>What does not match, as "does not match …" text; null when every digest matches.</summary>
    public string? Mismatch(Hash128 hash, ExpectedPackage? expectation)
    {
        var actual = Hash128.FromBytes(md5.GetHashAndReset());
        if (actual != hash)
        {
            return $"does not match its hash: expected {hash}, received {actual}";
        }

        if (sha256 is not null && expectation?.Sha256 is { } signed)
        {
            var received = sha256.GetHashAndReset();
            if (!CryptographicOperations.FixedTimeEquals(received, signed))
            {
                return $"does not match its signed SHA-256: expected {Convert.ToHexStringLower(signed)}, received {Convert.ToHexStringLower(received)}";
            }
        }

        return null;
    }

    public void Dispose()
    {
        md5.Dispose();
        sha256?.Dispose();
    }
}
