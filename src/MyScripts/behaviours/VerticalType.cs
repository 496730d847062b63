/// <summary>Which way the rows of a vertical <see cref="InfinityScrollView"/> run.</summary>
public enum VerticalType
{
    TopToBottom = 0,
    BottomToTop = 1,
}
