/*
 * Checks MirUIAnimation, which shows frames on an Image inside a RectTransform hierarchy. The
 * constructor places an anchor at (10, 20) with the animated body beneath it, because mirroring
 * acts on the parent and not on the image itself. Timed playback and SetSprite are compared with
 * PlayFrame, which swaps the sprite and leaves layout and callbacks alone. Indices of frames shown
 * by the clock or by Play collect in one list, where each Play adds a 0 before the first advance
 * adds another.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace MyScripts.Tests.animation;

/// <summary>The interface frame animation: native sizes, unscaled placement, restarts and mirroring by 50 units.</summary>
public class MirUIAnimationTests
{
    private const float Interval = 0.09f;

    private readonly EngineHost host = new();
    private readonly RectTransform anchor;
    private readonly Image image;
    private readonly MirUIAnimation anim;
    private readonly Engine.Rendering.Sprite[] frames = TestFrames.Make("f", 3, width: 30, height: 10);
    private readonly List<int> shown = new();

    public MirUIAnimationTests()
    {
        anchor = new SceneObject("anchor").AddComponent<RectTransform>();
        anchor.AnchoredPosition = new Vector2(10, 20);
        var body = new SceneObject("body");
        body.Transform.SetParent(anchor, worldPositionStays: false);
        image = body.AddComponent<Image>();
        anim = body.AddComponent<MirUIAnimation>();
        anim.SetFrames("wave", frames).OnFrame(shown.Add);
    }

    [Fact]
    public void A_frame_takes_its_native_size_and_its_unscaled_offset_from_the_top_left_corner()
    {
        // The second line of the placement text is a y value whose sign is turned: -3 in the text
        // becomes 3 in AnchoredPosition, while x stays 12.
        anim.SetPlacement([TestFrames.Placement("f1", "12\n-3")]).SetSprite(frames[1]);

        Assert.Same(frames[1], image.Sprite);
        Assert.Equal(new Vector2(30, 10), image.RectTransform.SizeDelta);
        Assert.Equal(new Vector2(0, 1), image.RectTransform.Pivot);
        Assert.Equal(new Vector2(12, 3), image.RectTransform.AnchoredPosition);

        // Frame f0 has no placement entry and goes to zero; keeping the offset of the frame before
        // it would leave the image at (12, 3).
        anim.SetSprite(frames[0]);
        Assert.Equal(Vector2.Zero, image.RectTransform.AnchoredPosition);
    }

    [Fact]
    public void Every_play_restarts_even_the_running_sequence()
    {
        anim.Play(Interval, "wave");
        host.Steps(10, 0.02f);
        Assert.Equal([0, 0, 1], shown);

        // Unlike MirAnimation, which keeps counting when the running key is played again, this
        // class starts over, so a caller that repeats Play every frame would hold the sequence at
        // frame 0.
        anim.Play(Interval, "wave");
        Assert.Equal(0, anim.curFrame);
        Assert.Equal([0, 0, 1, 0], shown);
        Assert.Same(frames[0], image.Sprite);
    }

    [Fact]
    public void The_direct_frame_neither_resizes_nor_moves_the_image()
    {
        anim.SetPlacement(new Dictionary<string, Vector2> { ["f2"] = new(5, 5) });
        // A size that no frame has, together with an offset for f2, makes a stray resize to 30 by
        // 10 or a move to (5, 5) visible in the asserts below.
        image.RectTransform.SizeDelta = new Vector2(1, 1);

        anim.PlayFrame("wave", 2);
        Assert.Same(frames[2], image.Sprite);
        Assert.Equal(new Vector2(1, 1), image.RectTransform.SizeDelta);
        Assert.Equal(Vector2.Zero, image.RectTransform.AnchoredPosition);
        Assert.Empty(shown);

        // Index 7 is past the end and falls back to the last frame, 2; only a negative index
        // throws.
        anim.PlayFrame("wave", 7);
        Assert.Same(frames[2], image.Sprite);
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.PlayFrame("wave", -1));
    }

    [Fact]
    public void A_null_key_is_an_unknown_key()
    {
        anim.PlayFrame("wave", 1);

        Assert.False(anim.HaveKey(null));
        anim.PlayFrame(null, 2);
        Assert.Same(frames[1], image.Sprite);

        anim.Play(Interval, null);
        host.Steps(10, 0.02f);
        Assert.Same(frames[1], image.Sprite);
        Assert.Empty(shown);
    }

    [Fact]
    public void Mirroring_puts_the_parent_50_units_right_of_its_anchor_and_restoring_puts_it_back()
    {
        // One frame runs first, so mirroring is tested on a component that has already started.
        host.Step();

        anim.SetHorizontalFlipPic(true);
        Assert.Equal(new Vector3(-1, 1, 1), anchor.LocalScale);
        Assert.Equal(new Vector2(60, 20), anchor.AnchoredPosition);

        // Restoring has to undo the shift exactly: x goes from 10 to 60 and back to 10, so
        // repeated flips do not make the parent drift.
        anim.SetHorizontalFlipPic(false);
        Assert.Equal(Vector3.One, anchor.LocalScale);
        Assert.Equal(new Vector2(10, 20), anchor.AnchoredPosition);
    }

    [Fact]
    public void A_pass_completes_at_its_last_frame_and_loops()
    {
        var passes = 0;
        anim.OnStepComplete(() => passes++, "wave").Play(Interval, "wave");
        // 0.6 s gives six advances, two passes of three frames; the extra 0 at the head of the
        // list comes from Play.
        host.Steps(30, 0.02f);

        Assert.Equal([0, 0, 1, 2, 0, 1, 2], shown);
        Assert.Equal(2, passes);
    }

    [Fact]
    public void Invalid_frames_and_callbacks_are_refused()
    {
        Assert.Throws<ArgumentException>(() => anim.SetFrames("none", []));
        Assert.Throws<ArgumentNullException>(() => anim.OnComplete(null!, "wave"));
    }
}
