/*
 * Builds a FontAsset from the asset's short name and its stored bytes.
 */
using Engine.Content;

namespace Engine.Packages;

internal sealed class FontAssetDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Font;

    public Type AssetType => typeof(FontAsset);

    public object Decode(AssetSource source) => new FontAsset(source.ShortName, source.Bytes);
}
