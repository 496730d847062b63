using System.Text;
using System.Text.Json;

namespace Engine.Packages;

/// <summary>
/// Turns a folder of content files into package entries; the release tool packs them and the built-in
/// resources read them in place. A file's kind follows from its extension (see <see cref="Classify"/>);
/// an asset is named by its lower-case path below the folder, after a prefix (the package name and "/").
/// A texture's sprites are its sub-assets: those listed by a "&lt;image&gt;.sprites.json" beside it, or else one
/// sprite covering the whole image, named like the image without extension.
/// </summary>
public static class ContentImporter
{
    public const string SpriteSheetSuffix = ".sprites.json";

    /// <summary>Settings of a package folder (its declared dependencies); not an asset.</summary>
    public const string PackageSettingsFile = "_package.json";

    // Compound extensions first; the part after the first is dropped from the asset name (".prefab.json" names "x.prefab").
    private static readonly (string Extension, string Kind, int KeepLength)[] Rules =
    [
        (".prefab.json", AssetKinds.Prefab, ".prefab".Length),
        (".anim.json", AssetKinds.AnimationClip, ".anim".Length),
        (".skel.json", AssetKinds.SkeletonData, ".skel".Length),
        (".spriteatlas.json", AssetKinds.SpriteAtlas, ".spriteatlas".Length),
        (".prefab", AssetKinds.Prefab, -1),
        (".png", AssetKinds.Texture, -1),
        (".jpg", AssetKinds.Texture, -1),
        (".jpeg", AssetKinds.Texture, -1),
        (".wav", AssetKinds.AudioClip, -1),
        (".ogg", AssetKinds.AudioClip, -1),
        (".ttf", AssetKinds.Font, -1),
        (".otf", AssetKinds.Font, -1),
        (".ttc", AssetKinds.Font, -1),
        (".txt", AssetKinds.Text, -1),
        (".json", AssetKinds.Text, -1),
        (".xml", AssetKinds.Text, -1),
        (".csv", AssetKinds.Text, -1),
        (".yaml", AssetKinds.Text, -1),
        (".yml", AssetKinds.Text, -1),
        (".md", AssetKinds.Text, -1),
        (".html", AssetKinds.Text, -1),
    ];

    /// <summary>The asset name (without prefix) and kind of a file, by its path below the content folder; anything unlisted is raw bytes.</summary>
    public static (string Name, string Kind) Classify(string relativePath)
    {
        var name = relativePath.Replace('\\', '/').ToLowerInvariant();
        foreach (var (extension, kind, keep) in Rules)
        {
            if (name.EndsWith(extension, StringComparison.Ordinal))
            {
                var cut = keep < 0 ? 0 : extension.Length - keep;
                return (name[..^cut], kind);
            }
        }

        return (name, AssetKinds.Bytes);
    }

    /// <summary>Whether a file the walk found is content (not a sprite sheet or the folder settings).</summary>
    private static bool IsAsset(string relativePath) =>
        !relativePath.EndsWith(SpriteSheetSuffix, StringComparison.OrdinalIgnoreCase)
        && !string.Equals(relativePath, PackageSettingsFile, StringComparison.OrdinalIgnoreCase);

    /// <summary>The entries of every content file below <paramref name="folder"/> (see <see cref="ListFolder"/>), in ordinal order of their paths.</summary>
    public static List<PackageEntry> ImportFolder(string folder, string namePrefix, string? bounds = null) =>
        ListFolder(folder, bounds).Select(file => Import(file, namePrefix)).ToList();

    /// <summary>
    /// The content files below <paramref name="folder"/> that become assets, in ordinal order of their paths.
    /// Symbolic links are followed while their real targets stay inside <paramref name="bounds"/> (the folder
    /// itself when not given); a link out, a loop of links or a name holding "\" or ".." is a
    /// <see cref="PackageFormatException"/> naming the file.
    /// </summary>
    public static List<ContentFile> ListFolder(string folder, string? bounds = null)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return ContentWalk.Files(folder, bounds ?? folder)
            .Where(f => IsAsset(f.Relative))
            .OrderBy(f => f.Relative, StringComparer.Ordinal)
            .Select(f => new ContentFile(f.Relative, f.Path))
            .ToList();
    }

    /// <summary>The entry one content file becomes, named by <paramref name="namePrefix"/> and its asset name.</summary>
    public static PackageEntry Import(ContentFile file, string namePrefix)
    {
        ArgumentNullException.ThrowIfNull(file);
        var (name, kind) = Classify(file.Relative);
        var subAssets = kind == AssetKinds.Texture ? SpritesOf(file.Path, name) : [];
        return new PackageEntry(namePrefix + name, kind, AssetBlob.FromFile(file.Path), subAssets);
    }

    private static List<PackageEntry> SpritesOf(string imagePath, string assetName)
    {
        var sheet = imagePath + SpriteSheetSuffix;
        if (!File.Exists(sheet))
        {
            var file = assetName[(assetName.LastIndexOf('/') + 1)..];
            var stem = file[..file.LastIndexOf('.')];
            return [Sprite(stem, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["name"] = stem }))];
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(sheet));
            var sprites = new List<PackageEntry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in document.RootElement.EnumerateArray())
            {
                var name = item.GetProperty("name").GetString();
                if (string.IsNullOrEmpty(name) || !names.Add(name))
                {
                    throw new FormatException($"a sprite is unnamed or named twice ('{name}')");
                }

                sprites.Add(Sprite(name, Encoding.UTF8.GetBytes(item.GetRawText())));
            }

            return sprites;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw new PackageFormatException($"the sprite sheet '{sheet}' is malformed: {e.Message}", e);
        }
    }

    private static PackageEntry Sprite(string name, byte[] bytes) => new(name, AssetKinds.Sprite, AssetBlob.FromBytes(bytes));
}
