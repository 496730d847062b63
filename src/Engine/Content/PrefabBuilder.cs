/*
 * Turns parsed prefab or scene JSON into template objects in two passes. BuildNode walks the nodes
 * recursively, makes each object with its transform and components, and queues their "fields" in
 * presets. ApplyPresets then finds each named member through PresetMembers and has
 * PresetValueReader convert the value, which calls back into ResolveObject and FindAsset for
 * references. The roots must be recorded before the second pass, because paths are looked up in
 * them. Neither list is ever cleared, so a builder serves one BuildTree or BuildForest call, made
 * while the JSON document is still open.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Builds template trees from prefab JSON. Every object and component of the document is made first, then
/// the presets are applied in document order, so a reference may point anywhere in the tree. Templates
/// run no moments; instantiating one gives live objects with their fields already in place.
/// </summary>
internal sealed class PrefabBuilder : IPresetContext
{
    private readonly EngineContext context;
    private readonly Func<string, Type, object?> findAsset;
    private readonly List<SceneObject> roots = new();
    /// <summary>
    /// Where is ready-made text for messages, such as "'Player/Arm' transform", since the path is
    /// no longer known when the presets are applied.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Where)> presets = new();
    /// <summary>
    /// Chooses how ResolveObject reads a path: false for one tree, true for a forest, where the
    /// first segment picks the root.
    /// </summary>
    private bool pathsNameTheRoot;

    public PrefabBuilder(EngineContext context, Func<string, Type, object?> findAsset)
    {
        this.context = context;
        this.findAsset = findAsset;
    }

    /// <summary>One tree; object paths are relative to its root ("" is the root itself).</summary>
    public SceneObject BuildTree(JsonElement node)
    {
        var root = BuildNode(node, null, string.Empty);
        // Must come before ApplyPresets: ResolveObject reads roots[0] as soon as a field holds an
        // object reference.
        roots.Add(root);
        ApplyPresets();
        return root;
    }

    /// <summary>Several root trees (a scene); object paths begin with a root's name.</summary>
    public List<SceneObject> BuildForest(JsonElement nodes)
    {
        pathsNameTheRoot = true;
        if (nodes.ValueKind != JsonValueKind.Array)
        {
            throw new PrefabFormatException("\"objects\" must be a list of objects");
        }

        foreach (var node in nodes.EnumerateArray())
        {
            roots.Add(BuildNode(node, null, string.Empty));
        }

        ApplyPresets();
        return roots;
    }

    /// <summary>
    /// Answers the object references met while presets are applied. Slashes at either end are
    /// dropped, so "/Arm/Hand/" and "Arm/Hand" are the same path, and a path that leads nowhere
    /// throws.
    /// </summary>
    public SceneObject ResolveObject(string path)
    {
        var trimmed = path.Trim('/');
        if (!pathsNameTheRoot)
        {
            return (trimmed.Length == 0 ? roots[0].Transform : roots[0].Transform.Find(trimmed))?.SceneObject
                ?? throw new PrefabFormatException($"no object at the path '{path}'");
        }

        // In a forest "Player/Arm/Hand" splits into the root "Player" and the rest "Arm/Hand",
        // while "Player" alone is the root itself. Where roots share a name, the first in document
        // order is taken.
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        var root = roots.FirstOrDefault(r => r.Name == rootName);
        var found = slash < 0 ? root?.Transform : root?.Transform.Find(trimmed[(slash + 1)..]);
        return found?.SceneObject ?? throw new PrefabFormatException($"no object at the path '{path}'");
    }

    public object? FindAsset(string path, Type type) => findAsset(path, type);

    private SceneObject BuildNode(JsonElement node, Transform? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabFormatException($"an object below '{parentPath}' is not a JSON object");
        }

        var name = Text(node, "name", parentPath) ?? "New Object";
        // This path only serves messages. It starts with the root's own name even for a single
        // tree, unlike the paths that references use there.
        var path = parent is null ? name : parentPath + "/" + name;
        var obj = SceneObject.CreateTemplate(name);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        obj.Tag = Text(node, "tag", path) ?? SceneObject.UntaggedTag;
        if (node.TryGetProperty("layer", out var layer))
        {
            obj.Layer = layer.TryGetInt32(out var number) ? number : throw new PrefabFormatException($"'{path}': \"layer\" must be a whole number");
        }

        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new PrefabFormatException($"'{path}': \"active\" must be true or false");
            }

            obj.SetActive(active.GetBoolean());
        }

        if (node.TryGetProperty("transform", out var transform))
        {
            BuildTransform(obj, transform, path);
        }

        if (node.TryGetProperty("components", out var components))
        {
            foreach (var component in List(components, "components", path))
            {
                BuildComponent(obj, component, path);
            }
        }

        if (node.TryGetProperty("children", out var children))
        {
            foreach (var child in List(children, "children", path))
            {
                // The result can be dropped because the child has already attached itself to its
                // parent inside the call.
                BuildNode(child, obj.Transform, path);
            }
        }

        return obj;
    }

    private void BuildTransform(SceneObject obj, JsonElement transform, string path)
    {
        if (transform.ValueKind != JsonValueKind.Object)
        {
            throw new PrefabFormatException($"'{path}': \"transform\" must be an object");
        }

        // Without a "type" the object keeps the transform it was created with. A wrong type stops
        // the load here, whereas an unknown component type only gives a warning.
        if (Text(transform, "type", path) is { } typeName)
        {
            var type = ComponentTypes.Resolve(context, typeName);
            if (type is null || !typeof(Transform).IsAssignableFrom(type))
            {
                throw new PrefabFormatException($"'{path}': '{typeName}' is not a known transform type");
            }

            obj.AddComponent(type);
        }

        if (transform.TryGetProperty("fields", out var fields))
        {
            // obj.Transform is read after AddComponent, so the fields go to whichever transform
            // the object has by then.
            presets.Add((obj.Transform, fields, $"'{path}' transform"));
        }
    }

    private void BuildComponent(SceneObject obj, JsonElement component, string path)
    {
        // An entry that is not a JSON object counts as having no type and so ends in the same
        // error.
        var typeName = component.ValueKind == JsonValueKind.Object ? Text(component, "type", path) : null;
        if (typeName is null)
        {
            throw new PrefabFormatException($"'{path}': every component needs a \"type\"");
        }

        var type = ComponentTypes.Resolve(context, typeName);
        if (type is null)
        {
            Logger.Warning($"The object '{path}' names the unknown component type '{typeName}'; the component is left out");
            // Leaving here also skips the entry's "enabled" and "fields", so nothing is queued for
            // a component that does not exist.
            return;
        }

        var made = obj.AddComponent(type);
        if (component.TryGetProperty("enabled", out var enabled))
        {
            // "enabled" on a component that is not a Behaviour is an error even when its value is
            // true.
            if (made is not Behaviour behaviour || enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                throw new PrefabFormatException($"'{path}' {typeName}: \"enabled\" needs a behaviour and true or false");
            }

            behaviour.Enabled = enabled.GetBoolean();
        }

        if (component.TryGetProperty("fields", out var fields))
        {
            presets.Add((made, fields, $"'{path}' {typeName}"));
        }
    }

    /// <summary>
    /// Runs once the whole tree stands. The JSON kind of "fields" is checked only now, and an
    /// unknown field is skipped with a warning, while a value that does not fit stops the build.
    /// </summary>
    private void ApplyPresets()
    {
        foreach (var (target, fields, where) in presets)
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw new PrefabFormatException($"{where}: \"fields\" must be an object");
            }

            // A name written twice in the JSON comes up twice, so the later value overwrites the
            // earlier one.
            foreach (var field in fields.EnumerateObject())
            {
                var member = PresetMembers.Find(target.GetType(), field.Name);
                if (member is null)
                {
                    Logger.Warning($"{where} has no field '{field.Name}'; the value is ignored");
                    continue;
                }

                try
                {
                    member.Set(target, PresetValueReader.Read(field.Value, member.Type, this));
                }
                catch (PrefabFormatException e)
                {
                    // Adds the place to the reader's message, giving for example: 'Player' Mover,
                    // field 'speed': "fast" cannot fill a Single.
                    throw new PrefabFormatException($"{where}, field '{field.Name}': {e.Message}", e);
                }
            }
        }
    }

    /// <summary>
    /// Null means the member is absent, which lets callers apply a default. A member that is
    /// present but holds JSON null is an error, so "name": null does not become "New Object".
    /// </summary>
    private static string? Text(JsonElement node, string member, string path)
    {
        if (!node.TryGetProperty(member, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new PrefabFormatException($"'{path}': \"{member}\" must be a text");
    }

    private static IEnumerable<JsonElement> List(JsonElement value, string member, string path) =>
        value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new PrefabFormatException($"'{path}': \"{member}\" must be a list");
}
