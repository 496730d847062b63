using System.Text;
using System.Text.Json;
using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// The text form of a manifest, as the release process writes it and as the launcher records it:
/// {"Version":n,"Items":{"name":{"Name":"name","Hash":"32 hex digits","CRC":n,"Size":n},…}} on one line,
/// members in that order. Reading accepts extra members; it refuses anything a loading pass could not
/// use: a missing "Items" (taken as an empty release it would strand the player with nothing to load),
/// a wrong type, a hash that is not 32 hexadecimal digits, a package listed twice, an entry whose "Name"
/// is not its key, or a name that could leave the package folders.
/// </summary>
public static class UpdateManifestJson
{
    /// <summary>The largest package size taken: far above any package a phone downloads, low enough that sizes never overflow a sum.</summary>
    public const long MaxPackageSize = 1L << 36;

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>The manifest a text describes, or null (with the reason) when it does not have the manifest's shape.</summary>
    public static UpdateManifest? Parse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text, Options);
            return Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    public static UpdateManifest? Parse(string? text) => Parse(text, out _);

    /// <summary>The one-line text of a manifest, packages in table order.</summary>
    public static string Write(UpdateManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        using var output = new MemoryStream();
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("Version", manifest.Version);
            writer.WriteStartObject("Items");
            foreach (var (key, item) in manifest.Items ?? [])
            {
                writer.WriteStartObject(key);
                writer.WriteString("Name", item.Name);
                writer.WriteString("Hash", item.Hash);
                writer.WriteNumber("CRC", item.CRC);
                writer.WriteNumber("Size", item.Size);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(output.ToArray());
    }

    private static UpdateManifest Read(JsonElement root)
    {
        Require(root.ValueKind == JsonValueKind.Object, "the manifest is not a JSON object");
        Require(root.TryGetProperty("Version", out var version) && version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out _),
            "\"Version\" is missing or not a whole number");
        Require(root.TryGetProperty("Items", out var table), "\"Items\" is missing");
        Require(table.ValueKind == JsonValueKind.Object, "\"Items\" is not a JSON object");
        var items = new OrderedDictionary<string, UpdateItem>(StringComparer.Ordinal);
        foreach (var member in table.EnumerateObject())
        {
            var item = ReadItem(member.Name, member.Value);
            Require(items.TryAdd(member.Name, item), $"the package '{member.Name}' is listed twice");
        }

        return new UpdateManifest { Version = version.GetInt32(), Items = items };
    }

    private static UpdateItem ReadItem(string key, JsonElement value)
    {
        Require(value.ValueKind == JsonValueKind.Object, $"the entry '{key}' is not a JSON object");
        var name = value.TryGetProperty("Name", out var nameValue) && nameValue.ValueKind == JsonValueKind.String ? nameValue.GetString()! : key;
        Require(name == key, $"the entry '{key}' is named '{name}'");
        Require(PackageNames.IsSafe(name), $"'{name}' is not a usable package name");
        Require(value.TryGetProperty("Hash", out var hash) && hash.ValueKind == JsonValueKind.String && Hash128.TryParse(hash.GetString(), out _),
            $"the entry '{key}' has no hash of {Hash128.TextLength} hexadecimal digits");
        Require(value.TryGetProperty("CRC", out var crc) && crc.ValueKind == JsonValueKind.Number && crc.TryGetUInt32(out _),
            $"the entry '{key}' has no \"CRC\" between 0 and 4294967295");
        Require(value.TryGetProperty("Size", out var size) && size.ValueKind == JsonValueKind.Number && size.TryGetInt64(out var bytes) && bytes is >= 0 and <= MaxPackageSize,
            $"the entry '{key}' has no \"Size\" in bytes between 0 and {MaxPackageSize}");
        return new UpdateItem { Name = name, Hash = hash.GetString()!, CRC = crc.GetUInt32(), Size = size.GetInt64() };
    }

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new FormatException(problem);
        }
    }
}
