/// <summary>
/// One completion registration of a keyed frame animation. Each animation has its own nested kind of
/// it (<see cref="MirAnimation.MirEvent"/>, <see cref="MirUIAnimation.MirEvent"/>), so the logic finds it by that name.
/// </summary>
public abstract class MirFrameEvent
{
    public Action? a;

    /// <summary>True: removed just before its first call. False: called at the end of every pass.</summary>
    public bool del;
}
