namespace Engine.Packages;

/// <summary>What a decoder gets: the asset's name, kind and bytes, its parent for a sub-asset, and the package it comes from.</summary>
public sealed record AssetSource(string Name, string Kind, byte[] Bytes, object? Parent, Package Package)
{
    /// <summary>The last segment of the name without its extension: the name the decoded object carries.</summary>
    public string ShortName
    {
        get
        {
            var slash = Name.LastIndexOfAny(['/', '\\']);
            var file = Name[(slash + 1)..];
            var dot = file.LastIndexOf('.');
            return dot > 0 ? file[..dot] : file;
        }
    }

    /// <summary>An asset a decoded object refers to by resource path: from the same package, else from the engine's loaded packages or built-in resources.</summary>
    public object? FindAsset(string path, Type type) =>
        Package.LoadAsset(path, type) ?? AssetLocator.Find(Package.Context, path, type);
}
