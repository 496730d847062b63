/*
 * Drags the knob of a StaticMoveStick by touch and by mouse and checks its position, the reported
 * direction and angle, and the order of callbacks. The constructor centres a 200 by 200 stick on
 * Centre, hangs the knob at its middle and records the callbacks in a journal and two fields.
 * Move, Press and Release hide the difference between the two devices, and each step they take
 * counts as a frame in the number of reports.
 */
using System.Numerics;
using Engine.UI;
using Testing.Scenes;

namespace MyScripts.Tests.behaviours;

public class StaticMoveStickTests
{
    private static readonly Vector2 Centre = new(200, 200);

    private readonly UIScene scene = new();
    private readonly StaticMoveStick stick;
    private readonly RectTransform knob;
    private readonly List<string> journal = new();
    private Vector2 lastDirection;
    private float lastAngle;

    public StaticMoveStickTests()
    {
        var rect = scene.Box("Stick", null, 200, 200, 200, 200).RectTransform;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        knob = scene.Box("Knob", rect, 0, 0, 50, 50).RectTransform;
        // With anchors and pivot all in the middle, the knob's local position is its offset from
        // the stick's centre.
        knob.AnchorMin = knob.AnchorMax = knob.Pivot = new Vector2(0.5f, 0.5f);
        knob.AnchoredPosition = Vector2.Zero;
        stick = rect.SceneObject.AddComponent<StaticMoveStick>();
        stick.onBeginDrag = () => journal.Add("begin");
        stick.onEndDrag = () => journal.Add("end");
        stick.dragDirection = d => lastDirection = d;
        stick.onDraging = a =>
        {
            lastAngle = a;
            journal.Add("report");
        };
        scene.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Knob_follows_the_pointer_within_the_rim_and_reports_every_frame_until_up(bool mouse)
    {
        Move(mouse, Centre);
        Press(mouse);
        Move(mouse, Centre + new Vector2(15, 0));
        // Pressing without moving has produced no report; the one here comes from the 15 unit
        // move.
        Assert.Equal(["begin", "report"], journal);
        Assert.Equal(new Vector3(15, 0, 0), knob.LocalPosition);
        Assert.Equal(Vector2.UnitX, lastDirection);

        Move(mouse, Centre + new Vector2(0, -300));
        // The pointer is 300 below the centre but the radius is 100, so the knob stops at -100.
        // Straight down reads as 270 degrees, not -90.
        Assert.Equal(new Vector3(0, -100, 0), knob.LocalPosition);
        Assert.Equal(270, lastAngle, 3);

        // Resting without moving: the report goes on.
        scene.Step(3);
        // Two moves and three resting frames make five.
        Assert.Equal(5, journal.Count(e => e == "report"));

        Release(mouse);
        scene.Step(3);
        Assert.Equal("end", journal[^1]);
        Assert.Equal(Vector3.Zero, knob.LocalPosition);
        Assert.Equal(100, stick.GetRadius());
    }

    [Fact]
    public void Knob_can_be_kept_on_the_rim()
    {
        stick.onCircle = true;
        // The pointer is 12 units from the centre, yet the knob sits at the full radius of 100 in
        // that direction.
        scene.Swipe(Centre, Centre + new Vector2(0, 12));
        Assert.Equal(new Vector3(0, 100, 0), knob.LocalPosition);
        Assert.Equal(90, lastAngle, 3);
    }

    private void Move(bool mouse, Vector2 to)
    {
        if (mouse)
        {
            scene.Input.MoveMouse(to);
        }
        else
        {
            scene.Input.Touch(0, to);
        }

        scene.Step();
    }

    private void Press(bool mouse)
    {
        // A touch is already down from the first Move, so it needs neither a press nor an extra
        // frame.
        if (mouse)
        {
            scene.Input.PressMouse();
            scene.Step();
        }
    }

    private void Release(bool mouse)
    {
        if (mouse)
        {
            scene.Input.ReleaseMouse();
        }
        else
        {
            scene.Input.Lift(0);
        }

        scene.Step();
    }
}
