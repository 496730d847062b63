using System.Numerics;
using Engine.Core;

namespace Engine.Content;

/// <summary>A grid of cells laid out in its object's local space: cell (x, y, z) starts at (x, y, z) × <see cref="CellSize"/>.</summary>
public sealed class TileMap : Component
{
    [Serialized]
    private Vector3 cellSize = new(1f, 1f, 0f);

    public Vector3 CellSize
    {
        get => cellSize;
        set => cellSize = value;
    }

    /// <summary>The world position of the middle of a cell's face (half a cell along x and y from its corner).</summary>
    public Vector3 GetCellCenterWorld(int x, int y, int z) =>
        Transform.TransformPoint(new Vector3(x + 0.5f, y + 0.5f, z) * cellSize);
}
