/*
 * Checks an on-screen stick by feeding it touches and reading its callbacks, knob and images.
 * Fixture builds the scene and writes each callback into a journal, keeping the latest direction
 * and angle. Swipe leaves finger 0 down, so a later Swipe continues the same drag until Lift. A
 * drag begins with the first real move inside the touch area; the stick jumps to that point, and
 * knob positions are measured from there.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.behaviours;

public class MoveStickTests
{
    private const float Radius = 100;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drag_reports_the_knob_on_the_rim_and_its_angle(bool canvasThroughCamera)
    {
        var f = new Fixture(canvasThroughCamera);
        // The first point only puts the finger down. The move to the second starts the drag and
        // becomes the stick's centre, so begin is reported without a direction or angle.
        f.Scene.Swipe(new Vector2(300, 300), new Vector2(310, 300));
        Assert.Equal(["begin"], f.Journal);
        AssertNear(new Vector2(310, 300), f.Stick.AnchoredPosition);

        // Three radii to the right: pulled back onto the rim.
        f.Scene.Swipe(new Vector2(610, 300));
        AssertNear(new Vector2(Radius, 0), Xy(f.Knob.LocalPosition));
        AssertNear(Vector2.UnitX, f.LastDirection);
        Assert.Equal(0, f.LastAngle, 2);

        f.Scene.Swipe(new Vector2(310, 0));
        // Angles run counter-clockwise from the right, from 0 up to 360: straight down is 270, not
        // -90.
        Assert.Equal(270, f.LastAngle, 2);
        f.Scene.Swipe(new Vector2(10, 300));
        Assert.Equal(180, f.LastAngle, 2);
        f.Scene.Swipe(new Vector2(310, 600));
        Assert.Equal(90, f.LastAngle, 2);

        // Back on the centre: no direction, angle 0.
        f.Scene.Swipe(new Vector2(310, 300));
        AssertNear(Vector2.Zero, f.LastDirection);
        Assert.Equal(0, f.LastAngle, 2);
    }

    [Fact]
    public void Knob_inside_the_rim_stays_unless_it_must_sit_on_the_circle()
    {
        var f = new Fixture();
        f.Scene.Swipe(new Vector2(300, 300), new Vector2(310, 300), new Vector2(340, 340));
        // (340, 340) is (30, 40) from the centre, a length of 50 and inside the radius, so the
        // knob stays there. The direction is still scaled to length 1.
        AssertNear(new Vector2(30, 40), Xy(f.Knob.LocalPosition));
        AssertNear(new Vector2(0.6f, 0.8f), f.LastDirection);

        f.MoveStick.onCircle = true;
        // The finger already rests at (340, 340), so it moves one pixel away and back to give the
        // stick a new move to handle.
        f.Scene.Swipe(new Vector2(340, 341), new Vector2(340, 340));
        // The same direction, stretched from length 50 to the full radius of 100.
        AssertNear(new Vector2(60, 80), Xy(f.Knob.LocalPosition));
    }

    [Fact]
    public void Touches_that_never_drag_cause_nothing()
    {
        var f = new Fixture();

        // Down outside the touch area (the left half) and staying there.
        f.Scene.Swipe(new Vector2(900, 300), new Vector2(950, 300), new Vector2(1000, 200));
        f.Scene.Input.Lift(0);
        f.Scene.Step(2);

        // A tap inside that moves less than half a pixel.
        f.Scene.Swipe(new Vector2(300, 300), new Vector2(300.2f, 300.2f));
        f.Scene.Input.Lift(0);
        f.Scene.Step(2);

        Assert.Empty(f.Journal);
        // Still at the place given by the fixture, so neither touch moved the stick.
        Assert.Equal(100, f.Stick.AnchoredPosition.X);
    }

    [Fact]
    public void Touch_that_starts_outside_is_picked_up_once_inside()
    {
        var f = new Fixture();
        f.Scene.Swipe(new Vector2(900, 300), new Vector2(600, 300), new Vector2(560, 300));
        Assert.Equal(["begin"], f.Journal);
        // The centre is 560 and not 600: the first point inside only counts as the touch down, and
        // the next move begins the drag.
        AssertNear(new Vector2(560, 300), f.Stick.AnchoredPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lifting_every_finger_ends_the_drag_once_and_second_fingers_are_ignored(bool endFade)
    {
        var f = new Fixture();
        f.MoveStick.endFade = endFade;
        f.Scene.Swipe(new Vector2(300, 300), new Vector2(310, 300), new Vector2(360, 300));
        // A second finger goes down and moves inside the area. The knob must stay at (50, 0),
        // which is finger 0 at 360 less the centre at 310.
        f.Scene.Input.Touch(1, new Vector2(100, 600));
        f.Scene.Step();
        f.Scene.Input.Touch(1, new Vector2(150, 650));
        f.Scene.Step();
        AssertNear(new Vector2(50, 0), Xy(f.Knob.LocalPosition));

        f.Scene.Input.Lift(0);
        f.Scene.Input.Lift(1);
        // Runs more frames than the lift needs, so a repeated end would show in the count.
        f.Scene.Step(3);

        Assert.Equal(1, f.Journal.Count(e => e == "end"));
        Assert.Equal(Vector3.Zero, f.Knob.LocalPosition);
        // With endFade both images are switched off after the drag; without it they stay visible.
        Assert.Equal(!endFade, f.BaseImage.Enabled);
        Assert.Equal(!endFade, f.KnobImage.Enabled);

        // The next drag shows the stick again.
        f.Scene.Swipe(new Vector2(300, 300), new Vector2(310, 300));
        Assert.True(f.BaseImage.Enabled);
        Assert.True(f.KnobImage.Enabled);
    }

    [Fact]
    public void Closed_stick_freezes_without_ending_the_drag()
    {
        var f = new Fixture();
        f.Scene.Swipe(new Vector2(300, 300), new Vector2(310, 300), new Vector2(360, 300));
        // Taken before closing, so that anything reported afterwards changes the count.
        var reports = f.Journal.Count;

        f.MoveStick.SetOpen(false);
        f.Scene.Swipe(new Vector2(310, 350));
        f.Scene.Input.Lift(0);
        f.Scene.Step(2);

        Assert.Equal(reports, f.Journal.Count);
        // The knob keeps its last place through the move and the lift, since a closed stick
        // neither follows nor resets.
        AssertNear(new Vector2(50, 0), Xy(f.Knob.LocalPosition));
        Assert.Equal(Radius, f.MoveStick.GetRadius());
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Two decimals leave room for the rounding of screen and canvas conversions.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }

    /// <summary>A stick of radius 100 at (100, 100) in a touch area over the left half of the screen.</summary>
    private sealed class Fixture
    {
        public Fixture(bool canvasThroughCamera = false)
        {
            // The canvas mode is set before any widget is added, so the whole stick is built under
            // the camera canvas.
            if (canvasThroughCamera)
            {
                var camera = new SceneObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
                camera.Transform.Position = new Vector3(0, 0, -10);
                Scene.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                Scene.Canvas.WorldCamera = camera;
            }

            var area = Scene.Rect("Area", null, 0, 0, 640, 720);
            Stick = Scene.Rect("Stick", area, 100, 100, 2 * Radius, 2 * Radius);
            // With the pivot in the middle, the anchored position is the stick's centre and can be
            // compared directly with touch points.
            Stick.Pivot = new Vector2(0.5f, 0.5f);
            BaseImage = Stick.SceneObject.AddComponent<Image>();
            Knob = Scene.Rect("Knob", Stick, 0, 0, 50, 50);
            // Anchors and pivot in the middle make the knob's local position its offset from the
            // stick's centre, zero at rest.
            Knob.AnchorMin = Knob.AnchorMax = Knob.Pivot = new Vector2(0.5f, 0.5f);
            Knob.AnchoredPosition = Vector2.Zero;
            KnobImage = Knob.SceneObject.AddComponent<Image>();
            // Added last, when both images and the knob exist; the fixture passes none of them in,
            // so the component has to find them itself.
            MoveStick = Stick.SceneObject.AddComponent<MoveStick>();
            MoveStick.onBeginDrag = () => Journal.Add("begin");
            MoveStick.onEndDrag = () => Journal.Add("end");
            MoveStick.dragDirection = d =>
            {
                LastDirection = d;
                Journal.Add("direction");
            };
            MoveStick.onDraging = a =>
            {
                LastAngle = a;
                Journal.Add("angle");
            };
        }

        /// <summary>
        /// Property initialisers run before the constructor body, so the scene and the journal are
        /// ready when it uses them.
        /// </summary>
        public UIScene Scene { get; } = new();

        public RectTransform Stick { get; }

        public RectTransform Knob { get; }

        public Image BaseImage { get; }

        public Image KnobImage { get; }

        public MoveStick MoveStick { get; }

        public List<string> Journal { get; } = new();

        public Vector2 LastDirection { get; private set; }

        public float LastAngle { get; private set; }
    }
}
