using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Scenes as JSON: {"name": the scene's name, "objects": [root objects in the prefab form]}. Object paths
/// in references begin with a root's name. The definition builds the whole forest as templates and
/// instantiates it at once, so references between roots land on the live objects. Asset references
/// resolve through the lookup given, asked at every load with the engine that loads the scene.
/// </summary>
public static class SceneFile
{
    public static SceneDefinition Parse(string json, Func<EngineContext, string, Type, object?> findAsset)
    {
        ArgumentNullException.ThrowIfNull(findAsset);
        using var document = Prefab.ParseDocument(json);
        var root = document.RootElement;
        if (root.ValueKind != System.Text.Json.JsonValueKind.Object
            || !root.TryGetProperty("name", out var name) || name.GetString() is not { Length: > 0 } sceneName
            || !root.TryGetProperty("objects", out _))
        {
            throw new PrefabFormatException("a scene is an object with a \"name\" and \"objects\"");
        }

        // The text is kept and built anew at every load, so a reloaded scene starts fresh.
        return new SceneDefinition(sceneName, _ => Build(json, findAsset));
    }

    private static void Build(string json, Func<EngineContext, string, Type, object?> findAsset)
    {
        var context = EngineContext.Current;
        using var document = Prefab.ParseDocument(json);
        var roots = new PrefabBuilder(context, (path, type) => findAsset(context, path, type))
            .BuildForest(document.RootElement.GetProperty("objects"));

        var holder = SceneObject.CreateTemplate(string.Empty);
        foreach (var root in roots)
        {
            root.Transform.SetParent(holder.Transform, worldPositionStays: false);
        }

        var live = EngineObject.Instantiate(holder);
        foreach (var child in live.Transform.Children.ToArray())
        {
            child.SetParent(null, worldPositionStays: false);
        }

        EngineObject.DestroyImmediate(live);
        EngineObject.DestroyImmediate(holder);
    }
}
