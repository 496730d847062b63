/*
 * Sets up three root canvases and a nested one, then compares text descriptions of what is drawn
 * before and after a change. The constructor ends with a first collection, so a test starts with
 * batches already kept. The rows of Inputs are static and receive the test instance, through which
 * they reach its fields and its graphics by name. Drawn turns a collection into strings that later
 * changes cannot alter, while the two CountingGraphic components reveal whether their canvas was
 * built again, which equal strings could not show.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Testing.Scenes;

namespace Engine.Tests.UI;

/// <summary>
/// A root canvas keeps its batches while nothing drawn on it changes. Each input that changes what the
/// interface draws must show in the next frame's collection, exactly as a collection from scratch has it; a
/// collection with nothing changed builds nothing again, and a change on one canvas leaves the others.
/// </summary>
public class KeptBatchesTests
{
    private readonly UIScene scene = new();
    /// <summary>
    /// Not given to an image during set-up, so that assigning it in the "image sprite" row is a
    /// real change.
    /// </summary>
    private readonly Sprite icon = new(new Texture2D(32, 32));
    private readonly Dictionary<string, Graphic> graphics = new();
    private readonly Canvas popup;
    private readonly Canvas nested;
    private readonly RectMask mask;
    private readonly Camera camera;
    private readonly CountingGraphic onMain;
    private readonly CountingGraphic onPopup;

    public KeptBatchesTests()
    {
        // Anchored to both corners with no size of its own, the backdrop is as large as the
        // canvas, so a new screen size changes what is drawn.
        var backdrop = Add<Image>("backdrop", null, 0, 0, 0, 0).RectTransform;
        (backdrop.AnchorMin, backdrop.AnchorMax) = (Vector2.Zero, Vector2.One);
        var panel = Add<Image>("panel", null, 100, 100, 400, 300);
        Add<Image>("icon", panel, 10, 10, 32, 32);
        var label = Add<Text>("label", panel, 50, 10, 200, 30);
        ((Text)label).Content = "Level 12";
        var viewport = Add<Image>("viewport", panel, 10, 60, 300, 100);
        // The rows straddle the mask's edges: in a viewport 100 high, row 1 spans 60 to 140 and
        // row 2 spans -40 to 40. Moving or resizing the mask therefore alters what is visible of
        // them.
        mask = viewport.SceneObject.AddComponent<RectMask>();
        Add<Image>("row 1", viewport, 0, 60, 300, 80);
        Add<Image>("row 2", viewport, 0, -40, 300, 80);
        var badge = scene.Rect("badge holder", panel, 300, 200, 50, 50);
        nested = badge.SceneObject.AddComponent<Canvas>();
        // Sorting on its own is what the "nested canvas stops sorting on its own" row later takes
        // away.
        nested.OverrideSorting = true;
        nested.SortingOrder = 5;
        Add<Image>("badge", badge, 0, 0, 50, 50);
        onMain = scene.Rect("counted", panel, 0, 0, 10, 10).SceneObject.AddComponent<CountingGraphic>();

        // Created without a parent, this is a root canvas of its own, with batches kept apart from
        // the main canvas.
        popup = new SceneObject("popup").AddComponent<Canvas>();
        popup.SortingOrder = 2;
        Add<Image>("dialog", popup, 500, 300, 200, 100);
        onPopup = scene.Rect("counted too", popup, 0, 0, 10, 10).SceneObject.AddComponent<CountingGraphic>();

        camera = UIScene.MainCamera();
        var world = new SceneObject("world canvas").AddComponent<Canvas>();
        (world.RenderMode, world.WorldCamera) = (CanvasRenderMode.ScreenSpaceCamera, camera);
        Add<Image>("marker", world, 600, 300, 50, 50);
        // The first collection builds everything, so rebuilds counted later come from what a test
        // does.
        scene.UI.CollectDrawBatches();
    }

    /// <summary>
    /// The name in a row only labels the test case and its failure message; the action makes the
    /// change. A new row must alter something that Describe prints, or the test fails with "nothing
    /// drawn changed".
    /// </summary>
    public static TheoryData<string, Action<KeptBatchesTests>> Inputs => new()
    {
        { "image colour", t => t.Image("icon").Color = Color.Red },
        { "image sprite", t => t.Image("icon").Sprite = t.icon },
        { "image fill", t => (t.Image("panel").Type, t.Image("panel").FillAmount) = (ImageType.Filled, 0.5f) },
        { "tint", t => t.Image("icon").Tint = new Color(1, 1, 1, 0.5f) },
        { "text content", t => t.Text("label").Content = "Level 13" },
        { "text colour", t => t.Text("label").Color = new Color(0, 1, 0) },
        { "font size", t => t.Text("label").FontSize = 24 },
        { "rectangle size", t => t.Image("icon").RectTransform.SizeDelta = new Vector2(64, 64) },
        { "rectangle moved", t => t.Image("icon").RectTransform.AnchoredPosition = new Vector2(20, 20) },
        { "parent moved", t => t.Image("panel").RectTransform.AnchoredPosition = new Vector2(0, 0) },
        { "parent turned", t => t.Image("panel").Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f) },
        { "parent scaled", t => t.Image("panel").Transform.LocalScale = new Vector3(2, 2, 1) },
        { "list scrolled", t => t.Image("row 1").RectTransform.AnchoredPosition = new Vector2(0, 20) },
        { "mask resized", t => t.mask.RectTransform.SizeDelta = new Vector2(300, 40) },
        { "mask moved", t => t.mask.RectTransform.AnchoredPosition = new Vector2(10, 80) },
        { "mask disabled", t => t.mask.Enabled = false },
        { "graphic disabled", t => t.Image("icon").Enabled = false },
        { "object deactivated", t => t.Image("viewport").SceneObject.SetActive(false) },
        { "graphic destroyed", t => EngineObject.Destroy(t.Image("icon").SceneObject) },
        { "graphic added", t => t.Add<Image>("new", t.Image("panel"), 5, 5, 20, 20) },
        { "sibling order", t => t.Image("icon").Transform.SetSiblingIndex(5) },
        { "moved to the other canvas", t => t.Image("icon").Transform.SetParent(t.popup.Transform, worldPositionStays: false) },
        { "canvas sorting order", t => t.popup.SortingOrder = -1 },
        { "nested canvas stops sorting on its own", t => t.nested.OverrideSorting = false },
        { "canvas disabled", t => t.popup.Enabled = false },
        { "screen resized", t => t.scene.UI.ScreenSize = new Vector2(800, 600) },
        { "camera of a camera canvas moved", t => t.camera.Transform.Position = new Vector3(3, 0, 0) },
        { "camera of a camera canvas zoomed", t => t.camera.OrthographicSize = 8 },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_change_shows_in_the_next_collection_as_a_fresh_one_has_it(string input, Action<KeptBatchesTests> change)
    {
        var before = Drawn();

        change(this);
        scene.Step();
        // Taken before MarkAllChanged, while kept batches may still be reused; taken after it, a
        // stale batch would go unnoticed.
        var next = Drawn();

        // Without this check, a change with no visible effect would pass the comparison below and
        // prove nothing.
        Assert.False(before.SequenceEqual(next), $"{input}: nothing drawn changed");
        // Forces the last collection to start from scratch, which makes it the reference for the
        // one that could reuse batches.
        scene.UI.MarkAllChanged();
        Assert.Equal(Drawn(), next);
    }

    [Fact]
    public void A_collection_with_nothing_changed_builds_nothing_again_and_draws_the_same()
    {
        var before = Drawn();
        // Read after a collection, so work still pending from the set-up is not counted against
        // the steps below.
        var rebuilt = (onMain.Rebuilds, onPopup.Rebuilds);

        scene.Step(3);

        Assert.Equal(before, Drawn());
        // Compared after the second Drawn, so the counts cover that collection as well as the
        // steps.
        Assert.Equal(rebuilt, (onMain.Rebuilds, onPopup.Rebuilds));
    }

    [Fact]
    public void A_change_on_one_canvas_collects_that_canvas_only()
    {
        var (main, other) = (onMain.Rebuilds, onPopup.Rebuilds);

        // The dialog is on the popup canvas, so only that canvas's counter may rise, and by
        // exactly one. The counting graphic itself is untouched: it is rebuilt because its canvas
        // is.
        Image("dialog").Color = new Color(0, 0, 1);
        Drawn();
        Assert.Equal((main, other + 1), (onMain.Rebuilds, onPopup.Rebuilds));

        // Row 2 is on the main canvas, so now the main counter rises and the popup's stays at its
        // earlier one extra.
        Image("row 2").RectTransform.AnchoredPosition = new Vector2(0, -30);
        Drawn();
        Assert.Equal((main + 1, other + 1), (onMain.Rebuilds, onPopup.Rebuilds));
    }

    /// <summary>
    /// Throws if the name was not added through Add or belongs to another type of graphic.
    /// </summary>
    private Image Image(string name) => (Image)graphics[name];

    private Text Text(string name) => (Text)graphics[name];

    /// <summary>
    /// Registers the graphic under its name for the lookups above; adding a name again replaces the
    /// earlier entry. The counting graphics bypass this and are held in fields.
    /// </summary>
    private T Add<T>(string name, Component? parent, float x, float y, float width, float height)
        where T : Graphic
    {
        var graphic = scene.Rect(name, parent, x, y, width, height).SceneObject.AddComponent<T>();
        graphics[name] = graphic;
        return graphic;
    }

    /// <summary>What the interface draws now: batch by batch, each item with its corners, colour, sprite, text and clip.</summary>
    private List<string> Drawn() => scene.UI.CollectDrawBatches()
        .Select(b => $"{b.Canvas.Name} {b.RenderMode} {b.SortingOrder}: " + string.Join("; ", b.Items.Select(Describe)))
        .ToList();

    /// <summary>
    /// Corners are rounded to one decimal, so a shift of a few hundredths may not show. Three
    /// corners are enough to reveal a turn as well as a move or a new size. Sprites are told apart
    /// by hash code.
    /// </summary>
    private static string Describe(UIDrawItem item) =>
        $"{item.BottomLeft:F1} {item.TopRight:F1} {item.TopLeft:F1} {item.Color} {item.Sprite?.GetHashCode()} {item.Text} {item.FontSize} {item.Clip}";

    /// <summary>A plain block that counts how often its geometry is brought up to date.</summary>
    private sealed class CountingGraphic : Graphic
    {
        public int Rebuilds { get; private set; }

        /// <summary>
        /// Counts a call whatever update it is given, then lets the base class do the real work so
        /// the block is still drawn.
        /// </summary>
        public override void Rebuild(CanvasUpdate update)
        {
            Rebuilds++;
            base.Rebuild(update);
        }
    }
}
