using Engine.Content;
using Engine.Core;

namespace Engine.Packages;

/// <summary>The engine's decoders, one per asset kind. Kinds without a decoder are listed by packages but never load.</summary>
public sealed class AssetDecoders
{
    private readonly Dictionary<string, IAssetDecoder> byKind = new(StringComparer.Ordinal);

    public AssetDecoders()
    {
        Register(new TextAssetDecoder(AssetKinds.Text));
        Register(new TextAssetDecoder(AssetKinds.Bytes));
        Register(new FontAssetDecoder());
        Register(new PrefabDecoder());
        Register(new DependencyRecordDecoder());
        Register(new TextureDecoder());
        Register(new SpriteDecoder());
        Register(new SpriteAtlasDecoder());
        Register(new AudioClipDecoder());
        Register(new AnimationClipDecoder());
        Register(new SkeletonDataDecoder());
    }

    public static AssetDecoders Of(EngineContext context) => context.Services.Get<AssetDecoders>();

    /// <summary>Adds the decoder for its kind, replacing an earlier one.</summary>
    public void Register(IAssetDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (byKind)
        {
            byKind[decoder.Kind] = decoder;
        }
    }

    public IAssetDecoder? Find(string kind)
    {
        lock (byKind)
        {
            return byKind.GetValueOrDefault(kind);
        }
    }
}
