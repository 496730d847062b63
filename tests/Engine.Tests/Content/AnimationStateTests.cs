/*
 * Drives an AnimationState by hand in short slices of time and checks when track entries complete,
 * end and give way to one another. Watch hooks an entry's Complete and End events to a journal,
 * and Run advances the local clock and the state together, so the tests can compare time-stamped
 * lines. The clock moves before the state does, so an event carries the time at the end of the
 * slice in which it fired. An entry has to go through Watch before Run, or its events go
 * unrecorded.
 */
using Engine.Content;
using Engine.Core;

namespace Engine.Tests.Content;

public class AnimationStateTests
{
    private readonly EngineHost host = new();
    private readonly List<string> journal = new();
    private readonly AnimationState state = new(new SkeletonData("hero", [new("attack", 1f), new("idle", 1f), new("hit", 0.5f)]));

    [Fact]
    public void A_one_shot_ending_with_its_animation_completes_then_ends_at_its_length()
    {
        var entry = Watch(state.SetAnimation(0, "attack", loop: false));
        // Without a track end the entry would hold its last frame and stay current, so neither the
        // end line nor the empty track would follow.
        entry.TrackEnd = entry.AnimationEnd;

        Run(3, 0.25f);
        Assert.Empty(journal);
        Run(1, 0.25f);

        Assert.Equal(["1: attack complete", "1: attack end"], journal);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void A_loop_completes_every_pass_and_never_ends_by_itself()
    {
        var entry = Watch(state.SetAnimation(0, "idle", loop: true));
        Assert.Equal(float.MaxValue, entry.TrackEnd);

        Run(10, 0.25f);

        // Ten slices make 2.5 seconds: passes of one second finish at 1 and 2, and half a pass is
        // left over as the animation time.
        Assert.Equal(["1: idle complete", "2: idle complete"], journal);
        Assert.Same(entry, state.GetCurrent(0));
        Assert.Equal(0.5f, entry.AnimationTime, 5);
    }

    [Fact]
    public void A_one_shot_without_a_track_end_holds_its_last_frame()
    {
        var entry = Watch(state.SetAnimation(0, "hit", loop: false));
        Run(8, 0.25f);

        Assert.Equal(["0.5: hit complete"], journal);
        Assert.Equal(0.5f, entry.AnimationTime);
        Assert.Same(entry, state.GetCurrent(0));
    }

    [Fact]
    public void A_queued_entry_follows_at_the_end_of_the_current_pass()
    {
        Watch(state.SetAnimation(0, "idle", loop: true));
        Run(2, 0.25f);
        var queued = Watch(state.AddAnimation(0, "hit", loop: false, delay: 0));
        queued.TrackEnd = queued.AnimationEnd;

        Run(6, 0.25f);

        // The entry is queued at 0.5 with no delay, waits for the idle pass to finish at 1, then
        // plays its own 0.5 seconds.
        Assert.Equal(["1: idle complete", "1: idle end", "1.5: hit complete", "1.5: hit end"], journal);
        Assert.Null(state.GetCurrent(0));
    }

    [Fact]
    public void A_positive_delay_counts_from_the_previous_start_and_on_an_empty_track_waits()
    {
        Watch(state.SetAnimation(0, "idle", loop: true));
        var early = Watch(state.AddAnimation(0, "hit", loop: true, delay: 0.25f));
        Run(1, 0.5f);
        Assert.Same(early, state.GetCurrent(0));
        // The switch was due 0.25 after idle started, so the other 0.25 of the 0.5 update carries
        // over into the new entry.
        Assert.Equal(0.25f, early.TrackTime);

        var waiting = state.AddAnimation(1, "attack", loop: false, delay: 0.5f);
        Run(1, 0.25f);
        Assert.Equal(0f, waiting.TrackTime);
        Run(1, 0.5f);
        // The first update uses up 0.25 of the 0.5 delay; the second uses the remaining 0.25 and
        // plays the rest.
        Assert.Equal(0.25f, waiting.TrackTime);
    }

    [Fact]
    public void Setting_an_animation_ends_the_current_one_and_drops_the_queue()
    {
        Watch(state.SetAnimation(0, "idle", loop: true));
        var dropped = Watch(state.AddAnimation(0, "hit", loop: false, delay: 0));
        Watch(state.SetAnimation(0, "attack", loop: false));
        Run(6, 0.5f);
        state.ClearTrack(0);

        // The attack completes at 1 but stays on its track until ClearTrack ends it at 3; the
        // dropped entry is watched too, yet logs nothing.
        Assert.Equal(["0: idle end", "1: attack complete", "3: attack end"], journal);
        Assert.Null(dropped.Next);
    }

    [Fact]
    public void An_end_handler_may_start_the_next_animation()
    {
        var first = state.SetAnimation(0, "hit", loop: false);
        first.TrackEnd = first.AnimationEnd;
        first.End += _ => Watch(state.SetAnimation(0, "idle", loop: true));

        Run(1, 0.5f);
        Run(4, 0.25f);

        Assert.Equal("idle", state.GetCurrent(0)!.Animation.Name);
        // The handler runs inside the update that reaches 0.5, so idle's first one-second pass
        // finishes at 1.5.
        Assert.Equal(["1.5: idle complete"], journal);
    }

    [Fact]
    public void The_state_time_scale_speeds_every_track()
    {
        var entry = state.SetAnimation(0, "idle", loop: true);
        state.TimeScale = 2;
        state.Update(0.25f);
        Assert.Equal(0.5f, entry.TrackTime);
    }

    [Fact]
    public void Unknown_animations_are_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "fly", loop: false));
        Assert.Contains("'hero' has no animation 'fly'", e.Message);
    }

    private float now;

    private TrackEntry Watch(TrackEntry entry)
    {
        entry.Complete += e => journal.Add($"{now}: {e.Animation.Name} complete");
        entry.End += e => journal.Add($"{now}: {e.Animation.Name} end");
        return entry;
    }

    private void Run(int updates, float seconds)
    {
        for (var i = 0; i < updates; i++)
        {
            now += seconds;
            state.Update(seconds);
        }
    }
}
