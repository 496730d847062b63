namespace Engine.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and run forwards again.</summary>
    Restart,

    /// <summary>Run backwards to the start value, then forwards again.</summary>
    Yoyo,
}
