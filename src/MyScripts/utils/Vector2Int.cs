using System.Globalization;

/// <summary>A point on a square grid: whole-number x and y.</summary>
public readonly record struct Vector2Int(int x, int y)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0}, {1})", x, y);
}
