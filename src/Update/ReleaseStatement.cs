using System.Globalization;
using System.Text.Json;

namespace ILRuntimeAdapter;

/// <summary>
/// What a release's signature vouches for: the SHA-256 of the exact manifest bytes served, the release's
/// version, the time after which the release may no longer be taken (none when it never expires), and each
/// package's SHA-256 and size. Its text is one line of JSON,
/// {"Manifest":"hex","Version":n,"Expires":"2027-01-31T00:00:00Z","Packages":{"name":{"SHA256":"hex","Size":n},…},"Patches":{"SHA256":"hex","Size":n}},
/// and the signature covers exactly those bytes. "Patches" names the release's patch list, when it has one;
/// players that know no patches read past it, as they read past any member they do not know.
/// </summary>
public sealed class ReleaseStatement
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public required string ManifestSha256 { get; init; }

    public required int Version { get; init; }

    public DateTimeOffset? Expires { get; init; }

    public required IReadOnlyDictionary<string, PackageDigest> Packages { get; init; }

    /// <summary>The SHA-256 and size of the release's patch list; null for a release without patches.</summary>
    public PackageDigest? PatchList { get; init; }

    /// <summary>The statement's one-line text: the bytes that are signed.</summary>
    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            writer.WriteString("Manifest", ManifestSha256);
            writer.WriteNumber("Version", Version);
            if (Expires is { } expires)
            {
                writer.WriteString("Expires", expires.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            }

            writer.WriteStartObject("Packages");
            foreach (var (name, digest) in Packages)
            {
                writer.WriteStartObject(name);
                writer.WriteString("SHA256", digest.Sha256);
                writer.WriteNumber("Size", digest.Size);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            if (PatchList is { } patches)
            {
                writer.WriteStartObject("Patches");
                writer.WriteString("SHA256", patches.Sha256);
                writer.WriteNumber("Size", patches.Size);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return output.ToArray();
    }

    /// <summary>The statement a text describes, or null with the reason.</summary>
    public static ReleaseStatement? Parse(ReadOnlySpan<byte> text, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(text.ToArray(), Options);
            return Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static ReleaseStatement Read(JsonElement root)
    {
        Require(root.ValueKind == JsonValueKind.Object, "the statement is not a JSON object");
        Require(root.TryGetProperty("Manifest", out var manifest) && IsSha256(manifest), "\"Manifest\" is not a SHA-256 in hexadecimal");
        Require(root.TryGetProperty("Version", out var version) && version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out _), "\"Version\" is not a whole number");
        DateTimeOffset? expires = null;
        if (root.TryGetProperty("Expires", out var expiry))
        {
            Require(expiry.ValueKind == JsonValueKind.String, "\"Expires\" is not a time");
            expires = DateTimeOffset.TryParse(expiry.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
                ? at
                : throw new FormatException("\"Expires\" is not a time");
        }

        Require(root.TryGetProperty("Packages", out var packages) && packages.ValueKind == JsonValueKind.Object, "\"Packages\" is missing");
        var digests = new Dictionary<string, PackageDigest>(StringComparer.Ordinal);
        foreach (var package in packages.EnumerateObject())
        {
            var digest = ReadDigest(package.Value) ?? throw new FormatException($"the package '{package.Name}' has no SHA-256 and size");
            Require(digests.TryAdd(package.Name, digest), $"the package '{package.Name}' is listed twice");
        }

        PackageDigest? patchList = null;
        if (root.TryGetProperty("Patches", out var patches))
        {
            patchList = ReadDigest(patches) ?? throw new FormatException("\"Patches\" has no SHA-256 and size");
        }

        return new ReleaseStatement { ManifestSha256 = manifest.GetString()!.ToLowerInvariant(), Version = version.GetInt32(), Expires = expires, Packages = digests, PatchList = patchList };
    }

    private static PackageDigest? ReadDigest(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object && value.TryGetProperty("SHA256", out var sha) && IsSha256(sha)
        && value.TryGetProperty("Size", out var size) && size.ValueKind == JsonValueKind.Number && size.TryGetInt64(out var bytes) && bytes >= 0
            ? new PackageDigest(sha.GetString()!.ToLowerInvariant(), bytes)
            : null;

    private static bool IsSha256(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 64 } hex && hex.All(Uri.IsHexDigit);

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new FormatException(problem);
        }
    }
}
