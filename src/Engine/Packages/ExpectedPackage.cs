namespace Engine.Packages;

/// <summary>What the bytes of one cached (name, hash) must also be: their length, and their SHA-256 when a signed release names it.</summary>
internal sealed record ExpectedPackage(long Size, byte[]? Sha256);
