/// <summary>The axis an <see cref="InfinityScrollView"/> scrolls along.</summary>
public enum InfinityType
{
    Vertical = 0,
    Horizontal = 1,
}
