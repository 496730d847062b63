/*
 * Holds which packages use which others, answers direct and transitive dependency queries, and
 * converts the record to and from JSON. The constructor indexes each name by its place in the
 * list, and that index serves both to look packages up and to sort answers so that dependencies
 * precede their users. Names compare case-sensitively, and an unknown name yields an empty answer.
 * Serialize and Parse must agree on the property names they use.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Packages;

/// <summary>
/// The dependency record of a folder of packages (the asset "AssetBundleManifest" in the package named
/// after the folder). The release tool writes the packages so that every package comes after the
/// packages it uses; answers keep that order.
/// </summary>
public sealed class DependencyRecord : Asset
{
    private readonly List<PackageDependencies> packages;
    private readonly Dictionary<string, int> positions = new(StringComparer.Ordinal);

    public DependencyRecord(string name, IEnumerable<PackageDependencies> packages)
        : base(name)
    {
        this.packages = packages.ToList();
        for (var i = 0; i < this.packages.Count; i++)
        {
            // When a name occurs twice the first entry answers queries, though GetAllPackages
            // still lists both.
            positions.TryAdd(this.packages[i].Name, i);
        }
    }

    public string[] GetAllPackages() => packages.Select(p => p.Name).ToArray();

    public string[] GetDirectDependencies(string package) =>
        positions.TryGetValue(package, out var i) ? packages[i].Dependencies.ToArray() : [];

    /// <summary>Every package <paramref name="package"/> needs, directly or through others, in the record's order.</summary>
    public string[] GetAllDependencies(string package)
    {
        var needed = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>(GetDirectDependencies(package));
        while (pending.TryPop(out var next))
        {
            // Add returns false for a name already seen, which ends cycles and repeated work; the
            // first test keeps a package in a cycle out of its own answer.
            if (next != package && needed.Add(next))
            {
                foreach (var further in GetDirectDependencies(next))
                {
                    pending.Push(further);
                }
            }
        }

        // With the record a, b, c, where c uses b and b uses a, the walk from c finds b then a,
        // and sorting by position returns a, b. Names the record lacks go last, in ordinal order,
        // so the result does not depend on set order.
        return needed.OrderBy(n => positions.GetValueOrDefault(n, int.MaxValue)).ThenBy(n => n, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The record's bytes as packages store them.</summary>
    public static byte[] Serialize(IEnumerable<PackageDependencies> packages)
    {
        using var output = new MemoryStream();
        // The writer buffers, so its block must end and flush it before the stream is copied out.
        using (var writer = new Utf8JsonWriter(output))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("Packages");
            foreach (var package in packages)
            {
                writer.WriteStartObject();
                writer.WriteString("Name", package.Name);
                writer.WriteStartArray("Dependencies");
                foreach (var dependency in package.Dependencies)
                {
                    writer.WriteStringValue(dependency);
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return output.ToArray();
    }

    public static DependencyRecord Parse(string name, byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var list = new List<PackageDependencies>();
            foreach (var item in document.RootElement.GetProperty("Packages").EnumerateArray())
            {
                // ToArray reads the strings now, since a deferred query would touch the document
                // after its disposal.
                var dependencies = item.GetProperty("Dependencies").EnumerateArray().Select(d => d.GetString() ?? string.Empty).ToArray();
                list.Add(new PackageDependencies(item.GetProperty("Name").GetString() ?? string.Empty, dependencies));
            }

            return new DependencyRecord(name, list);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new PackageFormatException($"the dependency record '{name}' is malformed: {e.Message}", e);
        }
    }
}
