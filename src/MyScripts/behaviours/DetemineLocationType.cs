/// <summary>Where an <see cref="InfinityScrollView"/> item sits across the scroll axis.</summary>
public enum DetemineLocationType
{
    /// <summary>The item keeps its own cross-axis coordinate.</summary>
    BaseOnObjectCreate = 0,

    /// <summary>The cross-axis coordinate comes from the view's override values.</summary>
    OverrideLocation = 1,
}
