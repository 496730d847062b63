namespace Engine.Content;

/// <summary>
/// The live skeleton and animation state behind a skeletal-animation component, built from its
/// data when the component is created or given data, and moved on every frame by game time.
/// </summary>
internal sealed class SkeletonRig
{
    private Skeleton? skeleton;
    private AnimationState? state;

    public Skeleton Skeleton(ISkeletonAnimator owner) => skeleton ?? Build(owner).skeleton!;

    public AnimationState State(ISkeletonAnimator owner) => state ?? Build(owner).state!;

    public void Rebuild(ISkeletonAnimator owner)
    {
        skeleton = null;
        state = null;
        if (owner.SkeletonData is not null)
        {
            Build(owner);
        }
    }

    public void Update(float seconds) => state?.Update(seconds);

    private SkeletonRig Build(ISkeletonAnimator owner)
    {
        var data = owner.SkeletonData ?? throw new InvalidOperationException($"the {owner.GetType().Name} has no skeleton data");
        skeleton = new Skeleton(data);
        state = new AnimationState(data);
        if (!string.IsNullOrEmpty(owner.StartingAnimation))
        {
            state.SetAnimation(0, owner.StartingAnimation, owner.StartingLoop);
        }

        return this;
    }
}
