namespace Tools.Release;

/// <summary>One package line of the update manifest.</summary>
public sealed record ManifestItem(string Name, string Hash, uint Crc, long Size);
