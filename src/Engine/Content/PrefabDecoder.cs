using System.Text;
using Engine.Core;
using Engine.Packages;

namespace Engine.Content;

/// <summary>A prefab entry becomes a template tree; its asset references resolve in its own package first.</summary>
internal sealed class PrefabDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Prefab;

    public Type AssetType => typeof(SceneObject);

    public object Decode(AssetSource source) => Prefab.Parse(Encoding.UTF8.GetString(source.Bytes), source.FindAsset);
}
