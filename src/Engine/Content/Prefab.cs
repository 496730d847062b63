using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// Prefabs as JSON: an object with "name", "active", "tag", "layer", "transform" ({"type": a transform
/// type such as a layout rectangle, "fields": {...}}), "components" (each {"type", "enabled", "fields"})
/// and "children". Fields take the values <see cref="PresetValueReader"/> describes. Loading gives a
/// template (<see cref="SceneObject.CreateTemplate"/>); <see cref="EngineObject.Instantiate{T}"/> makes live copies.
/// </summary>
public static class Prefab
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Builds the template a prefab text describes; asset references resolve through <paramref name="findAsset"/>
    /// (a package's decoder passes its own package, then the engine's open packages and built-in resources).
    /// </summary>
    public static SceneObject Parse(string json, Func<string, Type, object?> findAsset)
    {
        ArgumentNullException.ThrowIfNull(findAsset);
        using var document = ParseDocument(json);
        return new PrefabBuilder(EngineContext.Current, findAsset).BuildTree(document.RootElement);
    }

    internal static JsonDocument ParseDocument(string json)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new PrefabFormatException($"the text is not valid JSON: {e.Message}", e);
        }
    }
}
