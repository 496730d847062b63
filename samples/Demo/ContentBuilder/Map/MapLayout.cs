using System.Text;

namespace Demo.ContentBuilder.Map;

/// <summary>
/// The sample's map, one letter per tile (the letters of the tile art), top row first: a lake shore
/// around the edge, a ring of woods, two crossing paths with the hero's start where they meet, a pond,
/// and grass with flowers, trees and rocks scattered by a seeded random walk, so a given release
/// always has the same map.
/// </summary>
public static class MapLayout
{
    public const int Width = 48;
    public const int Height = 32;
    public const int SpawnX = Width / 2;
    public const int SpawnY = Height / 2;

    public static char[,] Generate(int seed)
    {
        var random = new Random(seed);
        var tiles = new char[Width, Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var edge = Math.Min(Math.Min(x, y), Math.Min(Width - 1 - x, Height - 1 - y));
                var roll = random.NextDouble();
                tiles[x, y] = edge switch
                {
                    0 => 'w',
                    1 => roll < 0.8 ? 't' : 'g',
                    _ => roll < 0.06 ? 't' : roll < 0.09 ? 'r' : roll < 0.19 ? 'f' : 'g',
                };
            }
        }

        var pondX = 10 + random.Next(0, 6);
        var pondY = 6 + random.Next(0, 4);
        for (var y = 2; y < Height - 2; y++)
        {
            for (var x = 2; x < Width - 2; x++)
            {
                var dx = (x - pondX) / 4.5;
                var dy = (y - pondY) / 3.0;
                if (dx * dx + dy * dy <= 1)
                {
                    tiles[x, y] = 'w';
                }
            }
        }

        for (var x = 1; x < Width - 1; x++)
        {
            tiles[x, SpawnY] = 'p';
        }

        for (var y = 1; y < Height - 1; y++)
        {
            tiles[SpawnX, y] = 'p';
        }

        for (var y = SpawnY - 3; y <= SpawnY + 3; y++)
        {
            for (var x = SpawnX - 3; x <= SpawnX + 3; x++)
            {
                if (tiles[x, y] is 't' or 'r' or 'w')
                {
                    tiles[x, y] = 'g';
                }
            }
        }

        return tiles;
    }

    public static string ToText(char[,] tiles)
    {
        var text = new StringBuilder();
        for (var y = 0; y < tiles.GetLength(1); y++)
        {
            for (var x = 0; x < tiles.GetLength(0); x++)
            {
                text.Append(tiles[x, y]);
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
