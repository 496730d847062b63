/*
 * Checks the RectTransform extension methods on one box of 200 by 100 whose pivot is off centre
 * and whose Z is 4. The uneven pivot gives each corner and each axis a different expected number,
 * so swapped corners or axes show up. The Z value reveals a setter that takes a Vector2 but loses
 * the depth.
 */
using System.Numerics;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.behaviours;

public class RectTransformExtensionsTests
{
    private readonly UIScene scene = new();
    private readonly RectTransform rect;

    public RectTransformExtensionsTests()
    {
        rect = scene.Rect("Box", null, 100, 100, 200, 100);
        rect.Pivot = new Vector2(0.25f, 0.75f);
        rect.LocalPosition = rect.LocalPosition with { Z = 4 };
    }

    [Theory]
    [InlineData("LeftBottom", 60, 85)]
    [InlineData("LeftTop", 60, -15)]
    [InlineData("RightBottom", -140, 85)]
    [InlineData("RightTop", -140, -15)]
    public void CornerSettersPutThatCornerAtThePoint(string corner, float x, float y)
    {
        // The expected position is that of the pivot, not the corner. For LeftBottom it lies 0.25
        // * 200 right of and 0.75 * 100 above the point: (10 + 50, 10 + 75) = (60, 85).
        var at = new Vector2(10, 10);
        Action<RectTransform, Vector2> set = corner switch
        {
            "LeftBottom" => RectTransformExtensions.SetLeftBottomPosition,
            "LeftTop" => RectTransformExtensions.SetLeftTopPosition,
            "RightBottom" => RectTransformExtensions.SetRightBottomPosition,
            _ => RectTransformExtensions.SetRightTopPosition,
        };
        set(rect, at);
        Assert.Equal(new Vector3(x, y, 4), rect.LocalPosition);
    }

    [Fact]
    public void Size_changes_around_the_pivot()
    {
        var pivotBefore = rect.Position;
        rect.SetSizeDelta(new Vector2(400, 300));
        Assert.Equal(new Vector2(400, 300), rect.GetSize());
        Assert.Equal(pivotBefore, rect.Position);
        // The lower left corner starts at (50, 25). Both sides grow by 200, a quarter of it to the
        // left and three quarters downwards, which gives (0, -125).
        Assert.Equal(new Vector2(50 - 200 * 0.25f, 25 - 200 * 0.75f), rect.OffsetMin);

        rect.SetWidth(100);
        rect.SetHeight(20);
        Assert.Equal(new Vector2(100, 20), rect.GetSize());
        Assert.Equal(100, rect.GetWidth());
        Assert.Equal(20, rect.GetHeight());
        Assert.Equal(pivotBefore, rect.Position);
    }

    [Fact]
    public void Pivot_anchors_scale_and_position()
    {
        rect.LocalScale = new Vector3(3, 3, 3);
        rect.SetDefaultScale();
        Assert.Equal(Vector3.One, rect.LocalScale);

        rect.SetPivotAndAnchors(new Vector2(1, 0));
        Assert.Equal(new Vector2(1, 0), rect.Pivot);
        Assert.Equal(new Vector2(1, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 0), rect.AnchorMax);

        rect.SetLocalPosition(new Vector2(7, 8));
        Assert.Equal(new Vector3(7, 8, 4), rect.LocalPosition);
    }
}
