namespace Engine.Packages;

/// <summary>A package cache entry's key: the package's name and its 128-bit content hash.</summary>
public readonly record struct CachedPackage(string Name, Hash128 Hash);
