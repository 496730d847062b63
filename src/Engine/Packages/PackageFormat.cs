namespace Engine.Packages;

/// <summary>
/// The package file layout, little-endian throughout:
/// <code>
/// header  magic "EPKG" | u16 version (1) | u16 flags (0) | u32 index length | u64 data length
/// index   string package name | u32 asset count | per asset: string name, string kind,
///         u64 offset, u64 length, u16 sub-asset count, per sub-asset: string name, string kind, u64 offset, u64 length
/// data    the assets' bytes; offsets count from the start of the data section
/// </code>
/// A string is a u16 byte length and that many UTF-8 bytes. The file is exactly header + index + data long.
/// </summary>
internal static class PackageFormat
{
    public const int HeaderLength = 20;
    public const ushort Version = 1;
    public const int MaxNameBytes = 1024;

    /// <summary>Index size limit: far above any real package, low enough that a hostile header cannot make us allocate much.</summary>
    public const int MaxIndexLength = 64 * 1024 * 1024;

    /// <summary>Smallest encoded asset: two empty strings, offset, length, sub-asset count.</summary>
    public const int MinAssetBytes = 2 + 2 + 8 + 8 + 2;

    public const int MinSubAssetBytes = 2 + 2 + 8 + 8;

    public static ReadOnlySpan<byte> Magic => "EPKG"u8;
}
