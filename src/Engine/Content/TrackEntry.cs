namespace Engine.Content;

/// <summary>
/// One animation played on a track of an <see cref="AnimationState"/>. <see cref="Complete"/> fires each
/// time the animation reaches its end (every pass when looping); <see cref="End"/> fires once when the
/// entry leaves its track: replaced, cleared, followed by the next queued entry, or past its
/// <see cref="TrackEnd"/>.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletalAnimation animation, bool loop, float delay)
    {
        Animation = animation;
        Loop = loop;
        Delay = delay;
        AnimationEnd = animation.Duration;
    }

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public SkeletalAnimation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>
    /// Seconds before the entry starts: for the current entry, a wait before its time runs; for a queued
    /// one, its start measured on the time of the entry before it.
    /// </summary>
    public float Delay { get; set; }

    /// <summary>Seconds this entry has played.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Track time at which the entry leaves its track if nothing is queued; endless by default.</summary>
    public float TrackEnd { get; set; } = float.MaxValue;

    public float AnimationStart { get; set; }

    public float AnimationEnd { get; set; }

    /// <summary>Where in the animation the entry is now.</summary>
    public float AnimationTime
    {
        get
        {
            var length = AnimationEnd - AnimationStart;
            if (!Loop)
            {
                return Math.Min(AnimationStart + TrackTime, AnimationEnd);
            }

            return length > 0 ? AnimationStart + TrackTime % length : AnimationStart;
        }
    }

    /// <summary>The entry queued to follow this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);
}
