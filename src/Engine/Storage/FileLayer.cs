using Engine.Platform;

namespace Engine.Storage;

/// <summary>
/// File access that understands the location forms the game uses besides plain paths: "file://" URLs and
/// the archive-URL form "jar:file://" + data path + "!/assets/" + relative path, which on a phone
/// addresses the shipped assets inside the application archive and here reads the streaming-assets folder.
/// </summary>
public static class FileLayer
{
    public const string ArchiveScheme = "jar:file://";
    public const string ArchiveAssetsMarker = "!/assets/";
    private const string FileScheme = "file://";

    /// <summary>The archive-URL form of the current engine's streaming-assets folder.</summary>
    public static string ArchiveAssetsRoot => ArchiveScheme + Application.DataPath + ArchiveAssetsMarker;

    /// <summary>True for locations this layer reads from the file system rather than the network.</summary>
    public static bool IsLocal(string location) =>
        location.StartsWith(ArchiveScheme, StringComparison.OrdinalIgnoreCase)
        || location.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase)
        || (!location.Contains("://", StringComparison.Ordinal) && Path.IsPathRooted(location));

    /// <summary>The file-system path for a location in any of the supported forms; plain paths come back unchanged.</summary>
    public static string ToLocalPath(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var root = ArchiveAssetsRoot;
        if (location.StartsWith(root, StringComparison.Ordinal))
        {
            var relative = location[root.Length..];
            return Path.Combine(Application.StreamingAssetsPath, relative.Replace('/', Path.DirectorySeparatorChar));
        }

        if (location.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            return new Uri(location).LocalPath;
        }

        return location;
    }

    public static Stream OpenRead(string location) =>
        new FileStream(ToLocalPath(location), FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16, useAsync: true);

    public static string ReadAllText(string location) => File.ReadAllText(ToLocalPath(location));

    public static void WriteAllText(string location, string text) => File.WriteAllText(ToLocalPath(location), text);

    /// <summary>The files (not folders, not recursive) of a folder, as full file-system paths; a mask takes "*" and "?".</summary>
    public static string[] GetFiles(string folder, string? mask = null) =>
        Directory.GetFiles(ToLocalPath(folder), string.IsNullOrEmpty(mask) ? "*" : mask);
}
