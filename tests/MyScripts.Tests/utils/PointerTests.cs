/*
 * Checks the helpers that convert pointer input and world positions into screen, world or UI-local
 * coordinates, together with the visibility, range and hit tests. Scripted input takes effect when
 * the scene is stepped, so the tests move the pointer, step, and then ask the helper. Many
 * expected numbers rest on the main camera's view: pixel (640, 360) is its centre and one world
 * unit covers 72 pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.utils;

public class PointerTests
{
    private readonly UIScene scene = new();

    [Fact]
    public void CurClickPosition_reads_the_mouse_until_a_finger_touches()
    {
        var parent = scene.Rect("parent", null, 100, 50, 10, 10);
        scene.Input.MoveMouse(new Vector2(300, 400));
        scene.Step();

        // The result is relative to the parent: (300, 400) minus its position (100, 50). After the
        // touch, (110, 60) gives (10, 10) although the mouse has not moved.
        Assert.Equal(new Vector2(200, 350), UtilsExtend.CurClickPosition(parent, worldCamera: false));

        scene.Input.Touch(0, new Vector2(110, 60));
        scene.Step();
        Assert.Equal(new Vector2(10, 10), UtilsExtend.CurClickPosition(parent, worldCamera: false));
    }

    [Fact]
    public void CurClickPosition_through_the_main_camera_lands_in_world_space()
    {
        UIScene.MainCamera();
        var parent = new SceneObject("world parent").Transform;
        parent.Position = new Vector3(1, 1, 0);
        scene.Input.Touch(0, new Vector2(640, 360));
        scene.Step();

        var local = UtilsExtend.CurClickPosition(parent, worldCamera: true);

        // The touched pixel is the centre of the screen, which is world (0, 0), and the parent
        // stands at (1, 1).
        Assert.True(Vector2.Distance(new Vector2(-1, -1), local) < 1e-4f, local.ToString());
    }

    [Fact]
    public void Camera_helpers_fail_without_a_main_camera()
    {
        // No main camera is created in this test, which is what makes both calls throw.
        var node = new SceneObject("node").Transform;

        Assert.Throws<InvalidOperationException>(() => UtilsExtend.CurClickPosition(node, worldCamera: true));
        Assert.Throws<InvalidOperationException>(() => UtilsExtend.CheckIsInCarmera(node));
    }

    [Fact]
    public void ClickPosition_ignores_the_mouse()
    {
        scene.Input.MoveMouse(new Vector2(300, 400));
        scene.Input.PressMouse();
        scene.Step();
        // Even a pressed mouse leaves the result at zero as long as no finger is down.
        Assert.Equal(Vector2.Zero, UtilsExtend.ClickPosition());

        // Finger 3 is the only touch, so the position cannot depend on finger number 0 being
        // present.
        scene.Input.Touch(3, new Vector2(7, 8));
        scene.Step();
        Assert.Equal(new Vector2(7, 8), UtilsExtend.ClickPosition());
    }

    [Fact]
    public void IsPointOverUI_finds_graphics_under_the_point()
    {
        scene.Box("button", null, 100, 100, 50, 50);
        scene.Step();

        Assert.True(UtilsExtend.IsPointOverUI(new Vector2(120, 120)));
        // The z of 5 plays no part in the hit test.
        Assert.True(UtilsExtend.IsPointOverUI(new Vector3(120, 120, 5)));
        Assert.False(UtilsExtend.IsPointOverUI(new Vector2(10, 10)));
    }

    [Fact]
    public void IsPointOverUI_is_false_without_an_event_system()
    {
        scene.Box("button", null, 100, 100, 50, 50);
        // The box still lies under the point, so the false result comes from the disabled event
        // system alone.
        scene.EventSystem.Enabled = false;
        scene.Step();

        Assert.False(UtilsExtend.IsPointOverUI(new Vector2(120, 120)));
    }

    /// <summary>
    /// The view reaches 5 units up and about 8.89 to the side (640 / 72). So 8.8 and 4.9 are
    /// inside, -9 is outside, and 5, exactly on the edge, counts as outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(8.8f, 4.9f, true)]
    [InlineData(0f, 5f, false)]
    [InlineData(-9f, 0f, false)]
    public void CheckIsInCarmera_is_strict_at_the_edges_of_the_view(float x, float y, bool expected)
    {
        UIScene.MainCamera();
        var node = new SceneObject("node").Transform;
        node.Position = new Vector3(x, y, 10);

        Assert.Equal(expected, UtilsExtend.CheckIsInCarmera(node));
    }

    [Fact]
    public void CheckIsInCarmera_does_not_test_depth()
    {
        UIScene.MainCamera();
        var behind = new SceneObject("behind").Transform;
        // Centred in the view but on the far side of the camera. The answer is still true, so
        // callers who care about depth have to check it themselves.
        behind.Position = new Vector3(0, 0, -10);

        Assert.True(UtilsExtend.CheckIsInCarmera(behind));
    }

    [Theory]
    // One world unit is 72 pixels on a 720-pixel screen 10 units high; sizes 100 and 44 pixels give a
    // reach of √(72² + 22²) ≈ 75.3 pixels.
    [InlineData(1f, 0f, true)]
    [InlineData(1f, 0.3f, true)]
    [InlineData(1.1f, 0f, false)]
    public void CheckInRange_compares_the_screen_distance_with_half_the_summed_sizes(float dx, float dy, bool expected)
    {
        UIScene.MainCamera();
        // The sizes add up to (144, 44), half of which is (72, 22). An offset of (1, 0.3) units is
        // about 75.2 pixels and just within reach; 1.1 units is 79.2 and too far.
        var self = Sized("self", new Vector2(100, 44), Vector3.Zero);
        var other = Sized("other", new Vector2(44, 0), new Vector3(dx, dy, 0));

        Assert.Equal(expected, UtilsExtend.CheckInRange(self, other));
    }

    [Fact]
    public void ObjPositonToUILocalPosition_places_the_screen_point_in_the_overlay_node()
    {
        UIScene.MainCamera();
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(1, 2, 10);
        var parent = scene.Rect("parent", null, 40, 60, 10, 10);

        var local = UtilsExtend.ObjPositonToUILocalPosition(target, parent);
        // Without a parent the result is the target's own world position again, depth included.
        var roundTrip = UtilsExtend.ObjPositonToUILocalPosition(target);

        Assert.True(Vector2.Distance(new Vector2(640 + 72 - 40, 360 + 144 - 60), new Vector2(local.X, local.Y)) < 1e-3f, local.ToString());
        Assert.True(Vector3.Distance(target.Position, roundTrip) < 1e-4f, roundTrip.ToString());
    }

    [Fact]
    public void GetClickObj_is_the_selected_object()
    {
        Assert.Null(UtilsExtend.GetClickObj());

        var button = scene.Box("button", null, 100, 100, 50, 50).SceneObject;
        // The object is selected directly, with no simulated click, so the helper reads the event
        // system's selection and not what lies under the pointer.
        scene.EventSystem.SetSelectedObject(button);

        Assert.Same(button, UtilsExtend.GetClickObj());
    }

    /// <summary>
    /// The desktop platforms follow the mouse. A collider with another tag is hit but not accepted,
    /// and the marker then stays where it was.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, "Ground", true)]
    [InlineData(RuntimePlatform.WindowsPlayer, "Ground", true)]
    [InlineData(RuntimePlatform.LinuxPlayer, "Wall", false)]
    // On a device the mouse is not read: no finger, no move.
    [InlineData(RuntimePlatform.Android, "Ground", false)]
    public void ObjCastRayPosition_puts_the_object_on_the_tagged_collider_under_the_mouse(RuntimePlatform platform, string groundTag, bool moves)
    {
        scene.Host.Application.Platform = platform;
        UIScene.MainCamera();
        Ground(groundTag);
        var marker = new SceneObject("marker").Transform;
        marker.Position = new Vector3(50, 50, 50);
        scene.Input.MoveMouse(new Vector2(640 + 72, 360));
        scene.Step();

        UtilsExtend.ObjCastRayPosition(marker, "Ground");

        // 72 pixels right of the centre is x = 1, and the ray meets the box at z = 9. The extra
        // 0.1 in y is a lift added to the hit point.
        AssertNear(moves ? new Vector3(1, 0.1f, 9) : new Vector3(50, 50, 50), marker.Position);
    }

    [Fact]
    public void ObjCastRayPosition_on_a_device_follows_the_first_finger()
    {
        scene.Host.Application.Platform = RuntimePlatform.Android;
        UIScene.MainCamera();
        Ground("Ground");
        var marker = new SceneObject("marker").Transform;
        // 72 pixels left and 72 up puts the hit at (-1, 1, 9), to which the same 0.1 lift is
        // added.
        scene.Input.Touch(0, new Vector2(640 - 72, 360 + 72));
        scene.Step();

        UtilsExtend.ObjCastRayPosition(marker, "Ground");

        AssertNear(new Vector3(-1, 1.1f, 9), marker.Position);
    }

    // A wide box whose near face stands at z = 9 in front of the camera.
    private static void Ground(string tag)
    {
        var box = new SceneObject("ground") { Tag = tag }.AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(0, 0, 10);
        // A depth of 2 around z = 10 puts the near face at 9, and 40 by 40 units more than covers
        // the view, so any ray from the screen hits it.
        box.Size = new Vector3(40, 40, 2);
    }

    /// <summary>
    /// Compares by distance, since projecting through the camera leaves small float errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static RectTransform Sized(string name, Vector2 size, Vector3 position)
    {
        // The position is in world units and goes through the camera, while SizeDelta counts as
        // pixels, so the range test compares the two in screen space.
        var rect = new SceneObject(name).AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.Position = position;
        return rect;
    }
}
