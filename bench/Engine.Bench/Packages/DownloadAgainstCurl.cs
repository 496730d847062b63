using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Engine.Bench.Interleaved;
using Engine.Web;

namespace Engine.Bench.Packages;

/// <summary>
/// A versioned package request from a local update server (download, hashed while it arrives, renamed into
/// the cache, opened; flushed to the disk and stamped verified in the background) against curl writing the same file from the same server, in
/// interleaved rounds at 1, 50 and 500 MB. curl's time is its own transfer time as it reports it
/// (<c>%{time_total}</c>: from its connect to its last byte written), so its process start is not counted.
/// A second comparison pipes curl through md5sum, the same hashing as ours, and a third times MD5 alone over
/// the same bytes in memory, the floor of any download that hashes what it receives. The ratio is time ours / curl, so
/// our share of curl's throughput is its inverse. Run:
/// <c>dotnet run -c Release --project bench/Engine.Bench -- interleaved download [MB ...]</c> (1, 50 and 500 unless sizes are given).
/// </summary>
public static class DownloadAgainstCurl
{
    /// <summary>Every size, or only those given (in MB).</summary>
    public static void Run(IReadOnlyCollection<int> only)
    {
        foreach (var (megabytes, rounds) in new[] { (1, 15), (50, 9), (500, 5) })
        {
            if (only.Count == 0 || only.Contains(megabytes))
            {
                Compare(megabytes, rounds);
            }
        }
    }

    private static void Compare(int megabytes, int rounds)
    {
        using var served = ServedPackage.Start("download", megabytes);
        var curlOut = Path.Combine(served.Folder, "curl.out");
        InterleavedRounds.CompareTimed($"download, {megabytes} MB, request / curl", rounds, served.Request, () => Curl(served.Url, curlOut));

        // The same work as ours: every byte hashed (MD5) as it arrives. curl's time then includes
        // waiting for md5sum to take the bytes, which is where hashing shows.
        InterleavedRounds.CompareTimed($"download, {megabytes} MB, request / curl | md5sum", rounds, served.Request, () => CurlThroughMd5(served.Url, curlOut));

        // The floor of any download that hashes every byte: MD5 alone over the same bytes, already
        // in memory, in the chunks ours takes them in.
        var bytes = File.ReadAllBytes(served.PackageFile);
        InterleavedRounds.CompareTimed($"download, {megabytes} MB, request / MD5 alone over the bytes in memory", rounds, served.Request, () => HashAlone(bytes));
    }

    private static double HashAlone(byte[] bytes)
    {
        var watch = Stopwatch.StartNew();
        using var md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        for (var at = 0; at < bytes.Length; at += Transport.ChunkSize)
        {
            md5.AppendData(bytes, at, Math.Min(Transport.ChunkSize, bytes.Length - at));
        }

        md5.GetHashAndReset();
        return watch.Elapsed.TotalSeconds;
    }

    private static double Curl(string url, string output)
    {
        File.Delete(output);
        return CurlTime("curl", ["-s", "-f", "-o", output, "-w", "%{stderr}%{time_total}", url]);
    }

    private static double CurlThroughMd5(string url, string output)
    {
        File.Delete(output);
        return CurlTime("sh", ["-c", $"curl -s -f -w '%{{stderr}}%{{time_total}}' '{url}' | md5sum > '{output}'"]);
    }

    /// <summary>Runs curl (or a pipe around it) and returns the transfer time it reports on standard error.</summary>
    private static double CurlTime(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments) { RedirectStandardError = true, UseShellExecute = false };
        using var process = Process.Start(start)!;
        var reported = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} failed with {process.ExitCode}");
        }

        return double.Parse(reported, CultureInfo.InvariantCulture);
    }
}
