using System.Text.Json;
using Engine.Packages;

namespace Tools.Release;

/// <summary>
/// One package folder of the content folder: its name (the folder's, checked), its files and the entries
/// they become, the packages it depends on — those its "_package.json" declares and those its prefabs
/// refer to — and the component types its prefabs name.
/// </summary>
public sealed class ContentPackage
{
    private ContentPackage(string name, List<ContentFile> files, List<PackageEntry> entries, SortedSet<string> dependencies, List<ComponentMention> components)
    {
        Name = name;
        Files = files;
        Entries = entries;
        Dependencies = dependencies;
        Components = components;
    }

    public string Name { get; }

    /// <summary>The files that became its assets, by the paths they were found under.</summary>
    public IReadOnlyList<ContentFile> Files { get; }

    public IReadOnlyList<PackageEntry> Entries { get; }

    public IReadOnlyCollection<string> Dependencies { get; }

    /// <summary>Every component type its prefabs name, with the prefab's file.</summary>
    public IReadOnlyList<ComponentMention> Components { get; }

    /// <summary>
    /// Sums the data of the entries and their direct sub-assets, again on each call; names and
    /// other overhead are not counted.
    /// </summary>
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
        List<ContentFile> files;
        List<PackageEntry> imported;
        try
        {
            // Links may lead to other packages' files, never out of the content folder (to a signing key, say).
            files = ContentImporter.ListFolder(folder, contentFolder);
            imported = files.Select(file => ContentImporter.Import(file, name + "/")).ToList();
        }
        catch (PackageFormatException e)
        {
            throw new ReleaseException($"{name}: {e.Message}");
        }

        var entries = signer is null ? imported : signer.AddSignatures(imported);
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

        var components = new List<ComponentMention>();
        foreach (var (file, prefab) in files.Zip(imported).Where(p => p.Second.Kind == AssetKinds.Prefab))
        {
            using var document = ParsePrefab(prefab, name);
            dependencies.UnionWith(PrefabMentions.Packages(document.RootElement).Where(referenced => referenced != name && known.Contains(referenced)));
            components.AddRange(PrefabMentions.ComponentTypes(document.RootElement).Select(type => new ComponentMention(file.Path, type)));
        }

        return new ContentPackage(name, files, entries, dependencies, components);
    }

    /// <summary>
    /// Returns the names listed under "dependencies", or none when the settings file or that
    /// property is absent. A root that is not an object, a value that is not an array or an item
    /// that is not text raises InvalidOperationException, reported as malformed.
    /// </summary>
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

    private static JsonDocument ParsePrefab(PackageEntry prefab, string name)
    {
        try
        {
            return JsonDocument.Parse(prefab.Data.Read(), PrefabMentions.Options);
        }
        catch (JsonException e)
        {
            throw new ReleaseException($"{name}: the prefab '{prefab.Name}' is not valid JSON: {e.Message}");
        }
    }
}
