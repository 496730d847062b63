namespace Engine.Core;

/// <summary>An entry of the build list: a scene name and what builds its objects when it loads.</summary>
public sealed record SceneDefinition(string Name, Action<Scene>? Build = null);
