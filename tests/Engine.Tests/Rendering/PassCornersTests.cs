/*
 * Compares the corners the render pass keeps for a sprite with corners worked out afresh by
 * Expected. Each case steps once to fill the kept corners, applies one named change through Apply,
 * steps again and compares. The corners must differ from the earlier ones and match the new
 * calculation, so both a stale result and a change without effect fail.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>The corners a sprite is drawn with are kept from pass to pass while nothing they depend on changed.</summary>
public class PassCornersTests
{
    private readonly EngineHost host = new();
    private readonly Texture2D atlas = new(64, 32);
    private readonly Transform parent;
    private readonly Transform other;
    private readonly SpriteRenderer display;

    public PassCornersTests()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        parent = new SceneObject("parent").Transform;
        // With the parent turned and the sprite set off from it, turning the parent moves the
        // corners as well as rotating them.
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(-1, 1, 0);
        other.LocalScale = new Vector3(2, 2, 1);
        display = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        display.Transform.SetParent(parent, worldPositionStays: false);
        display.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        display.Sprite = new Sprite(atlas, new Rect(0, 0, 32, 32), Sprite.CenterPivot);
    }

    /// <summary>
    /// Every input the corners are worked out from: the sprite's transform (and the transform that took
    /// its place), where that transform stands in the world, the sprite, and each flip.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "moved", "scaled", "parent moved", "parent turned", "reparented", "given a layout rectangle and moved",
        "sprite frame changed", "flipped", "flipped vertically",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_above_or_on_the_sprite_reaches_the_corners_drawn_next(string change)
    {
        host.Step();
        Assert.Equal(Expected(), display.PassCorners.ToArray(), Near);
        // Copied into an array so that the next pass cannot alter the values being compared
        // against.
        var before = display.PassCorners.ToArray();

        Apply(change);
        host.Step();

        Assert.NotEqual(before, display.PassCorners.ToArray(), Near);
        Assert.Equal(Expected(), display.PassCorners.ToArray(), Near);
        // Guards the cases themselves: each change has to leave the sprite in view, where the pass
        // draws it.
        Assert.True(display.IsVisible);
    }

    /// <summary>
    /// The two calculations may round differently, so corners closer than 0.00001 count as equal.
    /// The hash is constant because values that compare equal must share one, and a tolerance
    /// allows no finer hash.
    /// </summary>
    private static IEqualityComparer<Vector3> Near { get; } = EqualityComparer<Vector3>.Create((a, b) => Vector3.Distance(a, b) < 1e-5f, v => 0);

    private void Apply(string change)
    {
        switch (change)
        {
            case "moved": display.Transform.LocalPosition = new Vector3(-0.5f, 0.25f, 0); break;
            case "scaled": display.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1); break;
            case "parent moved": parent.LocalPosition = new Vector3(1, -0.5f, 0); break;
            case "parent turned": parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1f); break;
            case "reparented": display.Transform.SetParent(other, worldPositionStays: false); break;
            // Changes size and pivot together: the new frame is half as high, and pivot (0, 1)
            // puts the left edge and the top edge at the object's position.
            case "sprite frame changed": display.Sprite = new Sprite(atlas, new Rect(32, 0, 32, 16), new Vector2(0, 1)); break;
            case "given a layout rectangle and moved":
                // The layout rectangle takes the transform's place (and pose); moved, it stands elsewhere.
                display.SceneObject.AddComponent<RectTransform>().LocalPosition = new Vector3(0, 1, 0);
                break;
            case "flipped": display.FlipX = true; break;
            case "flipped vertically": display.FlipY = true; break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    /// <summary>The sprite's rectangle around its pivot, flipped, taken to the world point by point.</summary>
    private Vector3[] Expected()
    {
        // Sprite and transform are read anew on each call, since some cases replace them.
        var sprite = display.Sprite!;
        var size = sprite.WorldSize;
        var (left, bottom) = (-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y);
        var (right, top) = (left + size.X, bottom + size.Y);
        // Negating the edges mirrors them around the pivot without reordering them. A centred
        // sprite of width w goes from (-w/2, w/2) to (w/2, -w/2): the outline is the same but the
        // corners trade places, which is how the comparison notices the flip.
        if (display.FlipX)
        {
            (left, right) = (-left, -right);
        }

        if (display.FlipY)
        {
            (bottom, top) = (-bottom, -top);
        }

        var t = display.Transform;
        // The order must match PassCorners element by element: left bottom, right bottom, right
        // top, left top, named before any flip.
        return [t.TransformPoint(new(left, bottom, 0)), t.TransformPoint(new(right, bottom, 0)), t.TransformPoint(new(right, top, 0)), t.TransformPoint(new(left, top, 0))];
    }
}
