using Engine.Packages;

namespace ILRuntimeAdapter;

/// <summary>One package of a manifest: its lower-case name, content hash, checksum and file size.</summary>
[Serializable]
public class UpdateItem
{
    public string Name { get; set; } = string.Empty;

    /// <summary>The 128-bit content hash as 32 hexadecimal digits; the package cache is keyed by it.</summary>
    public string Hash { get; set; } = string.Empty;

    /// <summary>The checksum the release process reports; carried along, never checked (the hash is).</summary>
    public uint CRC { get; set; }

    public long Size { get; set; }

    /// <summary>The hash as a value: two entries hold the same content when these are equal, whatever the digits' case.</summary>
    public Hash128 GetHash() => Hash128.Parse(Hash);
}
