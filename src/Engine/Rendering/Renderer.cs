using Engine.Core;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Something drawn in the world. Every frame, after the late updates, the engine tests its bounds
/// against every camera; when it comes into view of any camera its object's behaviours get
/// OnBecameVisible, and OnBecameInvisible once no camera sees it (or it is disabled or deactivated).
/// </summary>
public abstract class Renderer : Behaviour, IWorldWatcher
{
    [Serialized]
    private int sortingOrder;

    private RenderWorld? world;

    /// <summary>Drawing order among renderers seen by a camera: lower orders draw first, underneath.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder != value)
            {
                sortingOrder = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Whether a camera saw it in the latest visibility pass.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Its extent in world space now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>False while there is nothing to draw (a sprite display without a sprite).</summary>
    protected virtual bool HasContent => true;

    /// <summary>
    /// Whether every change of what it shows and where reaches <see cref="MarkChanged"/>, so the
    /// visibility pass may leave it alone while it did not change. A renderer whose bounds follow
    /// something else (an animated skeleton) is tested every pass.
    /// </summary>
    internal virtual bool TracksChanges => false;

    internal bool IsDrawable => IsActiveAndEnabled && HasContent;

    /// <summary>Bounds taken during the latest visibility pass that tested it.</summary>
    internal Bounds PassBounds;

    /// <summary>The sorting order its place in the cameras' drawing orders was taken with.</summary>
    internal int PassSortingOrder;

    /// <summary>Which of the pass's cameras (by place in the drawing order) saw it when it was last tested.</summary>
    internal ulong SeenBy;

    /// <summary>Waiting in its world's list of renderers to test again.</summary>
    internal bool Queued;

    /// <summary>Takes this frame's bounds into <see cref="PassBounds"/> for the visibility pass; a renderer may keep what it worked out on the way for drawing.</summary>
    internal virtual void TakePassBounds() => PassBounds = Bounds;

    /// <summary>What it shows, or where, or whether, may have changed: the next visibility pass tests it again.</summary>
    internal void MarkChanged()
    {
        if (!Queued && world is not null)
        {
            Queued = true;
            world.Requeue(this);
        }
    }

    /// <summary>Taken out of its world's passes: later changes go nowhere, and a place it held on the queue is skipped.</summary>
    internal void LeaveWorld()
    {
        world = null;
        Queued = false;
    }

    void IWorldWatcher.WorldChanged() => MarkChanged();

    internal override void OnLiveChanged() => MarkChanged();

    internal override void OnAttached()
    {
        world = RenderWorld.Of(OwnerContext);
        world.Add(this);
        Transform.Watch(this);
        MarkChanged();
    }

    internal override void OnDetached()
    {
        Transform.Unwatch(this);
        RenderWorld.Of(OwnerContext).Remove(this);
    }
}
