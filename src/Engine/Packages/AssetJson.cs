/*
 * Parses an asset's JSON bytes and reads typed members out of the resulting elements, using the
 * source's kind and name to word errors. The helpers differ on an absent member: Text throws,
 * Number throws unless given a fallback, Numbers returns null and List returns an empty sequence.
 * A member that is present with the wrong JSON kind throws in each of them.
 */
using System.Text.Json;

namespace Engine.Packages;

/// <summary>Reading the small JSON documents some asset kinds are stored as; every fault is a <see cref="PackageFormatException"/> naming the asset.</summary>
internal static class AssetJson
{
    /// <summary>
    /// The document reads from the source's array without copying it, so the array must stay
    /// unchanged, and elements stay readable, only until the caller disposes the document.
    /// </summary>
    public static JsonDocument Parse(AssetSource source)
    {
        try
        {
            return JsonDocument.Parse(source.Bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new PackageFormatException($"the {source.Kind} '{source.Name}' is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// The fallback covers an absent member only; an explicit JSON null is present and throws.
    /// </summary>
    public static float Number(JsonElement owner, string member, AssetSource source, float? fallback = null)
    {
        if (!owner.TryGetProperty(member, out var value))
        {
            return fallback ?? throw Missing(member, source);
        }

        return value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw new PackageFormatException($"the {source.Kind} '{source.Name}': \"{member}\" must be a number");
    }

    public static string Text(JsonElement owner, string member, AssetSource source) =>
        owner.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : throw Missing(member, source);

    public static float[]? Numbers(JsonElement owner, string member, int count, AssetSource source)
    {
        if (!owner.TryGetProperty(member, out var value))
        {
            return null;
        }

        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count || value.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
        {
            throw new PackageFormatException($"the {source.Kind} '{source.Name}': \"{member}\" must be {count} numbers");
        }

        return value.EnumerateArray().Select(n => n.GetSingle()).ToArray();
    }

    /// <summary>
    /// Not an iterator method, so a wrong kind throws at the call and not at the first enumeration.
    /// </summary>
    public static IEnumerable<JsonElement> List(JsonElement owner, string member, AssetSource source)
    {
        if (!owner.TryGetProperty(member, out var value))
        {
            return [];
        }

        return value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new PackageFormatException($"the {source.Kind} '{source.Name}': \"{member}\" must be a list");
    }

    private static PackageFormatException Missing(string member, AssetSource source) =>
        new($"the {source.Kind} '{source.Name}' lacks \"{member}\"");
}
