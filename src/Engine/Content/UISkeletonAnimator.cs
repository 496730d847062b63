/*
 * Hands its data and starting choices to a SkeletonRig, which holds the live skeleton and
 * animation state; Awake and each data assignment rebuild both, and Update advances the state by
 * scaled game time.
 */
using Engine.Core;

namespace Engine.Content;

/// <summary>A skeletal character shown in the interface; the interface draws it in its object's layout rectangle.</summary>
public sealed class UISkeletonAnimator : Behaviour, ISkeletonAnimator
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
            // Stored before the rebuild because the rig reads it back through this property; null
            // leaves the rig empty.
            skeletonData = value;
            rig.Rebuild(this);
        }
    }

    public string StartingAnimation
    {
        get => startingAnimation;
        // Read only while the rig builds, so a later change waits for the next rebuild.
        set => startingAnimation = value ?? string.Empty;
    }

    public bool StartingLoop
    {
        get => startingLoop;
        set => startingLoop = value;
    }

    /// <summary>
    /// Built on first use if need be, and throws when there is no data.
    /// </summary>
    public Skeleton Skeleton => rig.Skeleton(this);

    public AnimationState State => rig.State(this);

    protected override void Awake() => rig.Rebuild(this);

    protected override void Update() => rig.Update(OwnerContext.Clock.DeltaTime);
}
