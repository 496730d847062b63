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

    public static string TempFolder(string purpose)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"bench-{purpose}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
