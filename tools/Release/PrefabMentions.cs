using System.Text.Json;

namespace Tools.Release;

/// <summary>What a prefab's JSON names outside itself: the packages of the assets it refers to, and its component types.</summary>
internal static class PrefabMentions
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The packages its asset references ({"asset": "package/path"}) name, in lower case: the first segment of each path.</summary>
    public static List<string> Packages(JsonElement root)
    {
        var found = new List<string>();
        Walk(root, found);
        return found;
    }

    /// <summary>The "type" of every component of the object and of its children, all the way down.</summary>
    public static IEnumerable<string> ComponentTypes(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            yield break;
        }

        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array)
        {
            foreach (var component in components.EnumerateArray())
            {
                if (component.ValueKind == JsonValueKind.Object && component.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String)
                {
                    yield return type.GetString()!;
                }
            }
        }

        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var name in children.EnumerateArray().SelectMany(ComponentTypes))
            {
                yield return name;
            }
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
