using System.Text.Json.Nodes;
using Demo.ContentBuilder.Art;

namespace Demo.ContentBuilder.Prefabs;

/// <summary>
/// The game world the logic creates under the interface: the tile map and the hero (the scene's
/// own camera follows it). The hero is three nodes deep, as the frame animation wants it: the root that walks, the
/// body (the foot point, which the animation mirrors for the western directions) and the sprite.
/// </summary>
public static class WorldPrefab
{
    public const string Path = "prefab_p/World.prefab.json";

    public static JsonObject Build()
    {
        var cell = TileArt.Size / 100f;
        var map = new PrefabNode("Map")
            .Component("Engine.Content.TileMap", new JsonObject { ["CellSize"] = PrefabNode.Vector(cell, cell, 0) })
            .Component("Demo.World.MapView", new JsonObject
            {
                ["layoutPath"] = "map_p/world.txt",
                ["tilesPath"] = "map_p/tiles.png",
            });

        var hero = new PrefabNode("Hero")
            .Component("Demo.World.HeroController", new JsonObject
            {
                ["sheetPath"] = "hero_p/hero.png",
                ["placementPath"] = "hero_p/placements",
                ["animation"] = PrefabNode.Object("Hero/Body/Sprite"),
                ["speed"] = 2.4f,
            })
            .Child(new PrefabNode("Body")
                .Child(new PrefabNode("Sprite")
                    .Component("Engine.Rendering.SpriteRenderer", new JsonObject { ["SortingOrder"] = 10 })
                    .Component("MirAnimation")));

        return new JsonObject
        {
            ["name"] = "World",
            ["children"] = new JsonArray(map.ToJson(), hero.ToJson()),
        };
    }
}
