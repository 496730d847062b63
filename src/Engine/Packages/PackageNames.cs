namespace Engine.Packages;

/// <summary>
/// Rules for package names. A name ends up in file paths (the package cache, a release folder), so a
/// name that could leave its folder is never accepted, wherever it comes from.
/// </summary>
public static class PackageNames
{
    /// <summary>Suffix every content package carries.</summary>
    public const string Suffix = "_p";

    /// <summary>The package that holds the dependency record, named after the packages' folder.</summary>
    public const string DependencyPackage = "AssetBundles";

    /// <summary>The dependency record's asset name inside <see cref="DependencyPackage"/>.</summary>
    public const string DependencyAsset = "AssetBundleManifest";

    public const int MaxLength = 128;

    /// <summary>
    /// The package a resource path names: its first segment, lower-cased, with backslashes taken as
    /// separators ("Prefab_P\UI\Bag" is in "prefab_p"); empty for a path that starts with one.
    /// </summary>
    public static string OfResourcePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var separator = path.AsSpan().IndexOfAny('/', '\\');
        return (separator < 0 ? path : path[..separator]).ToLowerInvariant();
    }

    /// <summary>True for a name usable as one file name: not empty, no separators, no "..", no control or reserved characters.</summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name == "." || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }

        return name.Trim() == name;
    }

    /// <summary>True for the name of a content package: safe, lower case, ending in "_p".</summary>
    public static bool IsContentPackage(string? name) =>
        IsSafe(name) && name == name!.ToLowerInvariant() && name.EndsWith(Suffix, StringComparison.Ordinal) && name.Length > Suffix.Length;

    /// <summary>Names a package file may carry: content packages and the dependency record's package.</summary>
    public static bool IsValidOwnName(string? name) =>
        name == DependencyPackage || (IsSafe(name) && name == name!.ToLowerInvariant());

    public static void RequireSafe(string? name, string paramName)
    {
        if (!IsSafe(name))
        {
            throw new ArgumentException($"'{name}' is not a usable package name (empty, too long, or holding separators, \"..\" or reserved characters)", paramName);
        }
    }
}
