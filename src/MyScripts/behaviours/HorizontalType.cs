/// <summary>Which way the rows of a horizontal <see cref="InfinityScrollView"/> run.</summary>
public enum HorizontalType
{
    LeftToRight = 0,
    RigthToLeft = 1,
}
