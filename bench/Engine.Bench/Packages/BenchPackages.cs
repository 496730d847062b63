using Engine.Core;
using Engine.Packages;

namespace Engine.Bench.Packages;

/// <summary>Package files of a chosen size, made with the real writer.</summary>
internal static class BenchPackages
{
    public static byte[] Make(string name, int size, int seed)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return PackageWriter.ToBytes(name, [new PackageEntry(name + "/blob.bytes", AssetKinds.Bytes, AssetBlob.FromBytes(data))]);
    }

    /// <summary>Writes a package of about <paramref name="size"/> bytes to <paramref name="path"/>; returns its hash.</summary>
    public static Hash128 WriteLarge(string path, string name, int size, int seed)
    {
        var bytes = Make(name, size, seed);
        File.WriteAllBytes(path, bytes);
        return Hash128.Compute(bytes);
    }

    /// <summary>A current engine whose package cache lives in "cache" below <paramref name="folder"/>.</summary>
    public static (EngineContext Context, PackageCache Cache) Engine(string folder)
    {
        var context = new EngineContext();
        context.MakeProcessDefault();
        context.MakeCurrent();
        var cache = new PackageCache(Path.Combine(folder, "cache"));
        context.Services.Set(cache);
        return (context, cache);
    }

    public static string TempFolder(string purpose)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"bench-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
