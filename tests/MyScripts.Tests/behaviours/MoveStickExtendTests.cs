/*
 * Checks that an angle in degrees falls into one of eight directions, in sectors 45 degrees wide:
 * 22.5 still gives (1, 0), 22.6 gives (1, 1), and past 337.5 the result wraps round to (1, 0).
 */
namespace MyScripts.Tests.behaviours;

public class MoveStickExtendTests
{
    [Theory]
    [InlineData(0f, 1, 0)]
    [InlineData(22.5f, 1, 0)]
    [InlineData(22.6f, 1, 1)]
    [InlineData(67.5f, 1, 1)]
    [InlineData(67.6f, 0, 1)]
    [InlineData(112.5f, 0, 1)]
    [InlineData(112.6f, -1, 1)]
    [InlineData(157.5f, -1, 1)]
    [InlineData(157.6f, -1, 0)]
    [InlineData(202.5f, -1, 0)]
    [InlineData(202.6f, -1, -1)]
    [InlineData(247.5f, -1, -1)]
    [InlineData(247.6f, 0, -1)]
    [InlineData(292.5f, 0, -1)]
    [InlineData(292.6f, 1, -1)]
    [InlineData(337.5f, 1, -1)]
    [InlineData(337.6f, 1, 0)]
    [InlineData(359.9f, 1, 0)]
    public void AngleFallsIntoItsSectorWithTheUpperBoundIncluded(float angle, int x, int y) =>
        Assert.Equal(new Vector2Int(x, y), MoveStickExtend_.AngleSpliter(angle));
}
