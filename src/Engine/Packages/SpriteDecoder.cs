using System.Numerics;
using Engine.Rendering;

namespace Engine.Packages;

/// <summary>
/// A sprite of its parent texture: {"name", "rect": [x, y, width, height] in pixels from the bottom-left
/// (the whole texture when absent), "pivot": [x, y] in fractions (the centre when absent), "pixelsPerUnit"}.
/// </summary>
internal sealed class SpriteDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.Sprite;

    public Type AssetType => typeof(Sprite);

    public object Decode(AssetSource source)
    {
        var texture = source.Parent as Texture2D ?? throw new PackageFormatException($"the sprite '{source.Name}' is not a sub-asset of a texture");
        using var document = AssetJson.Parse(source);
        var root = document.RootElement;
        var rect = AssetJson.Numbers(root, "rect", 4, source) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, texture.Width, texture.Height);
        var pivot = AssetJson.Numbers(root, "pivot", 2, source) is { } p ? new Vector2(p[0], p[1]) : Sprite.CenterPivot;
        var pixelsPerUnit = AssetJson.Number(root, "pixelsPerUnit", source, Sprite.DefaultPixelsPerUnit);
        try
        {
            return new Sprite(texture, rect, pivot, pixelsPerUnit, source.Name);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new PackageFormatException($"the sprite '{source.Name}': {e.Message}", e);
        }
    }
}
