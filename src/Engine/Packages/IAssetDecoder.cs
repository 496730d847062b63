namespace Engine.Packages;

/// <summary>Turns the bytes of one kind of asset into the engine object it stands for.</summary>
public interface IAssetDecoder
{
    string Kind { get; }

    /// <summary>The type of every object <see cref="Decode"/> returns; lookups by type filter on it before decoding.</summary>
    Type AssetType { get; }

    object Decode(AssetSource source);
}
