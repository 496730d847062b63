using Engine.Audio;

namespace Engine.Packages;

/// <summary>WAV or Ogg Vorbis data becomes an audio clip.</summary>
internal sealed class AudioClipDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.AudioClip;

    public Type AssetType => typeof(AudioClip);

    public object Decode(AssetSource source) => AudioClip.Decode(source.Bytes, source.ShortName);
}
