namespace Engine.Content;

/// <summary>What the scene and interface variants of the skeletal-animation component share.</summary>
public interface ISkeletonAnimator
{
    /// <summary>Setting new data rebuilds the skeleton and its animation state.</summary>
    SkeletonData? SkeletonData { get; set; }

    /// <summary>Played on track 0, when the skeleton is built, if not empty.</summary>
    string StartingAnimation { get; set; }

    bool StartingLoop { get; set; }

    Skeleton Skeleton { get; }

    AnimationState State { get; }
}
