namespace Engine.Packages;

/// <summary>One package's line in the dependency record: its name and the packages it uses directly.</summary>
public sealed record PackageDependencies(string Name, IReadOnlyList<string> Dependencies);
