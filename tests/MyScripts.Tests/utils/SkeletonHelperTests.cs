/*
 * Drives skeleton animations, a colour fade, clip events and particle times through a started
 * engine host, stepping time by hand so that each end falls between known steps. Character builds
 * a skeleton whose animations last 0.55 s, 0.3 s and 1 s, and the step counts in the tests rest on
 * those lengths. Several tests run twice, once for the scene animator and once for the UI one, as
 * both are used through ISkeletonAnimator.
 */
using Engine.Content;
using Engine.Core;
using Testing.Frames;

namespace MyScripts.Tests.utils;

public class SkeletonHelperTests
{
    private readonly EngineHost host = new();

    public SkeletonHelperTests() => host.Start();

    public static TheoryData<bool> Variants => new() { false, true };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Play_ends_its_entry_after_one_pass_and_calls_back_once(bool ui)
    {
        var skeleton = Character(ui);
        var ended = 0;

        var entry = UtilsExtend.Play(skeleton, "attack", () => ended++);

        // The track ends where the animation does, which is what limits the entry to one pass.
        Assert.Equal(entry.AnimationEnd, entry.TrackEnd);
        // Five steps reach 0.5 s, just short of the 0.55 s of "attack"; two more reach 0.7 s, past
        // its end.
        host.Steps(5, 0.1f);
        Assert.Equal(0, ended);
        host.Steps(2, 0.1f);
        Assert.Equal(1, ended);
        Assert.Null(skeleton.State.GetCurrent(0));
        // Another second of steps shows that the callback does not run again once the track is
        // empty.
        host.Steps(10, 0.1f);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Play_without_a_callback_still_ends_after_one_pass()
    {
        var skeleton = Character(ui: false);

        UtilsExtend.Play(skeleton, "attack", playIndex: 2);
        host.Steps(7, 0.1f);

        Assert.Null(skeleton.State.GetCurrent(2));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void PlayDelay_starts_after_the_current_entry_and_calls_back_at_its_own_end(bool ui)
    {
        var skeleton = Character(ui);
        var journal = new List<string>();
        UtilsExtend.Play(skeleton, "attack", () => journal.Add("attack"));

        var queued = UtilsExtend.PlayDelay(skeleton, "hit", () => journal.Add("hit"));

        // At 0.6 s "attack" (0.55 s) is over and "hit" has taken its place, but only the first
        // callback has run. Four more steps reach 1.0 s, past the 0.3 s that "hit" lasts.
        host.Steps(6, 0.1f);
        Assert.Same(queued, skeleton.State.GetCurrent(0));
        Assert.Equal(["attack"], journal);
        host.Steps(4, 0.1f);
        Assert.Equal(["attack", "hit"], journal);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void PlayLoop_never_reaches_its_track_end(bool ui)
    {
        var skeleton = Character(ui);

        var entry = UtilsExtend.PlayLoop(skeleton, "idle", 1);
        host.Steps(50, 0.1f);

        // This number is float.MaxValue, so five seconds of a one-second animation come nowhere
        // near the track end.
        Assert.Equal(3.4028235e38f, entry.TrackEnd);
        Assert.Same(entry, skeleton.State.GetCurrent(1));
    }

    [Fact]
    public void PlayLoopDelay_loops_once_the_current_entry_ends()
    {
        var skeleton = Character(ui: false);
        UtilsExtend.Play(skeleton, "attack");

        var loop = UtilsExtend.PlayLoopDelay(skeleton, "idle");
        host.Steps(50, 0.1f);

        Assert.Same(loop, skeleton.State.GetCurrent(0));
        Assert.Equal(float.MaxValue, loop.TrackEnd);
    }

    [Fact]
    public void Play_of_an_unknown_animation_fails()
    {
        // The name is looked up when Play is called, so the failure comes at once and no step is
        // needed.
        Assert.Throws<ArgumentException>(() => UtilsExtend.Play(Character(ui: false), "fly"));
    }

    [Fact]
    public void DoFade_tweens_the_character_alpha_and_keeps_its_colour()
    {
        var skeleton = (SkeletonAnimator)Character(ui: false);
        // Three different colour channels make it visible if the fade touches anything but alpha.
        skeleton.Skeleton.Color = new Color(0.5f, 0.6f, 0.7f, 1f);

        var tween = UtilsExtend.DoFade(skeleton, 0.2f, 0.5f);
        host.StepUntil(() => tween.IsComplete, maxFrames: 60);

        Assert.Same(skeleton, tween.Target);
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 0.2f), skeleton.Skeleton.Color);
    }

    [Fact]
    public void AddClipsEvent_adds_only_to_clips_with_events_and_only_at_new_times()
    {
        var bare = new AnimationClip("bare", 2f);
        // A clip that has no events yet is left alone and gives null, even with a valid name and
        // time.
        Assert.Null(UtilsExtend.AddClipsEvent(bare, "OnHit", 0.5f));
        Assert.Empty(bare.Events);

        var clip = new AnimationClip("swing", 2f);
        clip.AddEvent(new AnimationEvent { Time = 1f, FunctionName = "OnSwing" });
        Assert.Null(UtilsExtend.AddClipsEvent(clip, "", 0.25f));
        Assert.Null(UtilsExtend.AddClipsEvent(clip, null, 0.25f));

        // The time is a share of the clip's length: 0.25 of 2 s puts the event at 0.5 s.
        var added = UtilsExtend.AddClipsEvent(clip, "OnHit", 0.25f);
        // 0.5 of 2 s is 1 s, where "OnSwing" already sits. The caller still gets an event object
        // back, but the clip does not take it in, as the list below shows.
        var same = UtilsExtend.AddClipsEvent(clip, "OnLand", 0.5f);

        Assert.Equal((0.5f, "OnHit"), (added!.Time, added.FunctionName));
        Assert.Equal((1f, "OnLand"), (same!.Time, same.FunctionName));
        Assert.Equal(["OnHit", "OnSwing"], clip.Events.Select(e => e.FunctionName));
    }

    [Fact]
    public void GetParticleSystemPlayLongMills_reads_the_first_playing_child()
    {
        var effect = new SceneObject("effect").Transform;
        // With no particle system among the children the answer is 1000 ms.
        Assert.Equal(1000L, UtilsExtend.GetParticleSystemPlayLongMills(effect));

        var idle = Child(effect, "idle").AddComponent<ParticleSystem>();
        // A stopped system comes first among the children, so the helper has to pass over it to
        // reach "sparks".
        idle.PlayOnStart = false;
        idle.Stop();
        var deep = Child(Child(effect, "holder").Transform, "deep").AddComponent<ParticleSystem>();
        var sparks = Child(effect, "sparks").AddComponent<ParticleSystem>();
        Child(effect, "smoke").AddComponent<ParticleSystem>();
        host.Steps(7, 0.05f);

        Assert.True(deep.PlayTime > 0, "grandchildren play but are not read");
        Assert.Equal((long)(sparks.PlayTime * 1000f), UtilsExtend.GetParticleSystemPlayLongMills(effect));
        // Seven steps of 0.05 s make 0.35 s, or about 350 ms; the range leaves room for one step
        // less and for float rounding.
        Assert.InRange(UtilsExtend.GetParticleSystemPlayLongMills(effect), 300L, 351L);
    }

    private static SceneObject Child(Transform parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, worldPositionStays: false);
        return child;
    }

    private static ISkeletonAnimator Character(bool ui)
    {
        var data = new SkeletonData("hero", [new SkeletalAnimation("attack", 0.55f), new SkeletalAnimation("hit", 0.3f), new SkeletalAnimation("idle", 1f)]);
        var obj = new SceneObject("hero");
        ISkeletonAnimator animator = ui ? obj.AddComponent<UISkeletonAnimator>() : obj.AddComponent<SkeletonAnimator>();
        animator.SkeletonData = data;
        return animator;
    }
}
