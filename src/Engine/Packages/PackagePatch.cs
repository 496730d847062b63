namespace Engine.Packages;

/// <summary>
/// A patch that rebuilds a package from an earlier version of it: the earlier version's hash, where the patch
/// lies (a URL relative to the package's own), its length and its SHA-256 in hexadecimal, as a signed release lists them.
/// </summary>
public sealed record PackagePatch(Hash128 From, string Location, long Size, string Sha256);
