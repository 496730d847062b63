namespace ILRuntimeAdapter;

/// <summary>
/// The progress of one loading pass, one object per pass handed to every progress callback of it:
/// items finished before the current one, items queued at the start, the current item's weight and
/// the weight of all items queued at the start.
/// </summary>
public class LoadingItem
{
    public int Index { get; set; }

    public int Length { get; set; }

    public long Rate { get; set; }

    public long TotalRate { get; set; }
}
