/*
 * Runs a MirAnimation against a simulated clock and checks what its SpriteRenderer shows, what its
 * callbacks add to a shared journal and where curFrame stands. The constructor builds one animated
 * object with a four-frame and a two-frame sequence; the tests then start a sequence and move time
 * on, mostly through Advance, which counts frame changes instead of seconds. Play itself shows
 * frame 0 and leaves curFrame at 0, so the first advance shows frame 0 again. Within a pass
 * curFrame is then the next frame to show, and the expected numbers follow from that.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace MyScripts.Tests.animation;

/// <summary>Clock-driven playback of the world frame animation: frame timing, callbacks, holds and modes.</summary>
public class MirAnimationPlaybackTests
{
    // Advances come every 0.1 s: five fixed steps of 0.02 s, the first at or past the 0.09 s interval.
    private const float Interval = 0.09f;
    /// <summary>
    /// Four steps make 0.08 s and five make 0.10 s, so the interval lies 0.01 s from either and
    /// rounding in the summed steps cannot shift an advance.
    /// </summary>
    private const int StepsPerAdvance = 5;

    /// <summary>
    /// Field initialisers run in this order and before the constructor body, so the host exists
    /// before any sprite or scene object is made. xUnit builds a new instance for each test, so no
    /// journal or animation state carries over.
    /// </summary>
    private readonly EngineHost host = new();
    private readonly MirAnimation anim;
    private readonly SpriteRenderer display;
    private readonly Sprite[] walk = TestFrames.Make("walk", 4);
    private readonly Sprite[] idle = TestFrames.Make("idle", 2);
    private readonly List<string> journal = new();

    public MirAnimationPlaybackTests()
    {
        var anchor = new SceneObject("anchor");
        var body = new SceneObject("body");
        body.Transform.SetParent(anchor.Transform, worldPositionStays: false);
        display = body.AddComponent<SpriteRenderer>();
        anim = body.AddComponent<MirAnimation>();
        anim.SetFrames("walk", walk).SetFrames("idle", idle).OnFrame(i => journal.Add($"frame {i}"));
    }

    [Fact]
    public void A_pass_shows_frame_0_twice_and_completes_at_the_advance_that_shows_the_last_frame()
    {
        anim.OnComplete(() => journal.Add("complete"), "walk").Play(Interval, "walk");
        Assert.Equal(["frame 0"], journal);
        Assert.Same(walk[0], display.Sprite);

        host.Steps(StepsPerAdvance - 1, 0.02f);
        Assert.Equal(["frame 0"], journal);

        // With the four steps above, 24 have run by the end of this call: enough for four
        // advances, one step short of a fifth.
        Advance(4);
        Assert.Equal(["frame 0", "frame 0", "frame 1", "frame 2", "frame 3", "complete"], journal);
        Assert.Same(walk[3], display.Sprite);

        Advance(1);
        Assert.Same(walk[0], display.Sprite);
        Assert.Equal("frame 0", journal[^1]);
        Assert.Equal(1, anim.curFrame);
    }

    [Fact]
    public void A_step_completion_runs_every_pass_a_one_shot_only_once_and_either_replaces_the_other()
    {
        var steps = 0;
        var once = 0;
        anim.OnStepComplete(() => steps++, "walk").Play(Interval, "walk");
        Advance(12);
        Assert.Equal(3, steps);

        // The one-shot takes the place of the step callback on the same key. Twelve more advances
        // are again three passes, yet steps stays at 3 and once stops at 1.
        anim.OnComplete(() => once++, "walk");
        Advance(12);
        Assert.Equal((3, 1), (steps, once));
    }

    [Fact]
    public void Playing_the_running_key_again_keeps_counting_and_only_takes_the_new_interval()
    {
        anim.Play(Interval, "walk");
        Advance(2);
        Assert.Equal(2, anim.curFrame);

        anim.Play(0.5f, "walk");
        Assert.Equal(2, anim.curFrame);
        // These 0.2 s are less than the new 0.5 s interval, so nothing moves. The 25 steps below
        // bring the wait to 0.7 s, enough for one advance but not for two.
        Advance(2);
        Assert.Equal(2, anim.curFrame);
        host.Steps(25, 0.02f);
        Assert.Equal(3, anim.curFrame);

        anim.Play(Interval, "walk", continuePlaying: false);
        Assert.Equal(0, anim.curFrame);
        Assert.Equal("frame 0", journal[^1]);
    }

    [Fact]
    public void After_Clear_the_same_key_starts_only_when_continuePlaying_is_false()
    {
        anim.Play(Interval, "walk");
        anim.Clear().SetFrames("walk", walk);
        journal.Clear();

        // Clear stops the clock but does not forget the last key, so this call is taken as a
        // repeat of the running sequence and starts nothing. The frame callback from the
        // constructor outlives Clear, which is why the journal fills again further down.
        anim.Play(Interval, "walk");
        Advance(3);
        Assert.Empty(journal);

        anim.Play(Interval, "walk", continuePlaying: false);
        Advance(1);
        Assert.Equal(["frame 0", "frame 0"], journal);
    }

    [Fact]
    public void A_forced_play_holds_until_Clear_and_unforced_plays_are_ignored_entirely()
    {
        anim.Play(Interval, "walk", force: true);
        // Even the interval of the ignored call must be dropped: had the 5 s been taken over, the
        // two advances below would change nothing.
        anim.Play(5f, "idle");
        Advance(2);
        Assert.Same(walk[1], display.Sprite);

        anim.Play(Interval, "idle", force: true);
        Assert.Same(idle[0], display.Sprite);

        anim.Clear().SetFrames("walk", walk);
        // The last key played was idle, so walk counts as a new key here and starts without
        // continuePlaying: false.
        anim.Play(Interval, "walk");
        Assert.Same(walk[0], display.Sprite);
    }

    [Fact]
    public void In_Set_mode_the_clock_never_changes_the_frame_and_Auto_resumes_from_frame_0()
    {
        anim.Play(Interval, "walk");
        Advance(2);
        anim.SetMode(MirAnimation.PlayMode.Set);
        journal.Clear();
        Advance(6);
        Assert.Empty(journal);
        Assert.Same(walk[1], display.Sprite);

        // The counter stood at 2 when Set mode began, so frame 0 on the next advance shows that it
        // was reset and not resumed.
        anim.SetMode(MirAnimation.PlayMode.Auto);
        Advance(1);
        Assert.Equal(["frame 0"], journal);
        Assert.Same(walk[0], display.Sprite);
    }

    [Fact]
    public void An_interval_of_zero_advances_at_every_fixed_step()
    {
        host.Step(0.005f); // the first frame runs the first-run moment; fixed steps begin with the next
        anim.Play(0f, "walk");
        // 0.05 s holds two whole fixed steps of 0.02 s, hence two advances: the repeated frame 0,
        // then frame 1.
        host.Step(0.05f);
        Assert.Equal(["frame 0", "frame 0", "frame 1"], journal);
    }

    [Fact]
    public void The_direct_display_shows_a_frame_without_placement_callback_or_clock_change()
    {
        anim.SetPlacement(new Dictionary<string, Vector2> { ["walk1"] = new(30, 30) }).Play(Interval, "walk");
        Advance(2);
        // The numbers fit an offset of the top-left corner carried to the centre of a 40 by 20
        // frame, in hundredths: (30 + 20) / 100 = 0.5 and (30 - 10) / 100 = 0.2.
        Assert.Equal(new Vector3(0.5f, 0.2f, 0), anim.Transform.LocalPosition);
        journal.Clear();

        // An index past the end shows the last frame. Frame 3 has no placement entry, so a
        // placement step would have moved the object away from the position set for walk1.
        anim.Play("walk", 99);
        Assert.Same(walk[3], display.Sprite);
        Assert.Equal(new Vector3(0.5f, 0.2f, 0), anim.Transform.LocalPosition);
        Assert.Empty(journal);
        Assert.Equal(2, anim.curFrame);

        anim.Play("missing", 1);
        Assert.Same(walk[3], display.Sprite);
    }

    [Fact]
    public void An_unregistered_key_leaves_the_display_alone_and_the_clock_idle()
    {
        anim.Play(Interval, "walk");
        anim.Play(Interval, "run");
        // The unknown key has also stopped walk: three advances would otherwise have added frames
        // 0, 1 and 2 to the journal.
        Advance(3);
        Assert.Same(walk[0], display.Sprite);
        Assert.Equal(["frame 0"], journal);
    }

    [Fact]
    public void A_null_key_is_an_unknown_key()
    {
        anim.Play(Interval, "walk");
        Advance(2);
        journal.Clear();

        Assert.False(anim.HaveKey(null));
        anim.Play(null, 1);
        Assert.Same(walk[1], display.Sprite);
        Assert.Equal(2, anim.curFrame);

        // The timed overload differs from the direct one above: a null key there changes nothing,
        // while here it halts the running sequence.
        anim.Play(Interval, null);
        Advance(3);
        Assert.Same(walk[1], display.Sprite);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_completion_callback_may_start_another_sequence()
    {
        anim.OnComplete(() => anim.Play(Interval, "idle"), "walk").Play(Interval, "walk");
        // The fourth advance completes walk and the callback shows idle[0] at once; the fifth
        // shows it again as the first counted frame. If the counter still moved on after the
        // callback, idle[1] would appear one advance early.
        Advance(5);
        Assert.Same(idle[0], display.Sprite);
        Advance(1);
        Assert.Same(idle[1], display.Sprite);
    }

    [Fact]
    public void Invalid_frames_indices_and_callbacks_are_refused()
    {
        Assert.Throws<ArgumentException>(() => anim.SetFrames("none", []));
        // Assert.Throws accepts the exact type only, so an empty array or a null element must give
        // a plain ArgumentException, while a null array gives the derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => anim.SetFrames("hole", [walk[0], null!]));
        Assert.Throws<ArgumentNullException>(() => anim.SetFrames("null", null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.Play("walk", -1));
        Assert.Throws<ArgumentNullException>(() => anim.OnComplete(null!, "walk"));
        Assert.Throws<ArgumentNullException>(() => anim.OnStepComplete(null!, "walk"));
        Assert.False(anim.HaveKey("none"));
    }

    private void Advance(int advances) => host.Steps(advances * StepsPerAdvance, 0.02f);
}
