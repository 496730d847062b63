using System.Text.Json;
using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>
/// The patches of a release, in "UpdatePatches.json" beside its manifest (whose own form stays as older players
/// read it): for each package whose hash changed, its new hash and the patches that rebuild it from earlier
/// versions, each a file of the "Patches" folder beside the list.
/// {"Version":n,"Packages":{"name":{"Hash":"new hash","Patches":[{"From":"earlier hash","File":"…","Size":n,"SHA256":"hex"},…]},…}}
/// The release's signed statement names the list's SHA-256 and size, so a list (and through it a patch) that
/// was not signed with the release is never used.
/// </summary>
public sealed class PatchList
{
    public const string FileName = "UpdatePatches.json";

    /// <summary>The folder beside the list that holds the patch files.</summary>
    public const string Folder = "Patches";

    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    public required int Version { get; init; }

    /// <summary>Per package name: its new hash and the patches to it.</summary>
    public required IReadOnlyDictionary<string, PatchedPackage> Packages { get; init; }

    /// <summary>The one-line text of the list.</summary>
    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("Version", Version);
            writer.WriteStartObject("Packages");
            foreach (var (name, package) in Packages)
            {
                writer.WriteStartObject(name);
                writer.WriteString("Hash", package.Hash.ToString());
                writer.WriteStartArray("Patches");
                foreach (var patch in package.Patches)
                {
                    writer.WriteStartObject();
                    writer.WriteString("From", patch.From.ToString());
                    writer.WriteString("File", patch.File);
                    writer.WriteNumber("Size", patch.Size);
                    writer.WriteString("SHA256", patch.Sha256);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return output.ToArray();
    }

    /// <summary>The list a text describes, or null with the reason.</summary>
    public static PatchList? Parse(ReadOnlySpan<byte> text, out string? problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(text.ToArray(), Options);
            return Read(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The list in <paramref name="text"/> when it is exactly the one a verified statement names (its SHA-256 and
    /// size) and belongs to release <paramref name="version"/>; null with the reason otherwise.
    /// </summary>
    public static PatchList? ParseSigned(byte[] text, PackageDigest signed, int version, out string? problem)
    {
        var actual = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(text));
        if (text.LongLength != signed.Size || !string.Equals(actual, signed.Sha256, StringComparison.Ordinal))
        {
            problem = $"it is not the list the release's signature names: {text.LongLength} bytes with SHA-256 {actual}, signed as {signed.Size} bytes with {signed.Sha256}";
            return null;
        }

        var list = Parse(text, out problem);
        if (list is not null && list.Version != version)
        {
            problem = $"it belongs to release {list.Version}, not {version}";
            return null;
        }

        return list;
    }

    /// <summary>The name of the patch file that rebuilds <paramref name="name"/> at <paramref name="to"/> from <paramref name="from"/>.</summary>
    public static string PatchFileName(string name, Hash128 from, Hash128 to) => $"{name}.{from}.{to}.patch";

    /// <summary>Where a patch file lies, relative to the package it rebuilds (in "AssetBundles/", beside the list's folder).</summary>
    public static string LocationFromPackage(string file) => $"../{Folder}/{file}";

    private static PatchList Read(JsonElement root)
    {
        Require(root.ValueKind == JsonValueKind.Object, "the list is not a JSON object");
        Require(root.TryGetProperty("Version", out var version) && version.TryGetInt32(out _), "\"Version\" is not a whole number");
        Require(root.TryGetProperty("Packages", out var packages) && packages.ValueKind == JsonValueKind.Object, "\"Packages\" is missing");
        var read = new Dictionary<string, PatchedPackage>(StringComparer.Ordinal);
        foreach (var package in packages.EnumerateObject())
        {
            PackageNames.RequireSafe(package.Name, "name");
            if (!package.Value.TryGetProperty("Hash", out var hash) || !package.Value.TryGetProperty("Patches", out var patches) || patches.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException($"the package '{package.Name}' has no hash and patches");
            }

            var list = patches.EnumerateArray().Select(ReadPatch).ToList();
            Require(read.TryAdd(package.Name, new PatchedPackage(Hash128.Parse(hash.GetString()!), list)), $"the package '{package.Name}' is listed twice");
        }

        return new PatchList { Version = version.GetInt32(), Packages = read };
    }

    private static PatchFile ReadPatch(JsonElement patch)
    {
        if (patch.ValueKind != JsonValueKind.Object || !patch.TryGetProperty("From", out var from) || !patch.TryGetProperty("File", out var file)
            || !patch.TryGetProperty("Size", out var size) || !size.TryGetInt64(out var bytes) || bytes <= 0
            || !patch.TryGetProperty("SHA256", out var sha) || sha.GetString() is not { Length: 64 } hex || !hex.All(Uri.IsHexDigit))
        {
            throw new FormatException("a patch lacks its hash, file, size or SHA-256");
        }

        var name = file.GetString()!;
        Require(IsPlainFileName(name), $"the patch file '{name}' is not a plain file name");
        return new PatchFile(Hash128.Parse(from.GetString()!), name, bytes, sha.GetString()!.ToLowerInvariant());
    }

    // A patch file is fetched from the list's own folder, never from anywhere a path could lead.
    private static bool IsPlainFileName(string name) =>
        name.Length > 0 && name[0] != '.' && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    private static void Require(bool condition, string problem)
    {
        if (!condition)
        {
            throw new FormatException(problem);
        }
    }
}

/// <summary>A package of a patch list: its new hash and the patches that rebuild it.</summary>
public sealed record PatchedPackage(Hash128 Hash, IReadOnlyList<PatchFile> Patches);

/// <summary>One patch of a list: the earlier hash it starts from, its file in the list's "Patches" folder, its size and SHA-256.</summary>
public sealed record PatchFile(Hash128 From, string File, long Size, string Sha256);
