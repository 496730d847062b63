namespace Demo.World;

/// <summary>
/// The eight directions the hero can face, as the joystick's angle splitter gives them, mapped onto
/// the five directions the frames are drawn in: the three western ones are the eastern ones mirrored.
/// </summary>
public static class Facing
{
    /// <summary>The drawn direction (0 south, 1 south-east, 2 east, 3 north-east, 4 north) and whether to mirror it.</summary>
    public static (int Drawn, bool Mirrored) Of(Vector2Int direction) => (direction.x, direction.y) switch
    {
        (0, -1) => (0, false),
        (1, -1) => (1, false),
        (1, 0) => (2, false),
        (1, 1) => (3, false),
        (0, 1) => (4, false),
        (-1, 1) => (3, true),
        (-1, 0) => (2, true),
        (-1, -1) => (1, true),
        _ => throw new ArgumentOutOfRangeException(nameof(direction), $"({direction.x}, {direction.y}) is not one of the eight directions"),
    };

    /// <summary>The key of a frame sequence: the action and the drawn direction.</summary>
    public static string Key(string action, int drawn) => action + "_" + drawn.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
