/*
 * Checks SrcAnimator, which cycles through a sprite array at a given rate on either an Image or a
 * SpriteRenderer, depending on the object it is added to. Most tests use InterfaceAnimator, since
 * an interface object plays without a camera, and count in steps of FrameStep. SetClips shows
 * frame 0 at once and the first step changes nothing, so n steps give n - 1 frame changes.
 * Callbacks belong to a frame index, run when that frame is shown, and are one-shot unless false
 * is passed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Packages;
using Engine.Rendering;
using Engine.UI;

namespace MyScripts.Tests.animation;

/// <summary>The flip-book: rates, loop and hold, frame callbacks, and the off-screen rule for world sprites.</summary>
public class SrcAnimatorTests
{
    // At 4 frames per second (0.25 s a frame), every 0.3 s step changes the frame once.
    private const float FrameStep = 0.3f;
    /// <summary>
    /// The warning is compared letter for letter, so this text has to match the logged one exactly.
    /// </summary>
    private const string NoFrames = "frame img length is 0,so this event is happened now";

    // A 2 x 2 image.
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");

    private readonly EngineHost host = new();
    private readonly Sprite[] frames = TestFrames.Make("s", 4);
    private readonly List<string> journal = new();

    [Theory]
    [InlineData(0, 0.1f)]
    [InlineData(5, 0.2f)]
    public void Speed_is_in_frames_per_second_and_zero_means_one_pass_a_second(int speed, float seconds)
    {
        var animator = InterfaceAnimator();

        // With speed 0 the rate follows the frame count: ten frames in one second are 0.1 s each.
        // At speed 5 the count does not matter and a frame lasts 1 / 5 = 0.2 s.
        animator.SetClips(TestFrames.Make("s", 10), speed);

        Assert.Equal(seconds, animator.speedTime, 1e-6f);
        Assert.Equal(0.5f, animator.SetSpeed(2).speedTime);
    }

    [Fact]
    public void An_interface_object_gets_an_image_and_plays_without_any_camera()
    {
        var animator = InterfaceAnimator();
        var image = animator.GetComponent<Image>()!;
        animator.SetClips(frames, 4);
        Assert.Same(frames[0], image.Sprite);

        host.Steps(2, FrameStep);
        Assert.Same(frames[1], image.Sprite);

        // Three more changes go through frames 2 and 3 and wrap round to 0.
        host.Steps(3, FrameStep);
        Assert.Same(frames[0], image.Sprite);
    }

    [Fact]
    public void A_persistent_completion_fires_every_pass_and_a_one_shot_once()
    {
        var animator = InterfaceAnimator();
        animator.SetClips(frames, 4);
        animator.OnComplete(() => journal.Add("every pass"), false);
        animator.OnEvent(1, () => journal.Add("once"));

        // Twelve steps are eleven changes: frame 1 comes up three times but its one-shot runs on
        // the first only, and frame 3 is reached at changes 3, 7 and 11.
        host.Steps(12, FrameStep);

        Assert.Equal(["once", "every pass", "every pass", "every pass"], journal);
    }

    [Fact]
    public void A_held_sequence_reshows_its_last_frame_and_refires_a_persistent_callback_there()
    {
        var animator = InterfaceAnimator();
        var image = animator.GetComponent<Image>()!;
        animator.SetClips(frames, 4, loop: false);
        animator.OnComplete(() => journal.Add("end"), false);

        host.Steps(4, FrameStep);
        Assert.Equal(["end"], journal);

        // Without looping, the last frame is shown anew at every interval, so a persistent
        // completion repeats: one call so far plus three gives 4. Code that must run once at the
        // end needs the one-shot form.
        host.Steps(3, FrameStep);
        Assert.Equal(4, journal.Count);
        Assert.Same(frames[3], image.Sprite);
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(3, 1)]
    public void OnHalf_attaches_to_the_middle_frame(int count, int middle)
    {
        var animator = InterfaceAnimator();
        var image = animator.GetComponent<Image>()!;
        animator.SetClips(TestFrames.Make("h", count), 4);
        // The callback reads the sprite's name as it runs, so the test also proves that the new
        // frame is already on display by then. Both counts are odd, which leaves one exact middle:
        // index 2 of 5 and index 1 of 3.
        animator.OnHalf(() => journal.Add(image.Sprite!.Name));

        host.Steps(count, FrameStep);

        Assert.Equal([$"h{middle}"], journal);
    }

    [Fact]
    public void Without_enough_frames_a_callback_runs_at_once_with_a_warning()
    {
        using var log = LogRecorder.Attach();
        var animator = InterfaceAnimator();

        animator.OnEvent(0, () => journal.Add("event"));
        animator.OnComplete(() => journal.Add("complete"));
        animator.SetClips(TestFrames.Make("two", 2));
        // Two frames are still too few for a middle, so this callback runs at once like those
        // registered before any clips were set.
        animator.OnHalf(() => journal.Add("half"));

        Assert.Equal(["event", "complete", "half"], journal);
        Assert.Equal([NoFrames, NoFrames, NoFrames], log.Texts(LogLevel.Warning));
    }

    [Fact]
    public void A_second_callback_on_a_frame_fires_the_first_at_once_and_replaces_it()
    {
        var animator = InterfaceAnimator();
        animator.SetClips(frames, 4);
        animator.OnEvent(2, () => journal.Add("first"), false);
        // A frame holds one callback. Registering another runs the waiting one immediately, even a
        // persistent one, and then drops it.
        animator.OnEvent(2, () => journal.Add("second"));
        Assert.Equal(["first"], journal);

        // Seven changes reach frame 2 twice; the second callback is a one-shot and the first is
        // gone, so just one entry is added.
        host.Steps(8, FrameStep);
        Assert.Equal(["first", "second"], journal);
    }

    [Fact]
    public void New_clips_drop_the_old_callbacks_unfired_and_no_clips_stop_the_animator()
    {
        var animator = InterfaceAnimator();
        var image = animator.GetComponent<Image>()!;
        animator.SetClips(frames, 4);
        animator.OnEvent(1, () => journal.Add("old"));
        animator.SetClips(TestFrames.Make("n", 2), 4);
        // Three changes over two frames show frame 1 twice, so a callback kept from the old clips
        // would have had its chance to run.
        host.Steps(4, FrameStep);
        Assert.Empty(journal);

        animator.SetClips(null);
        var last = image.Sprite;
        host.Steps(4, FrameStep);
        Assert.Same(last, image.Sprite);
    }

    [Fact]
    public void A_record_without_a_callback_logs_once_and_is_removed()
    {
        using var log = LogRecorder.Attach();
        var animator = InterfaceAnimator();
        animator.SetClips(frames, 4);
        // The record is registered as persistent, yet it goes after its first turn: seven changes
        // reach frame 1 twice and log a single error.
        animator.OnEvent(1, null, false);

        host.Steps(8, FrameStep);

        Assert.Equal(["empty"], log.Texts(LogLevel.Error));
    }

    [Fact]
    public void Frames_change_on_the_game_clock()
    {
        var animator = InterfaceAnimator();
        var image = animator.GetComponent<Image>()!;
        animator.SetClips(frames, 4);
        host.Steps(2, FrameStep);
        Time.TimeScale = 0;

        host.Steps(5, FrameStep);

        Assert.Same(frames[1], image.Sprite);
    }

    [Fact]
    public void An_unseen_world_sprite_stays_on_its_frame_unless_a_callback_is_pending()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var animator = new SceneObject("effect").AddComponent<SrcAnimator>();
        var display = animator.GetComponent<SpriteRenderer>()!;
        animator.SetClips(frames, 4);
        // A world sprite needs a step more than an interface object before it moves: three steps
        // bring one change here, where two are enough there.
        host.Steps(3, FrameStep);
        Assert.Same(frames[1], display.Sprite);

        animator.Transform.Position = new Vector3(50, 0, 0);
        // One change still gets through after the move, to frame 2, and then the sprite rests
        // although four steps have run.
        host.Steps(4, FrameStep);
        Assert.Same(frames[2], display.Sprite);

        // A pending callback lifts the off-screen rule, so the sprite plays through frame 3 to
        // frame 0. Once the one-shot has run, nothing is pending and the sprite rests again.
        animator.OnEvent(0, () => journal.Add("looped"));
        host.Steps(2, FrameStep);
        Assert.Equal(["looped"], journal);
        Assert.Same(frames[0], display.Sprite);

        host.Steps(3, FrameStep);
        Assert.Same(frames[0], display.Sprite);
    }

    [Fact]
    public void Native_size_sizes_the_image_and_scales_the_node()
    {
        var animator = InterfaceAnimator();
        animator.SetClips(frames).setNativeSize(2);

        Assert.Equal(new Vector2(40, 20), animator.GetComponent<Image>()!.RectTransform.SizeDelta);
        Assert.Equal(new Vector3(2), animator.Transform.LocalScale);

        // This animator has no clips and no Image, so the call comes down to setting the scale,
        // here with a value for each axis.
        var world = new SceneObject("world").AddComponent<SrcAnimator>().setNativeSize(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.LocalScale);
    }

    [Fact]
    public void A_preset_path_plays_the_folder_of_built_in_sprites_at_two_passes_a_second()
    {
        var folder = Directory.CreateTempSubdirectory("srcanimator");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "effects"));
            for (var i = 0; i < 6; i++)
            {
                File.WriteAllBytes(Path.Combine(folder.FullName, "effects", $"f{i}.png"), TinyPng);
            }

            BuiltInResources.Current.Folder = folder.FullName;
            var template = SceneObject.CreateTemplate("fx");
            // The path is set on the template, so the copy already has it when it is created;
            // speed and first sprite are checked right after Instantiate, before any step.
            template.AddComponent<SrcAnimator>().path = "effects";

            var animator = EngineObject.Instantiate(template).GetComponent<SrcAnimator>()!;
            var display = animator.GetComponent<SpriteRenderer>()!;

            // Six frames at two passes a second are 12 frames a second, so each lasts 1/12 s,
            // about 0.083 s, and a 0.1 s step covers one change.
            Assert.Equal(1f / 12, animator.speedTime, 1e-6f);
            Assert.Equal("f0", display.Sprite!.Name);
            animator.OnEvent(5, () => journal.Add(display.Sprite!.Name), false);
            // No camera is created in this test; the persistent callback stays pending and so
            // keeps the world sprite playing. Eleven changes reach frame 5 at the 5th and the
            // 11th.
            host.Steps(12, 0.1f);
            Assert.Equal(["f5", "f5"], journal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static SrcAnimator InterfaceAnimator()
    {
        var obj = new SceneObject("ui");
        // The RectTransform has to be there before the animator is added, because it marks the
        // object as an interface one and so decides that an Image is used.
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<SrcAnimator>();
    }
}
