using Engine.Rendering;

namespace Engine.Packages;

/// <summary>
/// An encoded image (PNG, JPEG, ...) becomes a texture, within the limits of the package's engine; its
/// sprites are decoded as its sub-assets.
/// </summary>
internal sealed class TextureDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Texture;

    public Type AssetType => typeof(Texture2D);

    public object Decode(AssetSource source) => Texture2D.FromImage(source.Bytes, source.ShortName, ImageLimits.Of(source.Package.Context));
}
