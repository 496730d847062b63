/*
 * Checks what the UI hands over for drawing: rectangles, texture coordinates, colours, clips, and
 * the order and grouping of batches. The tests set up graphics on a shared scene, collect the draw
 * batches on demand and compare the items with numbers worked out by hand. Items flattens the
 * batches of the canvases into one list, and Bounds turns an item's world corners into a rectangle
 * in x and y. Some tests also tap, to show where being drawn and being hit go together and where
 * they differ.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

public class DrawingTests
{
    private readonly UIScene scene = new();

    /// <summary>
    /// The columns are method, origin, expected rectangle, and the lowest and highest texture
    /// coordinates. For a horizontal fill from the end, a quarter of 200 is 50, so the rectangle
    /// starts at x 150. The sprite's u range is 0.5 wide, so u starts at 0.5 + 0.75 × 0.5 = 0.875.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, LayoutRect, Vector2, Vector2> Fills => new()
    {
        // A 200×100 image filled to a quarter; its sprite spans u 0.5..1 of the texture.
        { FillMethod.Horizontal, FillOrigin.Start, new(0, 0, 50, 100), new(0.5f, 0), new(0.625f, 1) },
        { FillMethod.Horizontal, FillOrigin.End, new(150, 0, 50, 100), new(0.875f, 0), new(1, 1) },
        { FillMethod.Vertical, FillOrigin.Start, new(0, 0, 200, 25), new(0.5f, 0), new(1, 0.25f) },
        { FillMethod.Vertical, FillOrigin.End, new(0, 75, 200, 25), new(0.5f, 0.75f), new(1, 1) },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_shows_its_fill_amount_from_its_origin(FillMethod method, FillOrigin origin, LayoutRect shown, Vector2 uvMin, Vector2 uvMax)
    {
        var image = scene.Box("bar", null, 0, 0, 200, 100);
        image.Sprite = RightHalfSprite("bar");
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        // Must match the quarter that the expected values in Fills are worked out for.
        image.FillAmount = 0.25f;

        var item = Assert.Single(Items());

        Assert.Equal(shown, Bounds(item));
        Assert.Equal(uvMin, item.UvMin);
        Assert.Equal(uvMax, item.UvMax);
        Assert.Same(image.Sprite, item.Sprite);
    }

    [Fact]
    public void The_fill_amount_stays_within_0_and_1_and_an_empty_fill_draws_nothing()
    {
        var image = scene.Box("bar", null, 0, 0, 200, 100);
        image.Type = ImageType.Filled;

        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);
        // An amount of 0 yields no item at all, rather than one with zero width.
        Assert.Empty(Items());

        image.FillAmount = 0.5f;
        // Neither method nor origin was set, so the left half shows that the default is a
        // horizontal fill from the start.
        Assert.Equal(new LayoutRect(0, 0, 100, 100), Bounds(Assert.Single(Items())));
    }

    [Fact]
    public void Native_size_is_the_sprite_pixel_size_on_collapsed_anchors()
    {
        var image = scene.Box("frame", null, 10, 10, 5, 5);
        // Spreads the anchors so that the size delta would be added to the canvas size.
        // SetNativeSize has to bring AnchorMax back to AnchorMin before 64×32 can be the real
        // size.
        image.RectTransform.AnchorMax = Vector2.One;
        image.Sprite = RightHalfSprite("frame");

        image.SetNativeSize();

        Assert.Equal(Vector2.Zero, image.RectTransform.AnchorMax);
        Assert.Equal(new Vector2(64, 32), image.RectTransform.SizeDelta);
        Assert.Equal(new LayoutRect(10, 10, 64, 32), Bounds(Assert.Single(Items())));
    }

    [Fact]
    public void A_graphic_without_geometry_draws_nothing_and_still_takes_hits()
    {
        // Its Rebuild override is empty, so there is no geometry to collect, while raycasting
        // still finds its rectangle.
        var area = scene.Rect("area", null, 0, 0, 100, 100).SceneObject.AddComponent<HitAreaGraphic>();
        scene.Record(area);

        Assert.Empty(Items());
        scene.Tap(new Vector2(50, 50));
        Assert.Contains("area:Click", scene.Journal);
    }

    [Fact]
    public void Batches_come_camera_canvases_first_then_overlays_by_sorting_order()
    {
        var world = new SceneObject("World").AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var camera = new OrthographicProjector(new Vector3(0, 0, -10), 100, UISystem.DefaultScreenSize);
        world.WorldCamera = camera;
        // Higher than the sorting orders of the overlays, yet this batch is expected first,
        // because camera canvases come before overlays.
        world.SortingOrder = 99;
        scene.Box("in world", world, 0, 0, 10, 10);
        var panel = scene.Box("panel", null, 0, 0, 100, 100);
        var popup = scene.Box("popup", panel, 0, 0, 50, 50);
        var layer = popup.SceneObject.AddComponent<Canvas>();
        // Gives popup and what lies below it a batch of their own instead of a place in the root
        // canvas's batch.
        layer.OverrideSorting = true;
        layer.SortingOrder = 3;
        var inner = scene.Box("inner", popup, 0, 0, 10, 10);
        // A nested canvas without OverrideSorting gets no batch; its graphic stays in the batch of
        // popup's canvas.
        inner.SceneObject.AddComponent<Canvas>();
        scene.Box("after", null, 200, 0, 10, 10);

        var batches = scene.UI.CollectDrawBatches();

        Assert.Equal([world, scene.Canvas, layer], batches.Select(b => b.Canvas));
        Assert.Equal([CanvasRenderMode.ScreenSpaceCamera, CanvasRenderMode.ScreenSpaceOverlay, CanvasRenderMode.ScreenSpaceOverlay], batches.Select(b => b.RenderMode));
        Assert.Same(camera, batches[0].Camera);
        // The root batch holds panel and after, and the layer's batch holds popup and inner.
        // "after" is second in the root batch because popup's subtree has left it.
        Assert.Equal(2, batches[1].Items.Count);
        Assert.Equal(2, batches[2].Items.Count);
        Assert.Equal(new LayoutRect(200, 0, 10, 10), Bounds(batches[1].Items[1]));
    }

    [Fact]
    public void Each_collection_shows_the_hierarchy_as_it_is_then()
    {
        var panel = scene.Box("panel", null, 0, 0, 100, 100);
        var popup = scene.Box("popup", panel, 0, 0, 50, 50);
        var layer = popup.SceneObject.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        var after = scene.Box("after", null, 200, 0, 10, 10);
        // The root canvas draws panel and after, and the layer draws popup.
        Assert.Equal([2, 1], scene.UI.CollectDrawBatches().Select(b => b.Items.Count));

        layer.OverrideSorting = false;
        after.SceneObject.SetActive(false);
        // Popup is back in the root batch and after is inactive, so the one batch holds panel and
        // popup.
        Assert.Equal([2], scene.UI.CollectDrawBatches().Select(b => b.Items.Count));

        layer.OverrideSorting = true;
        after.SceneObject.SetActive(true);
        var batches = scene.UI.CollectDrawBatches();
        Assert.Equal([scene.Canvas, layer], batches.Select(b => b.Canvas));
        Assert.Equal([2, 1], batches.Select(b => b.Items.Count));
        Assert.Equal(new LayoutRect(200, 0, 10, 10), Bounds(batches[0].Items[1]));
    }

    [Fact]
    public void Items_carry_world_corners_tinted_colour_and_their_mask_clip()
    {
        var view = scene.Rect("view", null, 100, 100, 200, 200);
        view.SceneObject.AddComponent<RectMask>();
        // Offsets count from the parent's corner: 100 + 0 and 100 + 150 put the row at (100, 250).
        // It ends at x 500, well past the mask's edge at 300.
        var image = scene.Box("row", view, 0, 150, 400, 100);
        image.Color = new Color(1, 0.5f, 0, 0.8f);
        image.Tint = new Color(0.5f, 1, 1, 0.5f);

        var item = Assert.Single(Items());

        Assert.Equal(new Vector3(100, 250, 0), item.BottomLeft);
        Assert.Equal(new Vector3(500, 350, 0), item.TopRight);
        // Colour and tint are multiplied channel by channel, so alpha is 0.8 × 0.5 = 0.4.
        Assert.Equal(new Color(0.5f, 0.5f, 0, 0.4f), item.Color);
        // The mask does not shorten the corners; its rectangle travels with the item as a clip.
        Assert.Equal(new LayoutRect(100, 100, 200, 200), item.Clip);
    }

    [Fact]
    public void Hidden_and_disabled_graphics_are_neither_drawn_nor_hit()
    {
        var shown = scene.Box("shown", null, 0, 0, 100, 100);
        var hidden = scene.Box("hidden", shown, 0, 0, 100, 100);
        var disabled = scene.Box("disabled", shown, 0, 0, 100, 100);
        // Both children cover the shown box completely and would take the tap if they still
        // counted. One is switched off through its object, the other only through its component.
        hidden.SceneObject.SetActive(false);
        disabled.Enabled = false;
        scene.Record(shown);

        Assert.Single(Items());
        scene.Tap(new Vector2(50, 50));
        Assert.Contains("shown:Click", scene.Journal);
    }

    /// <summary>
    /// Collects anew on every call, so a test can change the scene and ask again.
    /// </summary>
    private List<UIDrawItem> Items() => scene.UI.CollectDrawBatches().SelectMany(b => b.Items).ToList();

    private static LayoutRect Bounds(UIDrawItem item) =>
        LayoutRect.FromMinMax(new Vector2(item.BottomLeft.X, item.BottomLeft.Y), new Vector2(item.TopRight.X, item.TopRight.Y));

    /// <summary>A 64×32 sprite taking the right half of a 128×32 texture.</summary>
    private static Sprite RightHalfSprite(string name) =>
        new(new Texture2D(128, 32, name), new Rect(64, 0, 64, 32), Sprite.CenterPivot, name: name);
}
