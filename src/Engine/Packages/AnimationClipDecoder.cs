/*
 * Builds an AnimationClip from JSON in one pass, failing with a PackageFormatException when the
 * length is negative; a length of zero is accepted.
 */
using Engine.Content;

namespace Engine.Packages;

/// <summary>An animation clip: {"length": seconds, "events": [{"time": seconds, "functionName": "OnHit"}, ...]}.</summary>
internal sealed class AnimationClipDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.AnimationClip;

    public Type AssetType => typeof(AnimationClip);

    public object Decode(AssetSource source)
    {
        // The root and its items read from this document, which is disposed on return, so the clip
        // has to be filled before then.
        using var document = AssetJson.Parse(source);
        var root = document.RootElement;
        var length = AssetJson.Number(root, "length", source);
        if (length < 0)
        {
            throw new PackageFormatException($"the animation '{source.Name}' lasts less than nothing");
        }

        var clip = new AnimationClip(source.ShortName, length);
        foreach (var item in AssetJson.List(root, "events", source))
        {
            clip.AddEvent(new AnimationEvent { Time = AssetJson.Number(item, "time", source), FunctionName = AssetJson.Text(item, "functionName", source) });
        }

        return clip;
    }
}
