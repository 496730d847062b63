/*
 * Turns a package's stored dependency record into an object by delegating to
 * DependencyRecord.Parse.
 */
namespace Engine.Packages;

internal sealed class DependencyRecordDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Dependencies;

    public Type AssetType => typeof(DependencyRecord);

    public object Decode(AssetSource source) => DependencyRecord.Parse(source.ShortName, source.Bytes);
}
