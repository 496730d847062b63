using Engine.Core;

namespace Engine.Content;

/// <summary>A font file (TrueType, OpenType or a collection) carried in a package; the text backend builds its faces from the bytes.</summary>
public sealed class FontAsset : Asset
{
    public FontAsset(string name, byte[] bytes)
        : base(name)
    {
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public byte[] Bytes { get; }
}
