/// <summary>Turns a joystick angle into one of the eight grid directions.</summary>
public static class MoveStickExtend_
{
    public static readonly Vector2Int rightUp = new(1, 1);
    public static readonly Vector2Int leftUp = new(-1, 1);
    public static readonly Vector2Int leftDown = new(-1, -1);
    public static readonly Vector2Int rightDown = new(1, -1);

    /// <summary>
    /// The grid direction of <paramref name="angle"/> (degrees counter-clockwise from +x): eight
    /// sectors of 45° centred on the axes and diagonals, each including its upper bound.
    /// </summary>
    public static Vector2Int AngleSpliter(float angle)
    {
        if (angle <= 22.5f || angle > 337.5f)
        {
            return new Vector2Int(1, 0);
        }

        if (angle <= 67.5f)
        {
            return rightUp;
        }

        if (angle <= 112.5f)
        {
            return new Vector2Int(0, 1);
        }

        if (angle <= 157.5f)
        {
            return leftUp;
        }

        if (angle <= 202.5f)
        {
            return new Vector2Int(-1, 0);
        }

        if (angle <= 247.5f)
        {
            return leftDown;
        }

        if (angle <= 292.5f)
        {
            return new Vector2Int(0, -1);
        }

        return rightDown;
    }
}
