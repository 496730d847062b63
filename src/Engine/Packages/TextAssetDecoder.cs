using Engine.Content;

namespace Engine.Packages;

/// <summary>Text and raw-bytes entries both become a <see cref="TextAsset"/>.</summary>
internal sealed class TextAssetDecoder(string kind) : IAssetDecoder
{
    public string Kind => kind;

    public Type AssetType => typeof(TextAsset);

    public object Decode(AssetSource source) => new TextAsset(source.ShortName, source.Bytes);
}
