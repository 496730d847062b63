namespace Engine.Packages;

/// <summary>
/// One asset of a package: its lower-case name (a resource path that begins with the package name),
/// its kind, its bytes and its sub-assets (the sprites of a texture).
/// </summary>
public sealed record PackageEntry(string Name, string Kind, AssetBlob Data, IReadOnlyList<PackageEntry> SubAssets)
{
    public PackageEntry(string name, string kind, AssetBlob data)
        : this(name, kind, data, [])
    {
    }
}
