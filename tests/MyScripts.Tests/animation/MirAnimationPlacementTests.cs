/*
 * Tests where an animation puts its frames relative to the parent node, and how it mirrors that
 * parent or a texture. The constructor builds an anchor node with a body below it that carries the
 * renderer and the animation. Placement tests load small text files with SetPlacement, select a
 * frame with SetSprite and read the body's local position. Mirroring tests move the anchor between
 * calls to tell whether a flip puts it back to the recorded position.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace MyScripts.Tests.animation;

/// <summary>Placement files, frame placement below the foot point, mirroring and the texture mirror helpers.</summary>
public class MirAnimationPlacementTests
{
    private readonly EngineHost host = new();
    private readonly SceneObject anchor = new("anchor");
    private readonly MirAnimation anim;

    // 40 x 20 pixels: half size (20, -10).
    private readonly Sprite[] frames = TestFrames.Make("f", 2);

    public MirAnimationPlacementTests()
    {
        // The mirroring tests expect the anchor to return to this position.
        anchor.Transform.Position = new Vector3(2, 3, 0);
        var body = new SceneObject("body");
        // Keeps the body's local position at zero, the value expected below for frames without a
        // placement.
        body.Transform.SetParent(anchor.Transform, worldPositionStays: false);
        body.AddComponent<SpriteRenderer>();
        anim = body.AddComponent<MirAnimation>();
        anim.SetFrames("stand", frames);
    }

    /// <summary>
    /// The first line is X and the second is Y with its sign reversed, both multiplied by the scale
    /// rate; further lines are ignored. In the last row, -5 and 2.5 store (-20, -10), giving ((20 -
    /// 20) / 100, (-10 - 10) / 100) = (0, -0.2).
    /// </summary>
    public static TheoryData<string, float, float> ReadFiles => new()
    {
        // At the default scale rate 4, X = 12 and Y = -3 store (48, 12): the node sits at ((20 + 48) / 100, (-10 + 12) / 100).
        { "12\n-3\nany text", 0.68f, 0.02f },
        { "12\r\n-3\r\n", 0.68f, 0.02f },
        { "  +1.5e1 \n 0 ", 0.8f, -0.1f },
        { "-5\n2.5", 0f, -0.2f },
    };

    [Theory]
    [MemberData(nameof(ReadFiles))]
    public void A_placement_file_puts_the_frame_at_its_scaled_offset_from_the_foot_point(string text, float x, float y)
    {
        anim.SetPlacement([TestFrames.Placement("f0", text)]).SetSprite(frames[0]);

        AssertAt(x, y, anim.Transform.LocalPosition);
    }

    /// <summary>
    /// Such a file is passed over without an exception and adds no entry, so the frame stays at
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("")]
    public void A_file_of_fewer_than_two_lines_is_skipped(string text)
    {
        anim.SetPlacement([TestFrames.Placement("f0", text)]).SetSprite(frames[0]);

        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);
    }

    /// <summary>
    /// "12" followed by a line break counts as two lines, the second one empty, so it fails instead
    /// of being skipped. A decimal comma and an infinite value are rejected as well.
    /// </summary>
    [Theory]
    [InlineData("12\n")]
    [InlineData("abc\n1")]
    [InlineData("1\n2,5")]
    [InlineData("1\nInfinity")]
    public void A_line_that_is_not_a_number_fails_the_whole_call_and_keeps_the_previous_table(string text)
    {
        anim.SetPlacement([TestFrames.Placement("f0", "1\n1")]);

        // The valid f1 file comes first, so the test would notice a table that is filled while the
        // files are still being read.
        Assert.Throws<FormatException>(() => anim.SetPlacement([TestFrames.Placement("f1", "1\n1"), TestFrames.Placement("f0", text)]));

        anim.SetSprite(frames[0]);
        // The old entry (1, 1) stores (4, -4), giving ((20 + 4) / 100, (-10 - 4) / 100).
        AssertAt(0.24f, -0.14f, anim.Transform.LocalPosition);
        anim.SetSprite(frames[1]);
        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);
    }

    [Fact]
    public void The_later_file_wins_new_files_replace_the_table_and_the_scale_rate_applies_to_later_reads()
    {
        // The second file counts: 5 * 4 = 20 gives (20 + 20) / 100 = 0.4, where the first would
        // have given 0.24.
        anim.SetPlacement([TestFrames.Placement("f0", "1\n0"), TestFrames.Placement("f0", "5\n0")]).SetSprite(frames[0]);
        AssertAt(0.4f, -0.1f, anim.Transform.LocalPosition);

        // Offsets are scaled when a file is read, so changing the rate leaves the stored 20 as it
        // is.
        anim.SetScaleRate(1);
        anim.SetSprite(frames[0]);
        AssertAt(0.4f, -0.1f, anim.Transform.LocalPosition);

        anim.SetPlacement([TestFrames.Placement("f1", "5\n0")]).SetSprite(frames[1]);
        // Read at rate 1, the same 5 stays 5, giving (20 + 5) / 100. The new table has no f0, so
        // that frame falls back to zero.
        AssertAt(0.25f, -0.1f, anim.Transform.LocalPosition);
        anim.SetSprite(frames[0]);
        Assert.Equal(Vector3.Zero, anim.Transform.LocalPosition);
    }

    [Fact]
    public void A_copied_frame_is_placed_under_its_name_without_the_clone_suffix()
    {
        var copy = frames[0].Copy("f0(Clone)");
        // SetFrames renames the sprite object itself by default, which is why the file for f0
        // matches the copy.
        anim.SetFrames("copy", [copy]).SetPlacement([TestFrames.Placement("f0", "5\n0")]).SetSprite(copy);

        Assert.Equal("f0", copy.Name);
        AssertAt(0.4f, -0.1f, anim.Transform.LocalPosition);

        var kept = frames[1].Copy("f1(Clone)");
        anim.SetFrames("kept", [kept], clearClone: false);
        Assert.Equal("f1(Clone)", kept.Name);
    }

    [Fact]
    public void Mirroring_flips_the_parent_at_its_recorded_anchor_and_repeating_changes_nothing()
    {
        // The first frame records the anchor at (2, 3, 0); the move to (7, 7, 0) comes later and
        // must not change that record.
        host.Step();
        anchor.Transform.LocalPosition = new Vector3(7, 7, 0);

        anim.SetHorizontalFlipPic(true);
        Assert.Equal(new Vector3(-1, 1, 1), anchor.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 3, 0), anchor.Transform.LocalPosition);

        anchor.Transform.LocalPosition = new Vector3(4, 4, 0);
        // Asking for the state already in force returns early, so the anchor keeps its new
        // position; only a real change puts it back.
        anim.SetHorizontalFlipPic(true);
        Assert.Equal(new Vector3(4, 4, 0), anchor.Transform.LocalPosition);

        anim.SetHorizontalFlipPic(false);
        Assert.Equal(Vector3.One, anchor.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 3, 0), anchor.Transform.LocalPosition);

        anchor.Transform.LocalPosition = new Vector3(4, 4, 0);
        anim.SetHorizontalFlipPic(false);
        Assert.Equal(new Vector3(4, 4, 0), anchor.Transform.LocalPosition);
    }

    [Fact]
    public void Mirroring_before_the_first_run_takes_the_anchor_at_once()
    {
        // No frame has run yet, so this call has to record the anchor itself, before the move that
        // follows.
        anim.SetHorizontalFlipPic(true);
        anchor.Transform.LocalPosition = new Vector3(9, 9, 0);
        anim.SetHorizontalFlipPic(false);

        Assert.Equal(new Vector3(2, 3, 0), anchor.Transform.LocalPosition);
    }

    [Fact]
    public void Without_a_parent_node_playing_fails_with_a_clear_error()
    {
        var loose = new SceneObject("loose");
        loose.AddComponent<SpriteRenderer>();
        var alone = loose.AddComponent<MirAnimation>().SetFrames("stand", frames);

        // SetFrames works without a parent; the failure comes only when Play needs the node to
        // anchor to.
        var error = Assert.Throws<InvalidOperationException>(() => alone.Play(0.1f, "stand"));
        Assert.Contains("parent", error.Message);
    }

    [Fact]
    public void Clear_restores_a_mirrored_parent()
    {
        // Clear must undo the flip on the parent as well as drop the frame sequences.
        anim.Play(0.1f, "stand").SetHorizontalFlipPic(true).Clear();

        Assert.Equal(Vector3.One, anchor.Transform.LocalScale);
        Assert.False(anim.HaveKey("stand"));
    }

    [Fact]
    public void The_mirror_helpers_reverse_columns_or_rows_of_the_texture()
    {
        var texture = new Texture2D(3, 2);
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 2; y++)
            {
                // Stores a pixel's own coordinates as red and green, so a colour read later tells
                // where the pixel came from.
                texture.SetPixel(x, y, new Color32((byte)x, (byte)y, 0, 255));
            }
        }

        var left = new Sprite(texture, new Rect(0, 0, 1, 2), new Vector2(0.25f, 0.5f), name: "left");
        var mirrored = MirAnimation.HorizontalFlipPic(left);
        // Column x takes its pixels from 2 - x across the whole texture, even outside the sprite's
        // rectangle. The rectangle moves to 3 - 0 - 1 = 2, while the pivot is carried over
        // unmirrored.
        Assert.Equal(new Color32(2, 1, 0, 255), mirrored.Texture.GetPixel32(0, 1));
        Assert.Equal(new Color32(0, 0, 0, 255), mirrored.Texture.GetPixel32(2, 0));
        Assert.Equal(new Rect(2, 0, 1, 2), mirrored.Rect);
        Assert.Equal(left.Pivot, mirrored.Pivot);

        var flipped = MirAnimation.VerticalFlipPic(texture);
        // Row y takes its pixels from 1 - y and the columns stay put; the result is a new texture.
        Assert.Equal(new Color32(1, 1, 0, 255), flipped.GetPixel32(1, 0));
        Assert.Equal(new Color32(2, 0, 0, 255), flipped.GetPixel32(2, 1));
        Assert.NotSame(texture, flipped);
    }

    [Fact]
    public void ClearClone_strips_every_suffix_and_passes_null_through()
    {
        var sprite = frames[0].Copy("a(Clone)(Clone)");
        Sprite[] list = [sprite];

        // Works in place: the same array comes back and its sprites are renamed.
        Assert.Same(list, list.ClearClone());
        Assert.Equal("a", sprite.Name);
        Assert.Null(((Sprite[]?)null).ClearClone());
    }

    private static void AssertAt(float x, float y, Vector3 actual)
    {
        // X and Y come from float arithmetic and need a tolerance; Z is never offset and must be
        // exactly 0.
        Assert.Equal(x, actual.X, 1e-5f);
        Assert.Equal(y, actual.Y, 1e-5f);
        Assert.Equal(0, actual.Z);
    }
}
