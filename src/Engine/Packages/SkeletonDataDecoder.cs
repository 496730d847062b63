/*
 * Decodes a skeleton entry's JSON into a SkeletonData named after the source's short name. The
 * animations are read first because the constructor takes them, and the size is set afterwards if
 * the JSON has one.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Packages;

/// <summary>Skeleton data: {"size": [width, height] in world units, "animations": [{"name", "duration": seconds}, ...]}.</summary>
internal sealed class SkeletonDataDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.SkeletonData;

    public Type AssetType => typeof(SkeletonData);

    public object Decode(AssetSource source)
    {
        using var document = AssetJson.Parse(source);
        var root = document.RootElement;
        try
        {
            // ToArray runs the lazy Select here, inside the try and while the JSON document is
            // still open.
            var animations = AssetJson.List(root, "animations", source)
                .Select(a => new SkeletalAnimation(AssetJson.Text(a, "name", source), AssetJson.Number(a, "duration", source)))
                .ToArray();
            var data = new SkeletonData(source.ShortName, animations);
            // Without a "size" the data keeps the Size it was constructed with.
            if (AssetJson.Numbers(root, "size", 2, source) is { } size)
            {
                data.Size = new Vector2(size[0], size[1]);
            }

            return data;
        }
        catch (ArgumentException e)
        {
            // Values rejected with an ArgumentException surface as a format error that names the
            // asset.
            throw new PackageFormatException($"the skeleton '{source.Name}': {e.Message}", e);
        }
    }
}
