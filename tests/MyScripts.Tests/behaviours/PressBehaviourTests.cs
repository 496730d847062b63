/*
 * Drives BtnPress and OnHoldEvent through a scripted UI scene and checks when their callbacks run.
 * The constructor installs a fake device clock, then builds the button and has its three callbacks
 * write to a journal, whose order the tests compare. A test changes the input and then calls
 * Frames, which moves the clock and the scene together, so an effect is asserted after at least
 * one frame. Dispose ends the clock override after each test.
 */
using System.Numerics;
using Engine.UI;
using MyScripts.Tests.utils;
using Testing.Scenes;

namespace MyScripts.Tests.behaviours;

public class PressBehaviourTests : IDisposable
{
    /// <summary>
    /// Four frames make exactly 100 ms on the wall clock, so a test can land on the gap itself and
    /// then one frame past it.
    /// </summary>
    private const float FrameSeconds = 0.025f;
    private static readonly Vector2 ButtonCentre = new(200, 150);

    private readonly UIScene scene = new();
    private readonly FakeDeviceClock wallClock = new(new DateTimeOffset(2024, 3, 1, 8, 0, 0, TimeSpan.Zero), FakeDeviceClock.Utc);
    private readonly IDisposable clockScope;
    private readonly BtnPress press;
    private readonly List<string> journal = new();

    public PressBehaviourTests()
    {
        clockScope = UtilsExtend.UseDeviceClock(wallClock);
        press = scene.Box("Btn", null, 100, 100, 200, 100).SceneObject.AddComponent<BtnPress>();
        press.OnPressStart(() => journal.Add("press"));
        press.OnPreeDown(() => journal.Add("down"));
        press.OnPressCancel(() => journal.Add("up"));
    }

    public void Dispose() => clockScope.Dispose();

    [Fact]
    public void Holding_repeats_once_more_than_the_gap_has_passed_with_a_punch_of_half_the_gap()
    {
        scene.Input.Touch(0, ButtonCentre);
        Frames(1);
        Assert.Equal(["down", "press"], journal);
        // The first repeat fell in frame 1. Frame 2 is 25 ms later, inside the 50 ms punch; frame
        // 3 is 50 ms later, when the scale must be back at exactly one.
        Frames(1);
        Assert.NotEqual(Vector3.One, press.Transform.LocalScale);
        Frames(1);
        Assert.Equal(Vector3.One, press.Transform.LocalScale);

        // 25 ms frames: 100 ms since the last repeat is not enough, 125 ms is.
        Frames(2);
        Assert.Single(journal, "press");
        Frames(1);
        Assert.Equal(2, journal.Count(e => e == "press"));
        Frames(5);
        Assert.Equal(3, journal.Count(e => e == "press"));
    }

    [Fact]
    public void Pressing_again_within_the_gap_waits_for_the_gap_since_the_last_repeat()
    {
        scene.Input.Touch(0, ButtonCentre);
        // The repeat falls in frame 1, the lift in frame 3 and the second touch in frame 4, so the
        // gap is still running when the button goes down again.
        Frames(2);
        scene.Input.Lift(0);
        Frames(1);
        scene.Input.Touch(0, ButtonCentre);
        Frames(1);
        Assert.Equal(["down", "press", "up", "down"], journal);

        // Pressed again 75 ms after the repeat: the next comes 125 ms after it, not at once.
        Frames(1);
        Assert.Equal(4, journal.Count);
        Frames(1);
        Assert.Equal("press", journal[^1]);
    }

    [Theory]
    [InlineData("up")]
    [InlineData("drop")]
    [InlineData("off")]
    [InlineData("reset")]
    public void RepeatsStopOnReleaseDropPressOffOrReset(string stop)
    {
        scene.Input.Touch(0, ButtonCentre);
        Frames(1);
        switch (stop)
        {
            case "up":
                scene.Input.Lift(0);
                break;
            case "drop":
                // Here and in the two cases below the finger stays down, so the call alone has to
                // end the repeats.
                press.GetComponent<EventTrigger>()!.OnDrop(new PointerEventData(scene.EventSystem));
                break;
            case "off":
                press.PressOff();
                break;
            default:
                press.ResetEvent();
                break;
        }

        // Twenty frames are 500 ms, room for four more repeats if the hold were still running.
        Frames(20);
        Assert.Single(journal, "press");
    }

    [Fact]
    public void Reset_event_drops_other_listeners_and_keeps_its_own()
    {
        var clicks = 0;
        UtilsExtend.OnEvent(press.SceneObject, EventTriggerType.PointerClick, _ => clicks++);
        press.ResetEvent();
        Assert.Equal(
            [EventTriggerType.PointerDown, EventTriggerType.PointerUp, EventTriggerType.Drop],
            press.GetComponent<EventTrigger>()!.Triggers.Select(t => t.EventId));

        scene.Input.Touch(0, ButtonCentre);
        Frames(1);
        scene.Input.Lift(0);
        Frames(1);
        Assert.Equal(0, clicks);
        // One "down" and one "up" show that the reset left a single handler for each, still tied
        // to the callbacks given in the constructor.
        Assert.Equal(["down", "press", "up"], journal);
    }

    [Fact]
    public void Hold_object_shows_while_the_pointer_is_over()
    {
        var tip = new Engine.Core.SceneObject("Tip");
        tip.SetActive(false);
        var hold = scene.Box("Hold", null, 500, 100, 100, 100, active: false).SceneObject;
        // Assigned while the object is inactive, so the target is in place before the component
        // first becomes active.
        hold.AddComponent<OnHoldEvent>().activeObj = tip;
        hold.SetActive(true);

        scene.Input.Touch(0, new Vector2(550, 150));
        Frames(1);
        Assert.True(tip.ActiveSelf);
        scene.Input.Lift(0);
        Frames(1);
        Assert.False(tip.ActiveSelf);

        // A mouse hovers without a button pressed, so leaving takes a move outside the box; for a
        // finger, lifting is enough.
        scene.Input.MoveMouse(new Vector2(550, 150));
        Frames(1);
        Assert.True(tip.ActiveSelf);
        scene.Input.MoveMouse(new Vector2(900, 150));
        Frames(1);
        Assert.False(tip.ActiveSelf);
    }

    /// <summary>Frames of 25 ms, the wall clock moving with the engine's.</summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The clock moves before the step so that code run by the step already reads the new
            // time.
            wallClock.UtcNow += TimeSpan.FromSeconds(FrameSeconds);
            scene.Host.Step(FrameSeconds);
        }
    }
}
