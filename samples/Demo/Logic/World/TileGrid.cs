namespace Demo.World;

/// <summary>
/// The map's layout as the content carries it: one letter per tile, one line per row, the top row
/// first. Water, trees and rocks block the way.
/// </summary>
public sealed class TileGrid
{
    private const string Blocking = "wtr";
    private readonly string[] rows;

    private TileGrid(string[] rows)
    {
        this.rows = rows;
        Width = rows[0].Length;
    }

    public int Width { get; }

    public int Height => rows.Length;

    /// <exception cref="FormatException">The text has no rows, or rows of different lengths.</exception>
    public static TileGrid Parse(string text)
    {
        var rows = text.Replace("\r", string.Empty, StringComparison.Ordinal)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (rows.Length == 0 || rows.Any(r => r.Length != rows[0].Length))
        {
            throw new FormatException("a map layout needs rows of equal length");
        }

        return new TileGrid(rows);
    }

    /// <summary>The letter of the tile in column <paramref name="x"/> and row <paramref name="y"/>, counting rows from the bottom.</summary>
    public char this[int x, int y] => rows[Height - 1 - y][x];

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>Whether the hero may stand on the tile; outside the map nobody may.</summary>
    public bool IsWalkable(int x, int y) => Contains(x, y) && !Blocking.Contains(this[x, y], StringComparison.Ordinal);
}
