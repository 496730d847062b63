/*
 * Builds a sprite atlas from a JSON list of texture paths. Each path is loaded through the
 * source's own package, and the sprites found are appended in list order, so a path listed twice
 * adds its sprites twice.
 */
using Engine.Rendering;

namespace Engine.Packages;

/// <summary>An atlas gathers the sprites of textures of its own package: {"textures": ["ui_p/icons/sheet.png", ...]}.</summary>
internal sealed class SpriteAtlasDecoder : IAssetDecoder
{
    public string Kind => AssetKinds.SpriteAtlas;

    public Type AssetType => typeof(SpriteAtlas);

    public object Decode(AssetSource source)
    {
        using var document = AssetJson.Parse(source);
        var sprites = new List<Sprite>();
        foreach (var texture in AssetJson.List(document.RootElement, "textures", source))
        {
            var path = texture.GetString() ?? throw new PackageFormatException($"the atlas '{source.Name}' lists a texture that is not a text");
            var found = source.Package.LoadAssetWithSubAssets<Sprite>(path);
            // An empty result fails the whole atlas, so a mistyped path shows up at load and not
            // later as missing sprites.
            if (found.Length == 0)
            {
                throw new PackageFormatException($"the atlas '{source.Name}' lists '{path}', which is no texture with sprites in the package '{source.Package.Name}'");
            }

            sprites.AddRange(found);
        }

        return new SpriteAtlas(source.ShortName, sprites);
    }
}
