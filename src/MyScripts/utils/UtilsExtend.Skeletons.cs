using Engine.Content;
using Engine.Core;
using Engine.Tweening;

// Skeletal characters and animation clips: fades, one-shot and looping plays with an optional call
// at their end, frame events added by share of a clip, and how long a particle effect plays.
public static partial class UtilsExtend
{
    // A looping entry is given a track end it never reaches.
    private const float EndlessTrackEnd = float.MaxValue;

    private const long DefaultParticlePlayMills = 1000;

    /// <summary>Fades the whole character to <paramref name="endVal"/> alpha; killing the component's tweens stops it.</summary>
    public static Tween DoFade(SkeletonAnimator animation, float endVal, float duration) =>
        Tweens.To(
                () => animation.Skeleton.Color.A,
                a => animation.Skeleton.Color = animation.Skeleton.Color with { A = a },
                endVal,
                duration)
            .SetTarget(animation);

    /// <summary>
    /// Plays the animation once on the track now, replacing what plays there; the entry leaves the track
    /// when the animation has played through, and <paramref name="endCall"/> runs then (also if it is cut short).
    /// Works on the scene and the interface variant alike.
    /// </summary>
    public static TrackEntry Play(ISkeletonAnimator animation, string animationName, Action? endCall = null, int playIndex = 0) =>
        OneShot(animation.State.SetAnimation(playIndex, animationName, false), endCall);

    /// <summary>As <see cref="Play"/>, but queued to start when the entry playing on the track now ends.</summary>
    public static TrackEntry PlayDelay(ISkeletonAnimator animation, string animationName, Action? endCall = null, int playIndex = 0) =>
        OneShot(animation.State.AddAnimation(playIndex, animationName, false, 0f), endCall);

    /// <summary>Loops the animation on the track from now on, replacing what plays there.</summary>
    public static TrackEntry PlayLoop(ISkeletonAnimator animation, string animationName, int playIndex = 0) =>
        Endless(animation.State.SetAnimation(playIndex, animationName, true));

    /// <summary>Loops the animation once the entry playing on the track now ends.</summary>
    public static TrackEntry PlayLoopDelay(ISkeletonAnimator animation, string animationName, int playIndex = 0) =>
        Endless(animation.State.AddAnimation(playIndex, animationName, true, 0f));

    /// <summary>
    /// A frame event calling <paramref name="funcName"/> at <paramref name="percentOfAnimation"/> of the
    /// clip's length. Only clips that already have events take new ones; when the clip has an event at
    /// that very time, the new event is returned but not added. Null (the clip untouched) without a name.
    /// </summary>
    public static AnimationEvent? AddClipsEvent(AnimationClip clips, string? funcName, float percentOfAnimation)
    {
        var events = clips.Events;
        if (string.IsNullOrEmpty(funcName) || events.Length == 0)
        {
            return null;
        }

        var created = new AnimationEvent { Time = clips.Length * percentOfAnimation, FunctionName = funcName };
        if (Array.Exists(events, e => e.Time == created.Time))
        {
            return created;
        }

        clips.AddEvent(created);
        return created;
    }

    /// <summary>
    /// The play time, in whole milliseconds, of the first direct child whose particle effect has started
    /// playing; 1000 when none has.
    /// </summary>
    public static long GetParticleSystemPlayLongMills(Transform transform)
    {
        foreach (var child in transform.Children)
        {
            var particles = child.SceneObject.GetComponent<ParticleSystem>();
            if (particles is not null && particles.PlayTime != 0)
            {
                return (long)(particles.PlayTime * 1000f);
            }
        }

        return DefaultParticlePlayMills;
    }

    private static TrackEntry OneShot(TrackEntry entry, Action? endCall)
    {
        entry.TrackEnd = entry.AnimationEnd;
        if (endCall is not null)
        {
            entry.End += _ => endCall();
        }

        return entry;
    }

    private static TrackEntry Endless(TrackEntry entry)
    {
        entry.TrackEnd = EndlessTrackEnd;
        return entry;
    }
}
