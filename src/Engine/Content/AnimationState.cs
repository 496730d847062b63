namespace Engine.Content;

/// <summary>
/// Plays a skeleton's animations on numbered tracks: set one now, or queue one after the current
/// entry. Time moves with <see cref="Update"/>. Entry events are raised after the state has moved on,
/// so a handler may set or queue animations.
/// </summary>
public sealed class AnimationState
{
    private readonly SkeletonData data;
    private readonly List<TrackEntry?> tracks = new();
    private readonly List<(TrackEntry Entry, bool IsEnd)> pending = new();
    private bool raising;

    public AnimationState(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public float TimeScale { get; set; } = 1f;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Plays the animation on the track now; the entry playing there ends and anything queued is dropped.</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        var entry = new TrackEntry(Find(animationName), loop, 0f);
        Replace(trackIndex, entry);
        RaisePending();
        return entry;
    }

    /// <summary>
    /// Queues the animation after the last entry of the track. A delay of 0 or less starts it when that
    /// entry's animation ends (at its next pass end when looping) plus the delay; a positive delay
    /// counts from that entry's start. On an empty track it plays after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        var animation = Find(animationName);
        var last = GetCurrent(trackIndex);
        if (last is null)
        {
            var first = new TrackEntry(animation, loop, Math.Max(0f, delay));
            Replace(trackIndex, first);
            RaisePending();
            return first;
        }

        while (last.Next is not null)
        {
            last = last.Next;
        }

        if (delay <= 0)
        {
            var length = last.AnimationEnd - last.AnimationStart;
            delay += length <= 0 ? last.TrackTime
                : last.Loop ? length * (1 + (int)(last.TrackTime / length))
                : Math.Max(length, last.TrackTime);
        }

        var entry = new TrackEntry(animation, loop, delay);
        last.Next = entry;
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        Replace(trackIndex, null);
        RaisePending();
    }

    /// <summary>Moves every track on by <paramref name="seconds"/> (times <see cref="TimeScale"/>).</summary>
    public void Update(float seconds)
    {
        var step = seconds * TimeScale;
        for (var i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is { } entry)
            {
                Advance(i, entry, step);
            }
        }

        RaisePending();
    }

    private void Advance(int trackIndex, TrackEntry entry, float step)
    {
        if (entry.Delay > 0)
        {
            entry.Delay -= step;
            if (entry.Delay > 0)
            {
                return;
            }

            step = -entry.Delay;
            entry.Delay = 0;
        }

        var before = entry.TrackTime;
        entry.TrackTime = before + step;
        if (ReachedAnimationEnd(entry, before))
        {
            pending.Add((entry, false));
        }

        if (entry.Next is { } next)
        {
            if (entry.TrackTime >= next.Delay)
            {
                var carried = entry.TrackTime - next.Delay;
                next.Delay = 0;
                Replace(trackIndex, next);
                Advance(trackIndex, next, carried);
            }
        }
        else if (entry.TrackTime >= entry.TrackEnd)
        {
            Replace(trackIndex, null);
        }
    }

    private static bool ReachedAnimationEnd(TrackEntry entry, float before)
    {
        var length = entry.AnimationEnd - entry.AnimationStart;
        if (length <= 0)
        {
            return entry.Loop || before == 0;
        }

        return entry.Loop
            ? (int)(before / length) < (int)(entry.TrackTime / length)
            : before < length && entry.TrackTime >= length;
    }

    /// <summary>Puts an entry (or nothing) on the track; the one there ends, the entries queued behind it are dropped.</summary>
    private void Replace(int trackIndex, TrackEntry? entry)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        while (tracks.Count <= trackIndex)
        {
            tracks.Add(null);
        }

        var old = tracks[trackIndex];
        if (old is not null && old != entry)
        {
            if (old.Next != entry)
            {
                old.Next = null;
            }

            pending.Add((old, true));
        }

        tracks[trackIndex] = entry;
    }

    private void RaisePending()
    {
        if (raising)
        {
            return;
        }

        raising = true;
        try
        {
            // Handlers may queue more events; they are raised in this same loop.
            for (var i = 0; i < pending.Count; i++)
            {
                var (entry, isEnd) = pending[i];
                if (isEnd)
                {
                    entry.RaiseEnd();
                }
                else
                {
                    entry.RaiseComplete();
                }
            }
        }
        finally
        {
            pending.Clear();
            raising = false;
        }
    }

    private SkeletalAnimation Find(string animationName) =>
        data.FindAnimation(animationName) ?? throw new ArgumentException($"the skeleton '{data.Name}' has no animation '{animationName}'", nameof(animationName));
}
