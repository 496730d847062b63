/*
 * Checks how a Sprite derives its rectangle, pivot and world size from a texture, and how a
 * SpriteAtlas hands sprites out. The atlas returns copies with "(Clone)" added to the name, so
 * callers never receive the sprites it was built from.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SpriteTests
{
    private readonly EngineHost host = new();

    [Fact]
    public void A_sprite_over_a_texture_covers_it_with_a_centre_pivot()
    {
        var sprite = new Sprite(new Texture2D(200, 50, "hero"));

        Assert.Equal(new Rect(0, 0, 200, 50), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal(new Vector2(2f, 0.5f), sprite.WorldSize);
        Assert.Equal("hero", sprite.Name);
    }

    [Fact]
    public void A_rectangle_outside_the_texture_is_refused()
    {
        var texture = new Texture2D(10, 10);
        // On X, 5 + 6 = 11 passes the width of 10, while Y ends at 7 and fits, so one axis is
        // enough to refuse it.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(texture, new Rect(5, 5, 6, 2), Sprite.CenterPivot));
    }

    [Fact]
    public void An_atlas_hands_out_named_copies_of_all_sprites_or_of_one_name()
    {
        var texture = new Texture2D(64, 64);
        var run = new Sprite(texture, new Rect(0, 0, 32, 32), Sprite.CenterPivot, name: "run");
        var idle = new Sprite(texture, new Rect(32, 0, 32, 32), Vector2.Zero, name: "idle");
        // The same sprite is listed twice, and each listing counts and yields its own entry.
        var atlas = new SpriteAtlas("hero", [run, idle, run]);

        var all = new Sprite?[atlas.SpriteCount];
        Assert.Equal(3, atlas.GetSprites(all));
        Assert.Equal(["run(Clone)", "idle(Clone)", "run(Clone)"], all.Select(s => s!.Name));
        Assert.DoesNotContain(run, all);
        Assert.Equal(idle.Rect, all[1]!.Rect);
        Assert.Equal(idle.Pivot, all[1]!.Pivot);

        var runs = new Sprite?[atlas.SpriteCount];
        Assert.Equal(2, atlas.GetSprites(runs, "run"));
        // Only two names match, so the last slot keeps its null.
        Assert.Null(runs[2]);

        Assert.Equal("idle(Clone)", atlas.GetSprite("idle")!.Name);
        Assert.Null(atlas.GetSprite("jump"));
        Assert.Equal("run", run.Name);
    }

    [Fact]
    public void An_atlas_fills_no_more_than_the_array_holds()
    {
        var texture = new Texture2D(8, 8);
        var atlas = new SpriteAtlas("a", [new Sprite(texture), new Sprite(texture)]);
        // Two sprites meet one slot: the result is the number written, not the number available.
        Assert.Equal(1, atlas.GetSprites(new Sprite?[1]));
    }
}
