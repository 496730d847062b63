/*
 * Moves and scales a panel, then hands its icon to another panel, and compares the corners of the
 * one draw item after each step. The steps build on one another, so the expected numbers hold only
 * in this order.
 */
using System.Numerics;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

/// <summary>Items are taken to world space through matrices kept between frames; a move above a graphic must still reach its item.</summary>
public class DrawnCornersTests
{
    private readonly UIScene scene = new();

    [Fact]
    public void Moving_or_scaling_a_panel_and_moving_a_graphic_to_another_panel_move_its_drawn_corners()
    {
        var panel = scene.Rect("panel", null, 100, 100, 400, 400);
        var elsewhere = scene.Rect("elsewhere", null, 600, 50, 100, 100);
        var icon = scene.Box("icon", panel, 10, 20, 30, 40);
        Assert.Equal((new Vector3(110, 120, 0), new Vector3(140, 160, 0)), Corners());

        panel.AnchoredPosition = new Vector2(200, 300);
        Assert.Equal((new Vector3(210, 320, 0), new Vector3(240, 360, 0)), Corners());

        // The icon's offset and size double around the panel's position: 200 + 2 × 10 = 220 and
        // 220 + 2 × 30 = 280.
        panel.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal((new Vector3(220, 340, 0), new Vector3(280, 420, 0)), Corners());

        // The offset (10, 20) now counts from (600, 50), and the size is 30×40 again because the
        // scale belonged to the old panel.
        icon.RectTransform.SetParent(elsewhere, worldPositionStays: false);
        Assert.Equal((new Vector3(610, 70, 0), new Vector3(640, 110, 0)), Corners());
    }

    private (Vector3 BottomLeft, Vector3 TopRight) Corners()
    {
        var item = Assert.Single(scene.UI.CollectDrawBatches().SelectMany(b => b.Items));
        return (item.BottomLeft, item.TopRight);
    }
}
