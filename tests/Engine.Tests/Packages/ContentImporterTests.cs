/*
 * Checks how ContentImporter turns a folder of files into package entries: Classify gives the name
 * and kind of a single path, and ImportFolder applies a name prefix and attaches sprites to their
 * textures. The images here are single bytes, which works because importing does not decode the
 * pixels.
 */
using System.Text;
using Engine.Packages;
using Testing.Files;

namespace Engine.Tests.Packages;

public sealed class ContentImporterTests : IDisposable
{
    private readonly ScratchFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Names come out in lower case with forward slashes. A .json ending is dropped only after a
    /// known second extension: bag.prefab.json becomes bag.prefab, while items.json is plain text
    /// and keeps it.
    /// </summary>
    [Theory]
    [InlineData("UI/Bag.prefab.json", "ui/bag.prefab", AssetKinds.Prefab)]
    [InlineData("ui/bag.prefab", "ui/bag.prefab", AssetKinds.Prefab)]
    [InlineData("Hero/run.anim.json", "hero/run.anim", AssetKinds.AnimationClip)]
    [InlineData("hero/hero.skel.json", "hero/hero.skel", AssetKinds.SkeletonData)]
    [InlineData("ui/icons.spriteatlas.json", "ui/icons.spriteatlas", AssetKinds.SpriteAtlas)]
    [InlineData("icons\\Sword.PNG", "icons/sword.png", AssetKinds.Texture)]
    [InlineData("sfx/hit.ogg", "sfx/hit.ogg", AssetKinds.AudioClip)]
    [InlineData("fonts/cjk.ttc", "fonts/cjk.ttc", AssetKinds.Font)]
    [InlineData("tables/items.json", "tables/items.json", AssetKinds.Text)]
    [InlineData("Game.Logic.dll.bytes", "game.logic.dll.bytes", AssetKinds.Bytes)]
    [InlineData("Game.Logic.dll", "game.logic.dll", AssetKinds.Bytes)]
    public void Files_map_to_kinds_by_extension(string file, string name, string kind)
    {
        Assert.Equal((name, kind), ContentImporter.Classify(file));
    }

    [Fact]
    public void A_texture_carries_its_sprites_and_helper_files_are_not_assets()
    {
        folder.Write("icons/sword.png", [1]);
        folder.Write("hero/walk.png", [2]);
        folder.Write("hero/walk.png.sprites.json", """[ { "name": "walk_0", "rect": [0, 0, 8, 8] }, { "name": "walk_1", "rect": [8, 0, 8, 8] } ]""");
        folder.Write("_package.json", """{ "dependencies": [] }""");
        folder.Write(".hidden", "x");

        var entries = ContentImporter.ImportFolder(folder.Path, "ui_p/");

        // The entries are in name order, not in the order written. The sprites file, _package.json
        // and the dot file do not become assets.
        Assert.Equal(["ui_p/hero/walk.png", "ui_p/icons/sword.png"], entries.Select(e => e.Name));
        Assert.Equal(["walk_0", "walk_1"], entries[0].SubAssets.Select(s => s.Name));
        // A sprite's data is the text of its own array element, with the spacing kept as in the
        // file.
        Assert.Equal("""{ "name": "walk_1", "rect": [8, 0, 8, 8] }""", Encoding.UTF8.GetString(entries[0].SubAssets[1].Data.Read()));
        // Without a sprites file the texture still gets one sprite, named after the file without
        // its extension.
        Assert.Equal(("sword", AssetKinds.Sprite), (entries[1].SubAssets[0].Name, entries[1].SubAssets[0].Kind));
    }

    [Fact]
    public void A_malformed_sprite_sheet_is_a_format_error()
    {
        folder.Write("walk.png", [2]);
        // Both elements have the name 'a' and neither has a rect. The whole import throws, so no
        // package can be built from such a folder.
        folder.Write("walk.png.sprites.json", """[ { "name": "a" }, { "name": "a" } ]""");

        Assert.Throws<PackageFormatException>(() => ContentImporter.ImportFolder(folder.Path, "ui_p/"));
    }
}
