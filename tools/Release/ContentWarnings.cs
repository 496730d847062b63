using Engine.Content;
using Engine.Packages;

namespace Tools.Release;

/// <summary>
/// What a content folder holds that players would not get as its author meant, each with its path: files
/// outside any package folder (no package carries them), files of a kind no content rule knows (packed as
/// raw bytes), and prefab components whose type neither the logic module nor the engine and its runtime
/// library define (players leave them out).
/// </summary>
internal static class ContentWarnings
{
    /// <summary>The extensions meant as raw bytes: data, modules, their symbols and signatures.</summary>
    private static readonly string[] RawExtensions = [".bytes", ".dll", ".pdb", ".sig"];

    public static IEnumerable<string> Of(string contentFolder, IReadOnlyList<ContentPackage> packages)
    {
        foreach (var loose in Directory.GetFiles(contentFolder).Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.Ordinal))
        {
            yield return $"{loose} is not inside a package folder, so no package carries it";
        }

        foreach (var file in packages.SelectMany(p => p.Files).Where(IsOfUnknownKind))
        {
            var extension = Path.GetExtension(file.Path);
            yield return $"{file.Path} is of no kind the build knows ({(extension.Length == 0 ? "no extension" : extension)}); it is packed as raw bytes";
        }

        // The module is read only when some prefab names a type outside the engine and its runtime library.
        var module = new Lazy<ModuleTypeNames>(() => ModuleTypeNames.Read(
            packages.Where(p => p.Name == ReleaseBuilder.LogicPackage).SelectMany(p => p.Files).Where(f => ModuleSigner.IsModule(f.Relative)).Select(f => f.Path)));
        foreach (var mention in packages.SelectMany(p => p.Components))
        {
            if (ComponentTypes.InApplication(mention.TypeName) is null && !module.Value.Defines(mention.TypeName))
            {
                yield return $"{mention.PrefabPath} names the component type '{mention.TypeName}', which neither the logic module in {ReleaseBuilder.LogicPackage} nor the engine and its runtime library define; players leave the component out";
            }
        }
    }

    private static bool IsOfUnknownKind(ContentFile file) =>
        ContentImporter.Classify(file.Relative).Kind == AssetKinds.Bytes
        && !RawExtensions.Contains(Path.GetExtension(file.Relative), StringComparer.OrdinalIgnoreCase);
}
