using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

// Files the game logic reads and writes: downloaded files kept in memory by relative path, and JSON
// files under the shipped-assets base path in its archive-URL form (the file layer resolves it).
// The cache and the base path are process-wide; both may be reached from any thread.
public static partial class UtilsExtend
{
    /// <summary>
    /// Downloaded files by relative path, for the whole process. Callers may add, replace or remove
    /// entries, from any thread (adding a path already held fails with the duplicate-key error); nothing is evicted.
    /// </summary>
    public static readonly IDictionary<string, byte[]> fileDataCache = new ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);

    private static string streamPath = string.Empty;

    /// <summary>"jar:file://" + data path + "!/assets/", worked out on first use and kept.</summary>
    public static string StreamPath
    {
        get
        {
            var path = Volatile.Read(ref streamPath);
            if (path.Length > 0)
            {
                return path;
            }

            // Two first readers at once both work it out, but only the first text is kept and both return it.
            Interlocked.CompareExchange(ref streamPath, GetConfigPath(), path);
            return Volatile.Read(ref streamPath);
        }
    }

    public static byte[]? GetFileData(string filePath) => fileDataCache.TryGetValue(filePath, out var bytes) ? bytes : null;

    /// <summary>
    /// The cached file as UTF-8 text (when <typeparamref name="T"/> is string) or as JSON read into a
    /// <typeparamref name="T"/>. A missing entry or unreadable content gives the default, without a log.
    /// </summary>
    public static T? GetFileData<T>(string filePath)
    {
        try
        {
            var text = Encoding.UTF8.GetString(fileDataCache[filePath]);
            return typeof(T).Name == nameof(String) ? (T)(object)text : JsonSerializer.Deserialize<T>(text, lenientReading);
        }
        catch (Exception)
        {
            return default;
        }
    }

    /// <summary>Reads the JSON file at <see cref="StreamPath"/> followed directly by <paramref name="filePath"/>.</summary>
    public static T? FileDecoder<T>(string filePath) => DecodeJson<T>(FileLayer.ReadAllText(StreamPath + filePath));

    /// <summary>Writes <paramref name="obj"/> as JSON to the file under <see cref="StreamPath"/>, replacing what it held.</summary>
    public static void WriterDecoder(string filePath, object? obj)
    {
        FileLayer.WriteAllText(Path.Combine(StreamPath, filePath), EncodeObject(obj));
        Logger.Info(filePath + "写入成功!!");
    }

    /// <summary>Full paths of the files (not folders, not below) in the folder under <see cref="StreamPath"/>; a mask takes "*" and "?".</summary>
    public static string[] LoadAllFiles(string relativeFilePath, string? mask) =>
        FileLayer.GetFiles(Path.Combine(StreamPath, relativeFilePath), mask);

    /// <summary>The last component of a path with "/" or "\" separators; empty when it ends with one.</summary>
    public static string FileOrFolderName(string path)
    {
        var unified = path.Replace('/', '\\');
        return unified[(unified.LastIndexOf('\\') + 1)..];
    }

    // The archive-URL form addresses the assets packed inside the application on a phone.
    private static string GetConfigPath() => FileLayer.ArchiveAssetsRoot;
}
