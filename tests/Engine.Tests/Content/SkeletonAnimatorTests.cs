/*
 * Checks the components that play a skeleton's animations, one for the scene and one for UI,
 * through their shared ISkeletonAnimator interface. Assigning SkeletonData gives a component its
 * state and skeleton, and stepping the host then moves the animation on. The tests look at timing,
 * at what a copy shares with its source, and at a component that has no data yet.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Content;

public class SkeletonAnimatorTests
{
    private readonly EngineHost host = new();
    private readonly SkeletonData data = new("slime", [new("walk", 0.5f), new("dead", 1f)]);

    [Fact]
    public void Both_variants_play_their_starting_animation_on_game_time()
    {
        var scene = new SceneObject("slime").AddComponent<SkeletonAnimator>();
        var ui = new SceneObject("portrait").AddComponent<UISkeletonAnimator>();
        foreach (var animator in new ISkeletonAnimator[] { scene, ui })
        {
            animator.StartingAnimation = "walk";
            animator.StartingLoop = true;
            animator.SkeletonData = data;
        }

        host.Context.Clock.TimeScale = 0.5f;
        host.Steps(3, 0.25f);

        // Three steps of 0.25 at half speed give 0.375, still inside the first 0.5-second pass.
        Assert.All(new ISkeletonAnimator[] { scene, ui }, a => Assert.Equal(0.375f, a.State.GetCurrent(0)!.TrackTime));
    }

    [Fact]
    public void A_copy_gets_its_own_state_and_skeleton()
    {
        var original = new SceneObject("slime").AddComponent<SkeletonAnimator>();
        original.StartingAnimation = "walk";
        original.SkeletonData = data;
        original.Skeleton.Color = original.Skeleton.Color.WithAlpha(0.5f);
        host.Step(0.25f);

        var copy = EngineObject.Instantiate(original.SceneObject).GetComponent<SkeletonAnimator>()!;

        Assert.NotSame(original.State, copy.State);
        // The original has already played 0.25 and is half transparent; the copy starts again at 0
        // with full alpha and shares only the data.
        Assert.Equal(0f, copy.State.GetCurrent(0)!.TrackTime);
        Assert.Equal(1f, copy.Skeleton.Color.A);
        Assert.Same(data, copy.SkeletonData);
    }

    [Fact]
    public void Without_data_there_is_no_state_and_nothing_to_see()
    {
        var animator = new SceneObject("empty").AddComponent<SkeletonAnimator>();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // The camera is moved back so that the animator at the origin lies in its view; lack of
        // data is then what keeps it unseen.
        camera.Transform.Position = new Vector3(0, 0, -10);
        host.Step();

        Assert.Throws<InvalidOperationException>(() => animator.State);
        Assert.False(animator.IsVisible);

        animator.SkeletonData = data;
        host.Step();
        Assert.True(animator.IsVisible);
    }
}
