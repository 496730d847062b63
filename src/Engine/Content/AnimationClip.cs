using Engine.Core;

namespace Engine.Content;

/// <summary>An animation clip's length and its frame events, kept in time order.</summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationEvent> events = new();
    private float length;

    public AnimationClip(string name, float length)
        : base(name)
    {
        Length = length;
    }

    /// <summary>Seconds.</summary>
    public float Length
    {
        get => length;
        set => length = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "a clip cannot last less than nothing");
    }

    /// <summary>A copy of the frame events in time order (events at the same time in the order they were added).</summary>
    public AnimationEvent[] Events => events.ToArray();

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        var at = events.Count;
        while (at > 0 && events[at - 1].Time > animationEvent.Time)
        {
            at--;
        }

        events.Insert(at, animationEvent);
    }
}
