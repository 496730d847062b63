using System.Security.Cryptography;
using Engine.Bench.Interleaved;
using Engine.Bench.Packages;

namespace Engine.Bench.Trust;

/// <summary>
/// A 50 MB package fetched into the cache from the local update server when a signed release names its
/// SHA-256 (hashed beside MD5, each chunk's two digests side by side while it is written) against the same
/// download when the cache expects only its size and MD5, as for an unsigned release: the cost of the signed
/// digest against the download alone, in interleaved rounds on the same server and file.
/// </summary>
internal static class SignedDownloadAgainstUnsigned
{
    private const int Megabytes = 50;
    private const int Rounds = 15;

    public static void Run()
    {
        using var served = ServedPackage.Start("trust-download", Megabytes);
        var bytes = File.ReadAllBytes(served.PackageFile);
        var sha256 = Convert.ToHexStringLower(SHA256.HashData(bytes));
        RequireChecked(served, bytes.Length, sha256);

        InterleavedRounds.CompareTimedWithTimes(
            $"download, {Megabytes} MB, MD5 and the signed SHA-256 / MD5 alone",
            Rounds,
            () => Request(served, bytes.Length, sha256),
            () => Request(served, bytes.Length, null));
    }

    private static double Request(ServedPackage served, long size, string? sha256)
    {
        served.Cache.Expect(ServedPackage.Name, served.Hash, size, sha256);
        return served.Request();
    }

    /// <summary>Makes sure the signed side really hashes: a wrong SHA-256 registered must get the download refused.</summary>
    private static void RequireChecked(ServedPackage served, long size, string sha256)
    {
        var wrong = (sha256[0] == '0' ? "1" : "0") + sha256[1..];
        try
        {
            Request(served, size, wrong);
        }
        catch (InvalidOperationException e) when (e.Message.Contains("SHA-256", StringComparison.Ordinal))
        {
            return;
        }

        throw new InvalidOperationException("a download whose signed SHA-256 is wrong was taken; the signed side would time nothing");
    }
}
