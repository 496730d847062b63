using System.Text;
using Engine.Core;
using Engine.Content;

namespace Engine.Packages;

/// <summary>A prefab entry becomes a template tree; its asset references resolve in its own package first.</summary>
internal sealed class PrefabDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Prefab;

    public Type AssetType => typeof(SceneObject);

    public object Decode(AssetSource source) => Prefab.Parse(Encoding.UTF8.GetString(source.Bytes), source.FindAsset);
}
