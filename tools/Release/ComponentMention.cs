namespace Tools.Release;

/// <summary>A component type a prefab file names, by the name it uses.</summary>
public sealed record ComponentMention(string PrefabPath, string TypeName);
