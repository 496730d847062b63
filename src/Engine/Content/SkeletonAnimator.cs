/*
 * Draws a skeletal character by holding the saved settings and leaving posing to a SkeletonRig.
 * The rig is rebuilt on Awake and when the data changes, and moves on by the owner's clock at each
 * Update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>A skeletal character drawn in the world; it counts as a renderer for visibility and drawing order.</summary>
public sealed class SkeletonAnimator : Renderer, ISkeletonAnimator
{
    private readonly SkeletonRig rig = new();

    [Serialized]
    private SkeletonData? skeletonData;

    [Serialized]
    private string startingAnimation = string.Empty;

    [Serialized]
    private bool startingLoop;

    public SkeletonData? SkeletonData
    {
        get => skeletonData;
        set
        {
            skeletonData = value;
            // Only new data rebuilds the rig; the two starting settings merely store their value.
            rig.Rebuild(this);
        }
    }

    public string StartingAnimation
    {
        get => startingAnimation;
        set => startingAnimation = value ?? string.Empty;
    }

    public bool StartingLoop
    {
        get => startingLoop;
        set => startingLoop = value;
    }

    public Skeleton Skeleton => rig.Skeleton(this);

    public AnimationState State => rig.State(this);

    /// <summary>The data's size around the object's position, scaled with it.</summary>
    public override Bounds Bounds
    {
        get
        {
            var size = skeletonData?.Size ?? Vector2.Zero;
            // Abs keeps mirrored objects from getting a negative size: (4, 2) at scale (-2, 1, 1)
            // gives (8, 2, 0).
            return new Bounds(Transform.Position, Vector3.Abs(new Vector3(size, 0) * Transform.LossyScale));
        }
    }

    protected override bool HasContent => skeletonData is not null;

    /// <summary>
    /// Instantiation copies the saved fields without calling the setter, so the rig is built here.
    /// </summary>
    protected override void Awake() => rig.Rebuild(this);

    protected override void Update() => rig.Update(OwnerContext.Clock.DeltaTime);
}
