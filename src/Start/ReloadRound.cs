namespace GameStart;

/// <summary>One served change: its version, how long the module's build and the release took, and the packages that changed.</summary>
public sealed record ReloadRound(int Version, TimeSpan Build, TimeSpan Release, IReadOnlyList<string> Changed);
