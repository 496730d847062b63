namespace Engine.Input;

/// <summary>Where a finger is in its life, as seen by one frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger touched the screen since the previous frame.</summary>
    Began,

    /// <summary>The finger moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger stays down without moving.</summary>
    Stationary,

    /// <summary>The finger left the screen since the previous frame; reported for that one frame.</summary>
    Ended,
}
