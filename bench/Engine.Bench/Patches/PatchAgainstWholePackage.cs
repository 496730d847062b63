using System.Diagnostics;
using System.Security.Cryptography;
using Engine.Bench.Interleaved;
using Engine.Bench.Packages;
using Engine.Core;
using Engine.Packages;
using Tools.UpdateServing;

namespace Engine.Bench.Patches;

/// <summary>
/// Release 1 to 2 of a 50 MB package in which one 256 KB image changed: the package rebuilt in the cache
/// from release 1's version and a patch fetched from the local update server, against the whole package
/// fetched from the same server into the same cache, on loopback and with the server limited to a fast link's rate; then the patch's application alone against hashing
/// the rebuilt bytes alone (MD5 and SHA-256, as every package entering the cache is hashed).
/// Run: <c>dotnet run -c Release --project bench/Engine.Bench -- interleaved patch</c>.
/// </summary>
public static class PatchAgainstWholePackage
{
    private const string Name = "art_p";
    private const int PackageBytes = 50 << 20;
    private const int ImageBytes = 256 << 10;
    private const int Rounds = 15;

    /// <summary>A fast home or office link (200 Mbit/s), where the server's rate limit stands for the network.</summary>
    private const int LinkBytesPerSecond = 25 << 20;
    private const int LinkRounds = 5;

    public static void Run()
    {
        var folder = BenchPackages.TempFolder("patch");
        try
        {
            var (older, newer) = Releases();
            var watch = Stopwatch.StartNew();
            var patch = PatchCodec.Create(older, newer);
            Console.WriteLine($"// patch of a {newer.Length} B package with one {ImageBytes} B image changed: {patch.Length} B, {100.0 * patch.Length / newer.Length:F2} % of the package (target under 2 %), made in {watch.Elapsed.TotalMilliseconds:F0} ms");
            Transfers(folder, older, newer, patch);
            Application(folder, older, newer, patch);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Transfers(string folder, byte[] older, byte[] newer, byte[] patch)
    {
        var served = Directory.CreateDirectory(Path.Combine(folder, "served")).FullName;
        File.WriteAllBytes(Path.Combine(served, Name), newer);
        File.WriteAllBytes(Path.Combine(served, "patch"), patch);
        var server = UpdateServer.StartAsync(served).GetAwaiter().GetResult();
        try
        {
            CompareTransfers(server.BaseUrl + "/" + Name, "on loopback", Rounds, folder, older, newer, patch);
            server.BytesPerSecond = LinkBytesPerSecond;
            CompareTransfers(server.BaseUrl + "/" + Name, $"at {LinkBytesPerSecond >> 20} MB/s", LinkRounds, folder, older, newer, patch);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void CompareTransfers(string url, string link, int rounds, string folder, byte[] older, byte[] newer, byte[] patch)
    {
        var (_, cache) = BenchPackages.Engine(Directory.CreateDirectory(Path.Combine(folder, link.Replace(' ', '-').Replace('/', '-'))).FullName);
        var (from, to) = (Hash128.Compute(older), Hash128.Compute(newer));
        var oldEntry = Directory.CreateDirectory(Path.Combine(cache.Folder, Name)).FullName;
        File.WriteAllBytes(Path.Combine(oldEntry, from.ToString()), older);
        cache.Expect(Name, to, newer.Length, Convert.ToHexStringLower(SHA256.HashData(newer)));
        PackagePatch[] offered = [new PackagePatch(from, "patch", patch.Length, Convert.ToHexStringLower(SHA256.HashData(patch)))];
        long patchedBytes = 0, wholeBytes = 0;

        InterleavedRounds.CompareTimedWithTimes(
            $"release 1 -> 2 of a {PackageBytes >> 20} MB package {link}, rebuilt from a patch / fetched whole",
            rounds,
            () => Request(cache, url, to, offered, out patchedBytes),
            () => Request(cache, url, to, [], out wholeBytes));
        Console.WriteLine($"// bytes that travelled: {patchedBytes} B with the patch, {wholeBytes} B whole ({100.0 * patchedBytes / wholeBytes:F2} %)");
        if (patchedBytes != patch.Length || wholeBytes != newer.Length)
        {
            throw new InvalidOperationException("a contestant did not take the way it was meant to: the patched side fell back, or the whole side patched");
        }
    }

    /// <summary>One request for the new version with the given patches offered, the new entry dropped first; the seconds to the opened package.</summary>
    private static double Request(PackageCache cache, string url, Hash128 hash, PackagePatch[] offered, out long transferred)
    {
        File.Delete(Path.Combine(cache.Folder, Name, hash.ToString()));
        cache.OfferPatches(Name, hash, offered);
        var watch = Stopwatch.StartNew();
        using var request = PackageRequest.Get(url, Name, hash).Send();
        request.WhenDone.GetAwaiter().GetResult();
        var package = request.GetPackage() ?? throw new InvalidOperationException(request.Error);
        var seconds = watch.Elapsed.TotalSeconds;
        transferred = request.TransferredBytes;
        package.Unload(true);
        cache.WhenDurable().GetAwaiter().GetResult();
        return seconds;
    }

    private static void Application(string folder, byte[] older, byte[] newer, byte[] patch)
    {
        var oldFile = Path.Combine(folder, "old");
        File.WriteAllBytes(oldFile, older);
        using var from = new FileStream(oldFile, FileMode.Open, FileAccess.Read);
        var slice = new byte[1 << 17];
        var output = new byte[slice.Length];
        Console.WriteLine($"// memory of one application: the process's private bytes rose by at most {PrivateGrowth(() => Drain(PatchCodec.Decode(from, new MemoryStream(patch), newer.Length), output)) / (1 << 20):F1} MB (the old file is mapped, not counted)");
        InterleavedRounds.CompareWithTimes(
            $"applying the patch to the old {PackageBytes >> 20} MB file, MD5 and SHA-256 of its output / MD5 and SHA-256 of the same bytes alone",
            Rounds,
            1,
            () =>
            {
                using var digests = new PackageDigests(withSha256: true);
                using var decoded = PatchCodec.Decode(from, new MemoryStream(patch), newer.Length);
                int read;
                while ((read = decoded.Read(output, 0, output.Length)) > 0)
                {
                    digests.Append(output, read);
                }
            },
            () =>
            {
                // The same slices the decoder hands over, copied into one buffer as the decoder writes into one.
                using var digests = new PackageDigests(withSha256: true);
                for (var offset = 0; offset < newer.Length; offset += slice.Length)
                {
                    var count = Math.Min(slice.Length, newer.Length - offset);
                    newer.AsSpan(offset, count).CopyTo(slice);
                    digests.Append(slice, count);
                }
            });
    }

    private static void Drain(Stream decoded, byte[] buffer)
    {
        using (decoded)
        {
            while (decoded.Read(buffer, 0, buffer.Length) > 0)
            {
            }
        }
    }

    /// <summary>The most the process's private memory grew above its level before <paramref name="work"/>, sampled while it ran.</summary>
    private static double PrivateGrowth(Action work)
    {
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        var baseline = process.PrivateMemorySize64;
        var peak = baseline;
        var done = false;
        var sampler = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                process.Refresh();
                peak = Math.Max(peak, process.PrivateMemorySize64);
                Thread.Sleep(1);
            }
        });
        sampler.Start();
        work();
        Volatile.Write(ref done, true);
        sampler.Join();
        process.Refresh();
        return Math.Max(peak, process.PrivateMemorySize64) - baseline;
    }

    /// <summary>The package in release 1 and 2: a backdrop the same in both, then an image that differs.</summary>
    private static (byte[] Older, byte[] Newer) Releases()
    {
        var backdrop = new byte[PackageBytes - ImageBytes];
        new Random(1).NextBytes(backdrop);
        return (Package(backdrop, 2), Package(backdrop, 3));

        static byte[] Package(byte[] backdrop, int seed)
        {
            var image = new byte[ImageBytes];
            new Random(seed).NextBytes(image);
            return PackageWriter.ToBytes(Name, [
                new PackageEntry(Name + "/backdrop.bytes", AssetKinds.Bytes, AssetBlob.FromBytes(backdrop)),
                new PackageEntry(Name + "/hero.png", AssetKinds.Texture, AssetBlob.FromBytes(image))]);
        }
    }
}
