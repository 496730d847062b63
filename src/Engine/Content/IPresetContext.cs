using Engine.Core;

namespace Engine.Content;

/// <summary>What preset values refer to: objects of the tree being built, and assets by resource path.</summary>
internal interface IPresetContext
{
    /// <summary>The object at a path of the tree; a missing one is a format error.</summary>
    SceneObject ResolveObject(string path);

    object? FindAsset(string path, Type type);
}
