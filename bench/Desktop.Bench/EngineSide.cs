/*
 * Builds the bench scene for the engine: a camera, an atlas cut into frames, one object per orbit,
 * and a canvas with the bar, gauges, labels and list. Moving sprites get a behaviour that works
 * out their place from the scene time on each update; still ones are placed once through the same
 * static method and get no behaviour. The static flag is shared by those behaviours and switched
 * from outside between runs of frames. Positions and sizes must match the plain side's, or the two
 * timings no longer compare.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Bench;

/// <summary>The bench content as an engine scene: one behaviour per moving sprite, the interface as canvases.</summary>
internal static class EngineSide
{
    /// <summary>While set the sprites stand still, for what a frame costs when nothing moved.</summary>
    public static bool Still { get; set; }

    public static SceneDefinition Scene(BenchScene content) => new("bench", _ =>
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // Half the screen height in world units, 720 / 2 / 100 = 3.6, so one unit covers 100
        // pixels, the scale Place divides by.
        camera.OrthographicSize = BenchContent.Height / 2f / BenchContent.PixelsPerUnit;
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        camera.Transform.Position = new Vector3(0, 0, -10);

        var atlas = new Texture2D(BenchContent.AnimationFrames * BenchContent.FrameSize, BenchContent.FrameSize, "atlas");
        var pixels = BenchContent.AtlasPixels();
        for (var i = 0; i < pixels.Length; i++)
        {
            // Unrolls the row-by-row array: the atlas is 128 wide, so index 130 lands at x 2, y 1.
            atlas.SetPixel(i % atlas.Width, i / atlas.Width, pixels[i]);
        }

        atlas.Apply();
        var frames = Enumerable.Range(0, BenchContent.AnimationFrames)
            .Select(f => new Sprite(atlas, new Rect(f * BenchContent.FrameSize, 0, BenchContent.FrameSize, BenchContent.FrameSize), Sprite.CenterPivot))
            .ToArray();
        foreach (var orbit in content.Orbits)
        {
            var obj = new SceneObject("sprite");
            var display = obj.AddComponent<SpriteRenderer>();
            display.SortingOrder = orbit.SortingOrder;
            if (orbit.Moves)
            {
                display.Sprite = frames[0];
                var mover = obj.AddComponent<Orbiter>();
                mover.Orbit = orbit;
                mover.Frames = frames;
            }
            else
            {
                // At time 0 the angle is the phase itself, and a phase of 5.2 picks frame 5 % 4 =
                // 1.
                Orbiter.Place(obj.Transform, display, orbit, frames, 0);
            }
        }

        BuildInterface(frames[0]);
    });

    private static void BuildInterface(Sprite icon)
    {
        var canvas = new SceneObject("hud").AddComponent<Canvas>();
        var bar = Box<Image>(canvas, 0, BenchContent.Height - 80, BenchContent.Width, 80);
        bar.Color = new Color(0, 0, 0, 0.6f);
        for (var i = 0; i < BenchContent.Icons; i++)
        {
            Box<Image>(bar, 10 + i * 70, 10, 60, 60).Sprite = icon;
        }

        for (var g = 0; g < 2; g++)
        {
            var gauge = Box<Image>(bar, 720, 12 + g * 32, 300, 24);
            gauge.Color = g == 0 ? new Color(0.9f, 0.2f, 0.2f) : new Color(0.2f, 0.5f, 0.9f);
            gauge.Type = ImageType.Filled;
            // Gives 0.37 and 0.62, the shares the plain side turns into widths.
            gauge.FillAmount = 0.37f + g * 0.25f;
        }

        for (var i = 0; i < BenchContent.Labels.Length; i++)
        {
            // Four labels to a line: index 5 goes to column 1 of the second line, at x 320, y 554.
            var label = Box<Text>(canvas, 20 + (i % 4) * 300, BenchContent.Height - 130 - (i / 4) * 36, 280, 32);
            label.Content = BenchContent.Labels[i];
            label.FontSize = 24;
        }

        var viewport = Box<Image>(canvas, BenchContent.Width - 320, 20, 300, 400);
        viewport.Color = new Color(0, 0, 0, 0.5f);
        viewport.SceneObject.AddComponent<RectMask>();
        // Twenty rows of 40 need 800 in a viewport 400 high, so the later ones are left to the
        // mask: index 10 sits at y -35 with one unit of its height inside.
        for (var r = 0; r < BenchContent.Rows; r++)
        {
            var row = Box<Image>(viewport, 5, 400 - (r + 1) * BenchContent.RowHeight + 5, 290, BenchContent.RowHeight - 4);
            row.Color = new Color(0.3f, 0.3f, 0.35f);
            Box<Image>(row, 4, 2, 32, 32).Sprite = icon;
            var text = Box<Text>(row, 44, 2, 240, 32);
            text.Content = $"道具 {r + 1} item";
            text.FontSize = 20;
        }
    }

    /// <summary>
    /// With anchors and pivot at zero, x and y place the box's lower-left corner relative to its
    /// parent's.
    /// </summary>
    private static T Box<T>(Component parent, float x, float y, float width, float height)
        where T : Graphic
    {
        var rect = new SceneObject(typeof(T).Name).AddComponent<RectTransform>();
        rect.SetParent(parent.Transform, worldPositionStays: false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect.SceneObject.AddComponent<T>();
    }

    /// <summary>Moves, turns and animates one sprite.</summary>
    private sealed class Orbiter : Behaviour
    {
        public BenchContent.Orbit Orbit;
        public Sprite[] Frames = [];
        private SpriteRenderer? display;

        protected override void Start() => display = GetComponent<SpriteRenderer>();

        protected override void Update()
        {
            // The sprite keeps its last place. No movement is accumulated, so once the flag clears
            // it goes straight to where the time puts it.
            if (Still)
            {
                return;
            }

            // The frame's time, read once a frame as the plain side reads its clock.
            Place(Transform, display!, Orbit, Frames, Time.SceneTime);
        }

        public static void Place(Transform transform, SpriteRenderer display, BenchContent.Orbit orbit, Sprite[] frames, float time)
        {
            var pixels = BenchContent.PositionAt(orbit, time, out var angle);
            // Moves the origin from the lower-left corner to the screen's middle, then scales:
            // (1280, 720) becomes (6.4, 3.6).
            var world = (pixels - new Vector2(BenchContent.Width, BenchContent.Height) / 2) / BenchContent.PixelsPerUnit;
            transform.LocalPosition = new Vector3(world, 0);
            transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            display.Sprite = frames[BenchContent.FrameAt(orbit, time)];
        }
    }
}
