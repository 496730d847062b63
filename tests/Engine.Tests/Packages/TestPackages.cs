using System.Text;
using Engine.Packages;

namespace Engine.Tests.Packages;

/// <summary>Small packages made with the real writer.</summary>
internal static class TestPackages
{
    public static PackageEntry Text(string name, string text) => new(name, AssetKinds.Text, AssetBlob.FromBytes(Encoding.UTF8.GetBytes(text)));

    public static PackageEntry Prefab(string name, string json) => new(name, AssetKinds.Prefab, AssetBlob.FromBytes(Encoding.UTF8.GetBytes(json)));

    public static byte[] Bytes(string packageName, params PackageEntry[] entries) => PackageWriter.ToBytes(packageName, entries);

    /// <summary>A package of <paramref name="size"/> random bytes in one raw asset, so transfers take several reads.</summary>
    public static byte[] Large(string packageName, int size, int seed = 1)
    {
        var data = new byte[size];
        new Random(seed).NextBytes(data);
        return Bytes(packageName, new PackageEntry(packageName + "/blob.bytes", AssetKinds.Bytes, AssetBlob.FromBytes(data)));
    }
}
