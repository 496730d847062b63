namespace ILRuntimeAdapter;

/// <summary>What a signed release says of one package: the SHA-256 of its file (lower-case hexadecimal) and its size in bytes.</summary>
public readonly record struct PackageDigest(string Sha256, long Size);
