using System.Text.Json;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// The on-disk form of a preference store. Writes go to a temporary file that is flushed to the disk and
/// then renamed over the old one, so a crash at any moment leaves either the old or the new content.
/// A file that does not read back is moved aside with a warning and the store starts empty.
/// </summary>
internal static class PreferenceFile
{
    private const string TempSuffix = ".tmp";
    private const string CorruptSuffix = ".corrupt";

    public static Dictionary<string, PreferenceValue> Load(string path)
    {
        RemoveLeftoverTemps(path);
        if (!File.Exists(path))
        {
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }

        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            var aside = path + CorruptSuffix + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
            File.Move(path, aside, overwrite: true);
            Logger.Warning($"The preference file '{path}' could not be read ({e.Message}); it was moved to '{aside}' and the preferences start empty");
            return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        }
    }

    public static void Save(string path, IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = $"{path}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream))
                {
                    Write(writer, entries);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            RemoveTemp(temp);
            throw;
        }
    }

    // The write's own failure is what the caller must hear. Removing the temporary file can fail too (on a
    // read-only disk even a file that was never made cannot be removed); one left behind goes at the next load.
    private static void RemoveTemp(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void Write(Utf8JsonWriter writer, IReadOnlyDictionary<string, PreferenceValue> entries)
    {
        writer.WriteStartArray();
        foreach (var (key, value) in entries)
        {
            writer.WriteStartObject();
            writer.WriteString("key", key);
            writer.WriteString("kind", value.Kind.ToString());
            writer.WriteString("value", value.Text);
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
    }

    private static Dictionary<string, PreferenceValue> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("the file does not hold a list of entries");
        }

        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var item in document.RootElement.EnumerateArray())
        {
            var key = Member(item, "key");
            if (!Enum.TryParse<PreferenceKind>(Member(item, "kind"), out var kind))
            {
                throw new FormatException($"the entry '{key}' has an unknown kind");
            }

            entries[key] = new PreferenceValue(kind, Member(item, "value"));
        }

        return entries;
    }

    private static string Member(JsonElement item, string name) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"an entry lacks its text member '{name}'");

    // A temporary file left behind is a write that never finished; the file beside it is still whole.
    private static void RemoveLeftoverTemps(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder))
        {
            return;
        }

        foreach (var temp in Directory.EnumerateFiles(folder, Path.GetFileName(path) + ".*" + TempSuffix))
        {
            File.Delete(temp);
        }
    }
}
