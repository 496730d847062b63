namespace ILRuntimeAdapter;

/// <summary>A release as it was taken: its manifest text and its signature file (Base64; null for an unsigned one).</summary>
public sealed record TakenRelease(string Manifest, string? Signature);
