namespace Engine.UI;

/// <summary>What a scroll view does at the edges of its content.</summary>
public enum ScrollMovementType
{
    /// <summary>The content moves freely past its edges.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an edge with growing resistance and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its edges.</summary>
    Clamped,
}
