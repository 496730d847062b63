using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Something drawn in the world. Every frame, after the late updates, the engine tests its bounds
/// against every camera; when it comes into view of any camera its object's behaviours get
/// OnBecameVisible, and OnBecameInvisible once no camera sees it (or it is disabled or deactivated).
/// </summary>
public abstract class Renderer : Behaviour
{
    [Serialized]
    private int sortingOrder;

    /// <summary>Drawing order among renderers seen by a camera: lower orders draw first, underneath.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set => sortingOrder = value;
    }

    /// <summary>Whether a camera saw it in the latest visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Its extent in world space now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>False while there is nothing to draw (a sprite display without a sprite).</summary>
    protected virtual bool HasContent => true;

    internal bool IsDrawable => IsActiveAndEnabled && HasContent;

    /// <summary>Bounds taken during the current visibility pass.</summary>
    internal Bounds PassBounds;

    /// <summary>The visibility pass that last tested it, and which of that pass's cameras (by place in the drawing order) saw it.</summary>
    internal int SeenPass;

    internal ulong SeenBy;

    /// <summary>Takes this frame's bounds into <see cref="PassBounds"/> for the visibility pass; a renderer may keep what it worked out on the way for drawing.</summary>
    internal virtual void TakePassBounds() => PassBounds = Bounds;

    internal override void OnAttached() => RenderWorld.Of(OwnerContext).Add(this);

    internal override void OnDetached() => RenderWorld.Of(OwnerContext).Remove(this);
}
