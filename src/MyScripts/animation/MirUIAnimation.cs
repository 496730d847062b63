using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Frame animation inside the interface: an image on its own layout rectangle, under a parent
/// rectangle that is the figure's anchor. Each frame takes its sprite's pixel size and its placement
/// offset as interface units from the anchor (the rectangle's pivot is its top-left corner).
/// </summary>
public class MirUIAnimation : MirFrameAnimation<MirUIAnimation, MirUIAnimation.PlayMode, MirUIAnimation.MirEvent>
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

    /// <summary>How far right of its anchor the parent sits while mirrored, in interface units.</summary>
    private const float MirrorShift = 50f;

    private static readonly Vector2 TopLeft = new(0, 1);

    private Image? thisImage;
    private RectTransform? selfTransform;
    private RectTransform? parentRect;

    private protected override float PlacementScale => 1f;

    private protected override bool InSetMode => mode == PlayMode.Set;

    /// <inheritdoc cref="MirAnimation.HorizontalFlipPic"/>
    public static Sprite HorizontalFlipPic(Sprite sp) => MirAnimation.HorizontalFlipPic(sp);

    /// <inheritdoc cref="MirAnimation.VerticalFlipPic"/>
    public static Texture2D VerticalFlipPic(Texture2D texture2d) => MirAnimation.VerticalFlipPic(texture2d);

    /// <summary>Registers or replaces the sequence under the key.</summary>
    public MirUIAnimation SetFrames(string key, Sprite[] sprites, bool clearClone = true)
    {
        StoreFrames(key, sprites, clearClone);
        return this;
    }

    /// <summary>Shows one frame of the key on the image as it is: not resized, not moved, no callback. An unknown key shows nothing.</summary>
    public MirUIAnimation PlayFrame(string? key, int frameIndex) => ShowFrameOf(key, frameIndex);

    /// <summary>Starts clock-driven playback of the key from frame 0, even when it is the one playing.</summary>
    public MirUIAnimation Play(float speed, string? key, bool force = false) => StartPlaying(speed, key, force, continuePlaying: false);

    private protected override void Initialise()
    {
        parentRect = Transform.Parent as RectTransform
            ?? throw new InvalidOperationException($"the interface frame animation on '{Name}' needs a parent layout rectangle as its anchor");
        parentAnchor = parentRect.AnchoredPosition;
        fanAnchor = parentAnchor + new Vector2(MirrorShift, 0);
        thisImage = GetComponent<Image>()
            ?? throw new InvalidOperationException($"the interface frame animation on '{Name}' needs an image on its object");
        selfTransform = thisImage.RectTransform;
        selfTransform.Pivot = TopLeft;
    }

    private protected override void ShowPlaced(Sprite sp)
    {
        thisImage!.Sprite = sp;
        thisImage.SetNativeSize();
        selfTransform!.AnchoredPosition = placementMap is not null && placementMap.TryGetValue(sp.Name, out var offset) ? offset : Vector2.Zero;
    }

    private protected override void ShowDirect(Sprite sp) => thisImage!.Sprite = sp;

    private protected override void MirrorParent(bool mirrored)
    {
        var parent = parentRect!;
        parent.LocalScale = mirrored ? new Vector3(-1, 1, 1) : Vector3.One;
        parent.AnchoredPosition = mirrored ? fanAnchor : parentAnchor;
    }
}
