using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Demo.World;

/// <summary>
/// Lays the tile map out from the content: a sprite display for every cell of the layout, each
/// showing the tile its letter names. The map's lower-left corner is its object's position.
/// </summary>
public sealed class MapView : Behaviour
{
    private static readonly Dictionary<char, string> TileNames = new()
    {
        ['g'] = "grass", ['f'] = "flowers", ['p'] = "path", ['w'] = "water", ['t'] = "tree", ['r'] = "rock",
    };

    public string layoutPath = "map_p/world.txt";
    public string tilesPath = "map_p/tiles.png";

    private TileMap? tileMap;

    public TileGrid? Grid { get; private set; }

    /// <summary>The map's lower-left and upper-right corners in the world.</summary>
    public Vector3 Min => Transform.Position;

    public Vector3 Max => Transform.TransformPoint(new Vector3(Grid!.Width, Grid.Height, 0) * Cells.CellSize);

    /// <summary>Where the hero starts: where the paths cross, in the middle column and the middle row counted from the top.</summary>
    public Vector3 SpawnPoint => Cells.GetCellCenterWorld(Grid!.Width / 2, Grid.Height - 1 - Grid.Height / 2, 0);

    private TileMap Cells => tileMap ??= GetComponent<TileMap>() ?? throw new InvalidOperationException("the map view needs a tile map on its object");

    /// <summary>Reads the layout and the tiles and makes the cells; false (and an error logged) when the content is missing.</summary>
    public bool Build()
    {
        var layout = HUResources.Load<TextAsset>(layoutPath);
        var tiles = HUResources.LoadAssetWithSubAssets<Sprite>(tilesPath);
        if (layout is null || tiles is null || tiles.Length == 0)
        {
            Logger.Error($"The map cannot be built: {layoutPath} or {tilesPath} is missing");
            return false;
        }

        Grid = TileGrid.Parse(layout.Text);
        var sprites = tiles.ToDictionary(s => s.Name, StringComparer.Ordinal);
        for (var y = 0; y < Grid.Height; y++)
        {
            for (var x = 0; x < Grid.Width; x++)
            {
                var cell = new SceneObject($"tile_{x}_{y}");
                cell.Transform.SetParent(Transform, worldPositionStays: false);
                cell.Transform.Position = Cells.GetCellCenterWorld(x, y, 0);
                var display = cell.AddComponent<SpriteRenderer>();
                display.Sprite = sprites.GetValueOrDefault(TileNames.GetValueOrDefault(Grid[x, y], "grass"));
            }
        }

        return true;
    }

    /// <summary>Whether a world point lies on a tile the hero may stand on.</summary>
    public bool IsWalkable(Vector3 world)
    {
        if (Grid is null)
        {
            return false;
        }

        var local = Transform.InverseTransformPoint(world);
        var size = Cells.CellSize;
        return Grid.IsWalkable((int)MathF.Floor(local.X / size.X), (int)MathF.Floor(local.Y / size.Y));
    }
}
