using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>
/// Frame animation of a character, monster or effect in the 2D world. It sits on an object with a
/// sprite display under the character's anchor (its foot point): each frame is moved so that its
/// image lands at the frame's placement offset from that point, and mirroring flips the anchor.
/// </summary>
public class MirAnimation : MirFrameAnimation<MirAnimation, MirAnimation.PlayMode, MirAnimation.MirEvent>
{
    public enum PlayMode
    {
        /// <summary>Frames advance on the clock.</summary>
        Auto = 0,

        /// <summary>The clock leaves the frame alone; the caller shows frames itself.</summary>
        Set = 1,
    }

    /// <summary>One completion registration: <c>a</c> is called at the end of a pass; <c>del</c> makes it one-shot.</summary>
    public class MirEvent : MirFrameEvent
    {
    }

    private const float PixelsPerUnit = 100f;
    private const float DefaultScaleRate = 4f;

    private SpriteRenderer? thisImage;

    /// <summary>Half width and negative half height of each registered frame, in texture pixels.</summary>
    private readonly Dictionary<Sprite, Vector2> spriteSize = new();

    private Transform? selfTransform;
    private Transform? parentRect;
    private float scaleRate = DefaultScaleRate;

    private protected override float PlacementScale => scaleRate;

    private protected override bool InSetMode => mode == PlayMode.Set;

    /// <summary>A new sprite over a left-right mirror of the sprite's texture, with the same pivot.</summary>
    public static Sprite HorizontalFlipPic(Sprite sp)
    {
        ArgumentNullException.ThrowIfNull(sp);
        var source = sp.Texture;
        var w = source.Width;
        var h = source.Height;
        var mirrored = new Texture2D(w, h);
        for (var i = 0; i < w; i++)
        {
            for (var row = 0; row < h; row++)
            {
                mirrored.SetPixel(i, row, source.GetPixel32(w - 1 - i, row));
            }
        }

        mirrored.Apply();

        // The rectangle is mirrored with the texture, so a sprite cut from an atlas keeps its own image.
        var rect = sp.Rect with { X = w - sp.Rect.XMax };
        return new Sprite(mirrored, rect, sp.Pivot);
    }

    /// <summary>A new texture that is the top-bottom mirror of the given one.</summary>
    public static Texture2D VerticalFlipPic(Texture2D texture2d)
    {
        ArgumentNullException.ThrowIfNull(texture2d);
        var w = texture2d.Width;
        var h = texture2d.Height;
        var mirrored = new Texture2D(w, h);
        for (var row = 0; row < h; row++)
        {
            for (var x = 0; x < w; x++)
            {
                mirrored.SetPixel(x, row, texture2d.GetPixel32(x, h - 1 - row));
            }
        }

        mirrored.Apply();
        return mirrored;
    }

    /// <summary>Registers or replaces the sequence under the key and records its frames' half sizes.</summary>
    public MirAnimation SetFrames(string key, Sprite[] sprites, bool clearClone = true)
    {
        StoreFrames(key, sprites, clearClone);
        foreach (var sprite in sprites)
        {
            spriteSize[sprite] = HalfSize(sprite);
        }

        return this;
    }

    /// <summary>Shows one frame of the key directly, for <see cref="PlayMode.Set"/> mode; an unknown key shows nothing.</summary>
    public MirAnimation Play(string? key, int frameIndex = 0) => ShowFrameOf(key, frameIndex);

    /// <summary>Starts (or keeps) clock-driven playback of the key, with <paramref name="speed"/> seconds between frames.</summary>
    public MirAnimation Play(float speed, string? key, bool force = false, bool continuePlaying = true) =>
        StartPlaying(speed, key, force, continuePlaying);

    /// <summary>Sets the multiplier of placement offsets; only files read afterwards are affected.</summary>
    public void SetScaleRate(float r) => scaleRate = r;

    public override MirAnimation Clear()
    {
        base.Clear();
        spriteSize.Clear();
        return this;
    }

    private protected override void Initialise()
    {
        parentRect = Transform.Parent
            ?? throw new InvalidOperationException($"the frame animation on '{Name}' needs a parent node as the character's foot point");
        var p = parentRect.Position;
        parentAnchor = new Vector2(p.X, p.Y);
        fanAnchor = parentAnchor;
        thisImage = GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"the frame animation on '{Name}' needs a sprite display on its object");
        selfTransform = Transform;
    }

    /// <summary>
    /// The node goes to (half size + offset) / 100 below the parent: for a centre-pivot sprite at 100
    /// pixels per unit, the image's top-left corner lands at the offset from the foot point.
    /// </summary>
    private protected override void ShowPlaced(Sprite sp)
    {
        thisImage!.Sprite = sp;
        if (placementMap is not null && placementMap.TryGetValue(sp.Name, out var offset))
        {
            var half = spriteSize.TryGetValue(sp, out var known) ? known : HalfSize(sp);
            selfTransform!.LocalPosition = new Vector3((half.X + offset.X) / PixelsPerUnit, (half.Y + offset.Y) / PixelsPerUnit, 0);
        }
        else
        {
            selfTransform!.LocalPosition = Vector3.Zero;
        }
    }

    private protected override void ShowDirect(Sprite sp) => thisImage!.Sprite = sp;

    private protected override void MirrorParent(bool mirrored)
    {
        var parent = parentRect!;
        var anchor = mirrored ? fanAnchor : parentAnchor;
        parent.LocalScale = mirrored ? new Vector3(-1, 1, 1) : Vector3.One;
        parent.LocalPosition = new Vector3(anchor.X, anchor.Y, 0);
    }

    private static Vector2 HalfSize(Sprite sprite) => new(sprite.Rect.Width * 0.5f, sprite.Rect.Height * -0.5f);
}
