using System.Text.Json;
using Engine.Packages;

namespace Tools.Release;

/// <summary>
/// One package folder of the content folder: its name (the folder's, checked), its entries and the
/// packages it depends on — those its "_package.json" declares and those its prefabs refer to.
/// </summary>
public sealed class ContentPackage
{
    private ContentPackage(string name, List<PackageEntry> entries, SortedSet<string> dependencies)
    {
        Name = name;
        Entries = entries;
        Dependencies = dependencies;
    }

    public string Name { get; }

    public IReadOnlyList<PackageEntry> Entries { get; }

    public IReadOnlyCollection<string> Dependencies { get; }

    public long Size => Entries.Sum(e => e.Data.Length + e.SubAssets.Sum(s => s.Data.Length));

    /// <summary>
    /// Reads every package folder below <paramref name="contentFolder"/>, refusing names that are not
    /// package names; with a <paramref name="signer"/>, every logic module gets its signature beside it.
    /// </summary>
    public static List<ContentPackage> ReadAll(string contentFolder, ModuleSigner? signer = null)
    {
        if (!Directory.Exists(contentFolder))
        {
            throw new ReleaseException($"the content folder '{contentFolder}' does not exist");
        }

        var folders = Directory.GetDirectories(contentFolder).Order(StringComparer.Ordinal).ToArray();
        var names = folders.Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        var packages = new List<ContentPackage>();
        foreach (var folder in folders)
        {
            var name = Path.GetFileName(folder);
            if (!PackageNames.IsContentPackage(name))
            {
                throw new ReleaseException($"'{name}' is not a package name: names are lower case, end in \"{PackageNames.Suffix}\" and hold no separators or \"..\"");
            }

            packages.Add(Read(contentFolder, folder, name, names!, signer));
        }

        return packages;
    }

    private static ContentPackage Read(string contentFolder, string folder, string name, HashSet<string> known, ModuleSigner? signer)
    {
        List<PackageEntry> entries;
        try
        {
            // Links may lead to other packages' files, never out of the content folder (to a signing key, say).
            entries = ContentImporter.ImportFolder(folder, name + "/", contentFolder);
        }
        catch (PackageFormatException e)
        {
            throw new ReleaseException($"{name}: {e.Message}");
        }

        if (signer is not null)
        {
            entries = signer.AddSignatures(entries);
        }

        var duplicate = entries.GroupBy(e => e.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new ReleaseException($"{name}: two files make the asset '{duplicate.Key}' (names are compared in lower case, with \".json\" of prefabs dropped)");
        }

        var dependencies = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var declared in Declared(folder, name))
        {
            if (!known.Contains(declared))
            {
                throw new ReleaseException($"{name} depends on '{declared}', which is not a package of this content folder");
            }

            dependencies.Add(declared);
        }

        foreach (var prefab in entries.Where(e => e.Kind == AssetKinds.Prefab))
        {
            foreach (var referenced in ReferencedPackages(prefab, name))
            {
                if (referenced != name && known.Contains(referenced))
                {
                    dependencies.Add(referenced);
                }
            }
        }

        return new ContentPackage(name, entries, dependencies);
    }

    private static IEnumerable<string> Declared(string folder, string name)
    {
        var settings = Path.Combine(folder, ContentImporter.PackageSettingsFile);
        if (!File.Exists(settings))
        {
            return [];
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(settings));
            return document.RootElement.TryGetProperty("dependencies", out var list)
                ? list.EnumerateArray().Select(d => d.GetString() ?? string.Empty).ToArray()
                : [];
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new ReleaseException($"{name}: {ContentImporter.PackageSettingsFile} is malformed: {e.Message}");
        }
    }

    // Prefabs refer to assets as {"asset": "package/path"}; the first segment names the package.
    private static IEnumerable<string> ReferencedPackages(PackageEntry prefab, string name)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(prefab.Data.Read(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ReleaseException($"{name}: the prefab '{prefab.Name}' is not valid JSON: {e.Message}");
        }

        using (document)
        {
            var found = new List<string>();
            Walk(document.RootElement, found);
            return found;
        }
    }

    private static void Walk(JsonElement element, List<string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    if (member.Name == "asset" && member.Value.ValueKind == JsonValueKind.String)
                    {
                        var path = member.Value.GetString()!.Replace('\\', '/');
                        var slash = path.IndexOf('/');
                        found.Add((slash < 0 ? path : path[..slash]).ToLowerInvariant());
                    }
                    else
                    {
                        Walk(member.Value, found);
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Walk(item, found);
                }

                break;
        }
    }
}
