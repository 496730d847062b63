using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Tools.Release;

/// <summary>
/// The type names logic modules define, read from their metadata without loading them, matched as the
/// engine matches a prefab's component type against a module: a full name ("Outer+Inner" for a nested
/// type), or a simple name without a dot that only one type of the module has. A file that is not an
/// assembly defines nothing.
/// </summary>
internal sealed class ModuleTypeNames
{
    private readonly List<(HashSet<string> Full, Dictionary<string, int> Simple)> modules = [];

    private ModuleTypeNames()
    {
    }

    public static ModuleTypeNames Read(IEnumerable<string> modulePaths)
    {
        var names = new ModuleTypeNames();
        foreach (var path in modulePaths)
        {
            try
            {
                using var stream = File.OpenRead(path);
                using var image = new PEReader(stream);
                if (image.HasMetadata)
                {
                    names.modules.Add(Of(image.GetMetadataReader()));
                }
            }
            catch (BadImageFormatException)
            {
            }
        }

        return names;
    }

    public bool Defines(string name) =>
        modules.Any(m => m.Full.Contains(name) || (!name.Contains('.') && m.Simple.GetValueOrDefault(name) == 1));

    private static (HashSet<string>, Dictionary<string, int>) Of(MetadataReader reader)
    {
        var full = new HashSet<string>(StringComparer.Ordinal);
        var simple = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            full.Add(FullName(reader, type));
            var name = reader.GetString(type.Name);
            simple[name] = simple.GetValueOrDefault(name) + 1;
        }

        return (full, simple);
    }

    private static string FullName(MetadataReader reader, TypeDefinition type)
    {
        var name = reader.GetString(type.Name);
        var declaring = type.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        }

        var space = reader.GetString(type.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }
}
